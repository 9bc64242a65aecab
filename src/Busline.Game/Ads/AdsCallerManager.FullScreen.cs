using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

public partial class AdsCallerManager
{
    /// <summary>The interstitial last loaded; a shown or destroyed one stays until a new load replaces it.</summary>
    internal IInterstitialAd? interstitialAd;

    /// <summary>The rewarded interstitial last loaded; a shown one stays until a new load replaces it.</summary>
    public IRewardedInterstitialAd? rewardedInterstitialAd;

    // ---- interstitial ---------------------------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        if (!GatesPass) return;
        interstitialAd?.Destroy();
        Ads.LoadInterstitial(AdmobIntestritialAdId, CreateAdRequest(), (ad, error) => OnMain(() => InterstitialLoaded(ad, error)));
    }

    void InterstitialLoaded(IInterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null)
        {
            PrintStatus("Interstitial ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            PrintStatus("Interstitial ad failed to load.");
            StoredSettings.SetInt(StoredKeys.AdScreenShow, 0);
            return;
        }
        StoredSettings.SetInt(StoredKeys.AdScreenShow, 1);
        PrintStatus("Interstitial ad loaded.");
        interstitialAd = ad;
        ad.OnAdFullScreenContentOpened += () => PrintStatus("Interstitial ad opening.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Interstitial ad closed.");
            OnMain(RequestInterstitial);
        };
        ad.OnAdImpressionRecorded += () => PrintStatus("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => PrintStatus("Interstitial ad recorded a click.");
        ad.OnAdFullScreenContentFailed += e => PrintStatus("Interstitial ad failed to show with error: " + e.GetMessage());
        ad.OnAdPaid += value => PrintStatus(PaidStatus("Interstitial ad received a paid event.", value));
    }

    /// <summary>Shows the loaded interstitial (true), or starts loading one for next time (false).</summary>
    public bool ShowInterStitialAd()
    {
        if (interstitialAd is null || !interstitialAd.CanShowAd())
        {
            RequestInterstitial();
            return false;
        }
        interstitialAd.Show();
        return true;
    }

    public bool LevelCompleteAdCall() => ShowInterStitialAd();

    public void PauseAdCall() => LevelCompleteAdCall();

    public void LevelFailedAdCall() => LevelCompleteAdCall();

    // ---- rewarded interstitial ------------------------------------------------------------------------------------

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (!GatesPass) return;
        Ads.LoadRewardedInterstitial(RewardedAdmobAdID, CreateAdRequest(), (ad, error) => OnMain(() => RewardedLoaded(ad, error)));
    }

    void RewardedLoaded(IRewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null)
        {
            PrintStatus("Rewarded interstitial ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            PrintStatus("Rewarded interstitial ad failed to load.");
            return;
        }
        PrintStatus("Rewarded interstitial ad loaded.");
        rewardedInterstitialAd = ad;
        ad.OnAdFullScreenContentOpened += () => PrintStatus("Rewarded interstitial ad opening.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus("Rewarded interstitial ad closed.");
            OnMain(RequestAndLoadRewardedInterstitialAd);
        };
        ad.OnAdImpressionRecorded += () => PrintStatus("Rewarded interstitial ad recorded an impression.");
        ad.OnAdClicked += () => PrintStatus("Rewarded interstitial ad recorded a click.");
        ad.OnAdFullScreenContentFailed += e => PrintStatus("Rewarded interstitial ad failed to show with error: " + e.GetMessage());
        ad.OnAdPaid += value => PrintStatus(PaidStatus("Rewarded interstitial ad received a paid event.", value));
    }

    /// <summary>Shows the rewarded interstitial; "RewardWacthed" = 2 records that none could be shown.</summary>
    public void RewardedAdShowMultiple()
    {
        if (StoredSettings.GetInt(StoredKeys.LowerDvc) != 0) return;
        if (Device.InternetReachability == NetworkReachability.NotReachable)
        {
            StoredSettings.SetInt(StoredKeys.RewardWacthed, 2);
            return;
        }
        if (rewardedInterstitialAd is null)
        {
            StoredSettings.SetInt(StoredKeys.RewardWacthed, 2);
            RequestAndLoadRewardedInterstitialAd();
            return;
        }
        rewardedInterstitialAd.Show(OnUserEarnedReward);
    }

    /// <summary>Raised on the service's thread; the reward is handed to the level on the main thread.</summary>
    void OnUserEarnedReward(Reward reward) => OnMain(GiveEarnedReward);

    void GiveEarnedReward()
    {
        StoredSettings.SetInt(StoredKeys.RewardWacthed, 1);
        StoredSettings.SetInt(StoredKeys.GiveReward, 2);
        RequestAndLoadRewardedInterstitialAd();
    }
}
