namespace Busline.Engine.Sdk;

public sealed class LocalRewardedInterstitialAd : LocalFullScreenAd, IRewardedInterstitialAd
{
    internal LocalRewardedInterstitialAd(LocalAdsService service, AdUnitSettings unit, AdCreative creative)
        : base(service, AdFormat.RewardedInterstitial, unit, creative)
    {
    }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowAd(onUserEarnedReward);
    }
}
