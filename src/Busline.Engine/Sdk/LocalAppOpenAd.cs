namespace Busline.Engine.Sdk;

public sealed class LocalAppOpenAd : LocalFullScreenAd, IAppOpenAd
{
    internal LocalAppOpenAd(LocalAdsService service, AdUnitSettings unit, AdCreative creative, ScreenOrientation orientation)
        : base(service, AdFormat.AppOpen, unit, creative) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public void Show() => ShowAd(null);
}
