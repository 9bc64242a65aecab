namespace Busline.Engine.Sdk;

public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdsService service, AdUnitSettings unit, AdCreative creative)
        : base(service, AdFormat.Interstitial, unit, creative)
    {
    }

    public void Show() => ShowAd(null);
}
