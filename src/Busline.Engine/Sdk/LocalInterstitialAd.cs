namespace Busline.Engine.Sdk;

public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdsService service)
        : base(service, AdFormat.Interstitial)
    {
    }

    public void Show() => ShowAd(null);
}
