namespace Busline.Engine.Sdk;

public sealed class LocalRewardedInterstitialAd : LocalFullScreenAd, IRewardedInterstitialAd
{
    internal LocalRewardedInterstitialAd(LocalAdsService service)
        : base(service, AdFormat.RewardedInterstitial)
    {
    }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowAd(onUserEarnedReward);
    }
}
