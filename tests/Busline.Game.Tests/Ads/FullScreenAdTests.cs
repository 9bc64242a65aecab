using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class FullScreenAdTests
{
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    public void Showing_before_anything_loaded_returns_false_and_starts_a_load_when_allowed(int pServices, bool online, int loads)
    {
        using var game = new AdsGame();
        game.Set("PServicesDB", pServices);
        if (!online) game.Device.InternetReachability = NetworkReachability.NotReachable;
        var m = game.Start();

        Assert.False(m.ShowInterStitialAd());
        Assert.Equal(loads, game.LoadsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void A_loaded_interstitial_shows_once_pauses_the_game_and_loads_the_next_on_close()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = 2;
        var m = game.StartReady();
        Assert.Equal(1, game.Get("AdScreenShow"));
        var shown = m.interstitialAd;

        Assert.True(m.ShowInterStitialAd());
        // The same ad again: the service no longer offers a shown ad, so a new one is asked for.
        Assert.False(m.ShowInterStitialAd());
        Assert.Equal(2, game.LoadsOf(AdFormat.Interstitial));
        game.Frames(1);
        Assert.True(game.Host.ApplicationPaused);
        Assert.Same(shown, game.Ads.Screen.Current);

        game.Seconds(2.1);
        Assert.Null(game.Ads.Screen.Current);
        Assert.False(game.Host.ApplicationPaused);
        Assert.Equal(3, game.LoadsOf(AdFormat.Interstitial));
        game.Seconds(1);
        Assert.NotSame(shown, m.interstitialAd);
        Assert.True(m.ShowInterStitialAd());
        game.AssertMainThreadOnly();
    }

    [Theory]
    [InlineData(true, null, 0, "Interstitial ad failed to load.")]
    [InlineData(false, "Broken source.", 7, "Interstitial ad failed to load with error: Broken source.")]
    public void A_failed_interstitial_load_reports_and_AdScreenShow_follows_only_the_empty_answer(
        bool empty, string? error, int adScreenShow, string status)
    {
        using var game = new AdsGame { UseBanner = false };
        game.Settings.Interstitial.AnswerEmpty = empty;
        game.Settings.Interstitial.LoadError = error;
        game.Settings.RewardedInterstitial.LoadSeconds = 0;
        game.Settings.AppOpen.LoadSeconds = 0;
        game.Set("AdScreenShow", 7);
        var m = game.StartReady();

        Assert.Equal(adScreenShow, game.Get("AdScreenShow"));
        Assert.Equal(status, m.statusText);
        Assert.Null(m.interstitialAd);
        Assert.Equal(1, game.LoadsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void Rewarded_ads_are_skipped_altogether_on_a_LowerDvc_device()
    {
        using var game = new AdsGame();
        game.Set("LowerDvc", 1);
        var m = game.StartReady();
        Assert.Equal(0, game.LoadsOf(AdFormat.RewardedInterstitial));

        m.RewardedAdShowMultiple();
        game.Seconds(1);
        Assert.Equal(0, game.Get("RewardWacthed"));
        Assert.Equal(0, game.LoadsOf(AdFormat.RewardedInterstitial));
        Assert.Null(game.Ads.Screen.Current);
    }

    [Fact]
    public void A_rewarded_call_offline_records_no_ad_and_starts_no_load()
    {
        using var game = new AdsGame();
        var m = game.StartReady();
        game.Device.InternetReachability = NetworkReachability.NotReachable;

        m.RewardedAdShowMultiple();
        game.Seconds(1);
        Assert.Equal(2, game.Get("RewardWacthed"));
        Assert.Equal(1, game.LoadsOf(AdFormat.RewardedInterstitial));
        Assert.Null(game.Ads.Screen.Current);
    }

    [Fact]
    public void A_rewarded_call_with_nothing_loaded_records_no_ad_and_loads_one()
    {
        using var game = new AdsGame();
        game.Settings.RewardedInterstitial.FillRate = 0;
        var m = game.StartReady();
        Assert.Equal("Rewarded interstitial ad failed to load with error: No fill.", StatusOf(game, m, () => m.RequestAndLoadRewardedInterstitialAd()));

        m.RewardedAdShowMultiple();
        Assert.Equal(2, game.Get("RewardWacthed"));
        Assert.Equal(3, game.LoadsOf(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void The_reward_reaches_GiveReward_on_the_main_thread_with_a_new_load_before_the_close()
    {
        using var game = new AdsGame();
        game.Settings.RewardSeconds = 3;
        game.Settings.ShownSeconds = 5;
        var m = game.StartReady();
        var ad = m.rewardedInterstitialAd!;
        var eventThreads = new List<int>();
        ad.OnAdFullScreenContentOpened += () => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };
        ad.OnAdFullScreenContentClosed += () => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };

        m.RewardedAdShowMultiple();
        game.Seconds(2.9);
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.InRange(game.Ads.Screen.RewardSecondsLeft!.Value, 0.01, 0.2);

        var loadsBefore = game.LoadsOf(AdFormat.RewardedInterstitial);
        for (var i = 0; i < 30 && game.Get("GiveReward") == 0; i++) game.Frames(1);
        Assert.Equal(2, game.Get("GiveReward"));
        Assert.Equal(1, game.Get("RewardWacthed"));
        Assert.Same(ad, game.Ads.Screen.Current);
        Assert.Equal(loadsBefore + 1, game.LoadsOf(AdFormat.RewardedInterstitial));
        Assert.Contains(game.Store.WriteThreads, w => w.Key == "GiveReward" && w.Value == 2 && w.Thread == game.MainThread);

        game.Seconds(3);
        Assert.Null(game.Ads.Screen.Current);
        Assert.Equal(loadsBefore + 2, game.LoadsOf(AdFormat.RewardedInterstitial));
        Assert.Equal(2, eventThreads.Count);
        Assert.DoesNotContain(game.MainThread, eventThreads);
        game.AssertMainThreadOnly();
    }

    [Fact]
    public void Closing_a_rewarded_ad_before_its_countdown_ends_gives_no_reward()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = null;
        var m = game.StartReady();
        m.RewardedAdShowMultiple();
        game.Seconds(1);
        game.Ads.Screen.Close();
        game.Seconds(game.Settings.RewardSeconds + 1);

        Assert.Equal(0, game.Get("GiveReward"));
        Assert.Equal(0, game.Get("RewardWacthed"));
        Assert.False(game.Host.ApplicationPaused);
        // The close still loads the next one.
        Assert.Equal(2, game.LoadsOf(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void A_shown_rewarded_ad_handed_over_again_fails_to_show_and_rewards_nothing()
    {
        using var game = new AdsGame();
        game.Settings.RewardedInterstitial.LoadSeconds = 30;
        var m = game.StartReady();
        game.Seconds(30);
        m.RewardedAdShowMultiple();
        game.Seconds(game.Settings.RewardSeconds + game.Settings.ShownSeconds!.Value);
        Assert.Equal(2, game.Get("GiveReward"));
        game.Set("GiveReward", 0);

        // The replacements are still loading, so the shown ad is the one held.
        m.RewardedAdShowMultiple();
        game.Seconds(1);
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.Equal("Rewarded interstitial ad failed to show with error: The ad has already been shown.", m.statusText);
    }

    [Fact]
    public void Show_errors_leave_the_stored_outcome_alone()
    {
        using var game = new AdsGame();
        game.Settings.RewardedInterstitial.ShowError = "Renderer lost.";
        var m = game.StartReady();
        m.RewardedAdShowMultiple();
        game.Seconds(1);
        Assert.Equal(0, game.Get("RewardWacthed"));
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.False(game.Host.ApplicationPaused);
        Assert.Equal("Rewarded interstitial ad failed to show with error: Renderer lost.", m.statusText);
    }

    static string StatusOf(AdsGame game, AdsCallerManager m, Action act)
    {
        act();
        game.Seconds(1);
        return m.statusText;
    }
}
