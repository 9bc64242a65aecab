namespace Busline.Engine.Sdk;

public sealed class LocalAppOpenAd : LocalFullScreenAd, IAppOpenAd
{
    internal LocalAppOpenAd(LocalAdsService service)
        : base(service, AdFormat.AppOpen)
    {
    }

    public ScreenOrientation Orientation { get; private set; }

    /// <summary>Sets the orientation the ad was asked for in, once, before it is handed to anyone.</summary>
    internal LocalAppOpenAd Facing(ScreenOrientation orientation)
    {
        Orientation = orientation;
        return this;
    }

    public void Show() => ShowAd(null);
}
