namespace Busline.Engine.Sdk;

public sealed partial class LocalAdsService
{
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Interstitial, settings.Interstitial, adUnitId, request,
            creative => new LocalInterstitialAd(this, settings.Interstitial, creative), onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.RewardedInterstitial, settings.RewardedInterstitial, adUnitId, request,
            creative => new LocalRewardedInterstitialAd(this, settings.RewardedInterstitial, creative), onLoaded);

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.AppOpen, settings.AppOpen, adUnitId, request,
            creative => new LocalAppOpenAd(this, settings.AppOpen, creative, orientation), onLoaded);

    void LoadFullScreen<TAd>(AdFormat format, AdUnitSettings unit, string adUnitId, AdRequest request,
        Func<AdCreative, TAd> make, Action<TAd?, LoadAdError?> onLoaded)
        where TAd : class
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        EnsureMainThread();
        Record(format, null, adUnitId, request);
        due.At(Now + LatencyOf(unit), () =>
        {
            var error = Answer(unit, out var empty);
            if (error is not null) Raise(() => onLoaded(null, error));
            else if (empty) Raise(() => onLoaded(null, null));
            else
            {
                var ad = make(HouseAds.Pick(fills++, format));
                Raise(() => onLoaded(ad, null));
            }
        });
    }

    internal void Show(LocalFullScreenAd ad, Action<Reward>? onReward)
    {
        EnsureMainThread();
        var failure = ad.IsDestroyed ? "The ad was destroyed."
            : ad.WasShown ? "The ad has already been shown."
            : Screen.Current is not null ? "Another full-screen ad is on the screen."
            : ad.Unit.ShowError;
        if (failure is not null)
        {
            Log.Info($"Ads: {ad.Format} could not be shown: {failure}");
            Raise(() => ad.RaiseFailed(new AdError(LoadAdError.InternalError, failure)));
            return;
        }
        ad.WasShown = true;
        shows[(int)ad.Format]++;
        Screen.Open(ad, onReward, Now);
        Log.Info($"Ads: showing {ad.Creative}");
        // The ad covers the game, which goes to the background until the ad closes.
        mainThread.Enqueue(() => host.SetApplicationPaused(true));
        Raise(() =>
        {
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(HouseAdValue);
        });
    }

    internal void EarnReward(Action<Reward> onReward)
    {
        RewardsGranted++;
        var reward = new Reward("continue", 1);
        Raise(() => onReward(reward));
    }

    internal void Closed(LocalFullScreenAd ad)
    {
        Log.Info($"Ads: {ad.Format} closed");
        mainThread.Enqueue(() => host.SetApplicationPaused(false));
        Raise(ad.RaiseClosed);
    }

    internal void Clicked(LocalFullScreenAd ad) => Raise(ad.RaiseClicked);
}
