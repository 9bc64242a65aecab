using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

/// <summary>The status text each answer of the ads service leaves, for every full-screen kind.</summary>
public class AdStatusTests
{
    const string Paid = " (currency: XXX, value: 0";

    public static TheoryData<string, string, string> Events => new()
    {
        { "interstitial", "opened", "Interstitial ad opening." },
        { "interstitial", "impression", "Interstitial ad recorded an impression." },
        { "interstitial", "paid", "Interstitial ad received a paid event." + Paid },
        { "interstitial", "click", "Interstitial ad recorded a click." },
        { "interstitial", "closed", "Interstitial ad closed." },
        { "interstitial", "failed", "Interstitial ad failed to show with error: Renderer lost." },
        { "rewarded", "opened", "Rewarded interstitial ad opening." },
        { "rewarded", "impression", "Rewarded interstitial ad recorded an impression." },
        { "rewarded", "paid", "Rewarded interstitial ad received a paid event." + Paid },
        { "rewarded", "click", "Rewarded interstitial ad recorded a click." },
        { "rewarded", "closed", "Rewarded interstitial ad closed." },
        { "rewarded", "failed", "Rewarded interstitial ad failed to show with error: Renderer lost." },
        { "app open", "opened", "App open ad opened." },
        { "app open", "impression", "App open ad recorded an impression." },
        { "app open", "paid", "App open ad received a paid event." + Paid },
        { "app open", "click", "App open ad recorded a click." },
        { "app open", "closed", "App open ad closed." },
        { "app open", "failed", "App open ad failed to show with error: Renderer lost." },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_of_a_full_screen_ad_leaves_its_own_status(string kind, string @event, string status)
    {
        using var game = new AdsGame { UseBanner = false };
        game.Settings.ShownSeconds = null;
        if (@event == "failed") Unit(game.Settings, kind).ShowError = "Renderer lost.";
        var m = game.StartReady();
        IFullScreenAd ad = kind switch
        {
            "interstitial" => m.interstitialAd!,
            "rewarded" => m.rewardedInterstitialAd!,
            _ => m.appOpenAd!,
        };
        // Several events come in one answer and only the last status stays: look right after this one's. A handler
        // attached after the manager's queues its look behind the manager's status; the app-open ad hands its
        // opening and closing to the main thread first, so the look waits a frame more there.
        var hops = kind == "app open" && @event is "opened" or "closed" ? 2 : 1;
        var seen = new List<string>();
        var queue = game.Host.Sdk.MainThread;
        void Look(int left) => queue.Enqueue(() =>
        {
            if (left > 1) Look(left - 1);
            else seen.Add(m.statusText);
        });
        void Watch() => Look(hops);
        switch (@event)
        {
            case "opened": ad.OnAdFullScreenContentOpened += Watch; break;
            case "impression": ad.OnAdImpressionRecorded += Watch; break;
            case "paid": ad.OnAdPaid += _ => Watch(); break;
            case "click": ad.OnAdClicked += Watch; break;
            case "closed": ad.OnAdFullScreenContentClosed += Watch; break;
            default: ad.OnAdFullScreenContentFailed += _ => Watch(); break;
        }

        switch (kind)
        {
            case "interstitial": m.ShowInterStitialAd(); break;
            case "rewarded": m.RewardedAdShowMultiple(); break;
            default: m.ShowAppOpenAd(); break;
        }
        game.Frames(3);
        if (@event == "click") game.Ads.Screen.Click();
        if (@event == "closed") game.Ads.Screen.Close();
        game.Frames(3);

        Assert.Equal([status], seen);
    }

    static AdUnitSettings Unit(AdsServiceSettings settings, string kind) => kind switch
    {
        "interstitial" => settings.Interstitial,
        "rewarded" => settings.RewardedInterstitial,
        _ => settings.AppOpen,
    };

    [Theory]
    [InlineData(false, "Rewarded interstitial ad failed to load.")]
    [InlineData(true, "Rewarded interstitial ad failed to load with error: Broken source.")]
    public void A_failed_rewarded_load_says_whether_it_came_with_an_error_and_keeps_no_ad(bool withError, string status)
    {
        using var game = new AdsGame { UseBanner = false };
        // The other kinds answer first, so this one's status is the last.
        game.Settings.LoadSeconds = 0.1;
        game.Settings.RewardedInterstitial.LoadSeconds = 0.5;
        if (withError) game.Settings.RewardedInterstitial.LoadError = "Broken source.";
        else game.Settings.RewardedInterstitial.AnswerEmpty = true;
        var m = game.StartReady();

        Assert.Equal(status, m.statusText);
        Assert.Null(m.rewardedInterstitialAd);
    }
}
