namespace Busline.Engine.Sdk;

public sealed class LocalAppOpenAd : LocalFullScreenAd, IAppOpenAd
{
    internal LocalAppOpenAd(LocalAdsService service, ScreenOrientation orientation)
        : base(service, AdFormat.AppOpen) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public void Show() => ShowAd(null);
}
