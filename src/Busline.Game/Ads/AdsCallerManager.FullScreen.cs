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
        MakeHandlers();
        Ads.LoadInterstitial(AdmobIntestritialAdId, CreateAdRequest(), interstitialAnswer);
    }

    // The answers' and the ads' handlers are made once, with the manager: a level's end reloads the interstitial
    // every time.
    Action<IInterstitialAd?, LoadAdError?> interstitialAnswer = null!;
    FullScreenStatus interstitialStatus = null!;
    Action<IRewardedInterstitialAd?, LoadAdError?> rewardedAnswer = null!;
    FullScreenStatus rewardedStatus = null!;

    // Apart from the making: the closures' captured locals would be set up at every call, before the check.
    void MakeHandlers()
    {
        if (statuses is null) MakeHandlersOnce();
    }

    void MakeHandlersOnce()
    {
        statuses = new MainHandoff<string>(() => Ads.MainThread, SetStatus);
        var interstitials = new MainHandoff<(IInterstitialAd?, LoadAdError?)>(() => Ads.MainThread, a => InterstitialLoaded(a.Item1, a.Item2));
        interstitialAnswer = (ad, error) => interstitials.Post((ad, error));
        interstitialStatus = new FullScreenStatus(this, "Interstitial ad", RequestInterstitial);
        var rewarded = new MainHandoff<(IRewardedInterstitialAd?, LoadAdError?)>(() => Ads.MainThread, a => RewardedLoaded(a.Item1, a.Item2));
        rewardedAnswer = (ad, error) => rewarded.Post((ad, error));
        rewardedStatus = new FullScreenStatus(this, "Rewarded interstitial ad", RequestAndLoadRewardedInterstitialAd);
        MakeAppOpenHandlers();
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
        interstitialStatus.Follow(ad);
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
        MakeHandlers();
        Ads.LoadRewardedInterstitial(RewardedAdmobAdID, CreateAdRequest(), rewardedAnswer);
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
        rewardedStatus.Follow(ad);
    }

    /// <summary>Shows the rewarded interstitial; "RewardWacthed" = 2 records that none could be shown.</summary>
    /// <summary>
    /// The status lines a full-screen ad's events print, and the reload its close asks for on the main thread; made
    /// once per kind of ad, the texts with them.
    /// </summary>
    sealed class FullScreenStatus
    {
        readonly AdsCallerManager owner;
        readonly string opened, closed, impression, click, failed, paid;
        readonly Action onOpened, onClosed, onImpression, onClicked;
        readonly Action<AdError> onFailed;
        readonly Action<AdValue> onPaid;
        AdValue? lastValue;
        string lastPaid = "";

        /// <summary>
        /// The open and close print their lines, and the close asks for <paramref name="reload"/> on the main thread,
        /// unless <paramref name="whenOpened"/> and <paramref name="whenClosed"/> take their place.
        /// </summary>
        public FullScreenStatus(AdsCallerManager owner, string name, Action? reload, Action? whenOpened = null, Action? whenClosed = null)
        {
            this.owner = owner;
            opened = name + " opening.";
            closed = name + " closed.";
            impression = name + " recorded an impression.";
            click = name + " recorded a click.";
            failed = name + " failed to show with error: ";
            paid = name + " received a paid event.";
            onOpened = whenOpened ?? (() => owner.PrintStatus(opened));
            onClosed = whenClosed ?? (() =>
            {
                owner.PrintStatus(closed);
                owner.OnMain(reload!);
            });
            onImpression = () => owner.PrintStatus(impression);
            onClicked = () => owner.PrintStatus(click);
            onFailed = e => owner.PrintStatus(failed + e.GetMessage());
            onPaid = Paid;
        }

        public void Follow(IFullScreenAd ad)
        {
            ad.OnAdFullScreenContentOpened += onOpened;
            ad.OnAdFullScreenContentClosed += onClosed;
            ad.OnAdImpressionRecorded += onImpression;
            ad.OnAdClicked += onClicked;
            ad.OnAdFullScreenContentFailed += onFailed;
            ad.OnAdPaid += onPaid;
        }

        // The house ads pay the same value every time: its line is written once.
        void Paid(AdValue value)
        {
            if (lastValue != value)
            {
                lastPaid = PaidStatus(paid, value);
                lastValue = value;
            }
            owner.PrintStatus(lastPaid);
        }
    }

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
