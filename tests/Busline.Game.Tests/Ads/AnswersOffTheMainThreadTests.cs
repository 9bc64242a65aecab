using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

/// <summary>
/// The services answering as a phone's do: on their own thread, in the middle of a frame, and failing without the
/// internet. Whatever the moment, the game's state changes only on the main thread, and offline it goes on without ads.
/// </summary>
public class AnswersOffTheMainThreadTests
{
    /// <summary>What the answers of the ads service may change.</summary>
    readonly record struct Seen(
        string Status, bool Interstitial, bool Rewarded, bool AppOpen, bool AppOpenShowing,
        int Top, int Rectangle, int RectangleFailures, int RewardWacthed, int GiveReward, int AdScreenShow);

    static Seen Look(AdsGame game)
    {
        var m = game.Manager;
        return new Seen(m.statusText, m.interstitialAd is not null, m.rewardedInterstitialAd is not null, m.appOpenAd is not null,
            m.isShowingAppOpenAd, AdsCallerManager.BannerAdCounter, AdsCallerManager.BannerAdCounter_2, m.Bannercounter_2,
            game.Get("RewardWacthed"), game.Get("GiveReward"), game.Get("AdScreenShow"));
    }

    /// <summary>Gives the held answers to the game between frames and lets the main thread take them.</summary>
    static void Pass(AdsGame game)
    {
        Assert.True(game.Ads.ReleaseAnswers());
        game.Frames(1);
    }

    public static TheoryData<string> HeldAnswers => new()
    {
        "initialisation", "preloads", "top banner failure", "rectangle failure", "interstitial shown", "reward earned", "app-open shown",
    };

    [Theory]
    [MemberData(nameof(HeldAnswers))]
    public void An_answer_in_the_middle_of_a_frame_changes_the_game_only_when_the_main_thread_takes_it(string answer)
    {
        using var game = new AdsGame();
        game.Settings.Answers = AnswerTiming.Held;
        game.Settings.RewardSeconds = 0.5;
        if (answer == "top banner failure") game.Settings.AdaptiveBanner.LoadError = "Broken source.";
        if (answer == "rectangle failure") game.Settings.MediumRectangle.LoadError = "Broken source.";
        var m = game.Start();
        // 0.2 s to the call and 0.1 s to initialise; the answer waits to be given.
        game.Seconds(0.4);
        if (answer != "initialisation")
        {
            Pass(game);
            game.Seconds(0.5);
        }
        if (answer is "interstitial shown" or "reward earned" or "app-open shown")
        {
            Pass(game);
            switch (answer)
            {
                case "interstitial shown": Assert.True(m.ShowInterStitialAd()); break;
                case "reward earned": m.RewardedAdShowMultiple(); break;
                default: m.ShowAppOpenAd(); break;
            }
            game.Seconds(0.6);
        }
        Assert.NotEqual(0, game.Ads.HeldAnswers);

        var (before, during) = game.AnswerMidFrame(() => Look(game));
        Assert.Equal(before, during);
        // A handler run on the main thread sets its status through the queue again: a frame more.
        game.Frames(2);
        var after = Look(game);

        switch (answer)
        {
            case "initialisation":
                Assert.Equal("Initialization complete.", after.Status);
                break;
            case "preloads":
                Assert.True(after.Interstitial && after.Rewarded && after.AppOpen, after.ToString());
                Assert.Equal(1, after.AdScreenShow);
                break;
            case "top banner failure":
                Assert.Equal((2, 0), (before.Top, after.Top));
                break;
            case "rectangle failure":
                Assert.Equal((0, 1), (before.RectangleFailures, after.RectangleFailures));
                break;
            case "interstitial shown":
                Assert.Equal("Interstitial ad received a paid event. (currency: XXX, value: 0", after.Status);
                break;
            case "reward earned":
                Assert.Equal((0, 0, 1, 2), (before.RewardWacthed, before.GiveReward, after.RewardWacthed, after.GiveReward));
                break;
            default:
                Assert.Equal((false, true), (before.AppOpenShowing, after.AppOpenShowing));
                break;
        }
        game.AssertMainThreadOnly();
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0.0)] // offline from the start
    [InlineData(1.0)] // the connection goes while the start-up loads are under way
    public void Offline_the_loads_fail_and_the_game_goes_on_without_ads(double offlineAfter)
    {
        using var game = new AdsGame();
        game.Settings.Answers = AnswerTiming.MidFrame;
        game.Settings.LoadSeconds = 2;
        if (offlineAfter == 0) game.Device.InternetReachability = NetworkReachability.NotReachable;
        var m = game.Start();
        game.Seconds(offlineAfter);
        game.Device.InternetReachability = NetworkReachability.NotReachable;
        game.Seconds(3);

        Assert.Null(m.interstitialAd);
        Assert.Null(m.rewardedInterstitialAd);
        Assert.Null(m.appOpenAd);
        // The app-open load is the one not held back offline; it fails like any load in flight.
        Assert.Equal("App open ad failed to load with error: Network error.", m.statusText);
        var loads = game.Ads.Loads.Count;
        Assert.Equal(offlineAfter == 0 ? 1 : 5, loads);

        Assert.False(m.ShowInterStitialAd());
        m.RewardedAdShowMultiple();
        m.ShowBanner();
        m.ShowAppOpenAd();
        game.Seconds(3);
        Assert.Equal(2, game.Get("RewardWacthed"));
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.Null(game.Ads.Screen.Current);
        Assert.All(game.Ads.Banners, b => Assert.False(b.IsVisible));
        Assert.False(game.Host.ApplicationPaused);
        Assert.Equal(loads + 1, game.Ads.Loads.Count);
        Assert.Equal(AdFormat.AppOpen, game.Ads.Loads[^1].Format);

        // Back online, the next show asks again and the one after it shows.
        game.Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.False(m.ShowInterStitialAd());
        game.Seconds(3);
        Assert.True(m.ShowInterStitialAd());
        game.AssertMainThreadOnly();
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
