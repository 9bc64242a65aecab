using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class AdsCallerManagerCoreTests
{
    [Fact]
    public void Loading_its_scene_again_leaves_one_manager_and_clears_RewardWacthed_each_time()
    {
        using var game = new AdsGame();
        var first = game.StartReady();
        Assert.Equal(0, game.Get("RewardWacthed"));

        foreach (var scene in new[] { "Boot", "Level", "Boot" })
        {
            game.Set("RewardWacthed", 1);
            Scenes.Load(scene);
            // Long enough for a second start of the ads service to have asked for its preloads.
            game.Seconds(1);

            var managers = new List<AdsCallerManager>();
            Scenes.FindObjectsOfType(managers, includeInactive: true);
            Assert.Same(first, Assert.Single(managers));
            Assert.Same(first, AdsCallerManager.Instance);
            Assert.Equal(scene == "Boot" ? 0 : 1, game.Get("RewardWacthed"));
        }
        // The survivor still serves: the ads service was started once only.
        Assert.Equal(1, game.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
    }

    [Fact]
    public void Each_kind_of_ad_is_loaded_with_its_own_unit_place_and_orientation()
    {
        using var game = new AdsGame();
        var m = game.StartReady();
        m.InitSamllBanner();
        game.Seconds(1);

        var units = game.Ads.Loads.Select(l => (l.Format, l.Size, l.AdUnitId)).ToHashSet();
        Assert.Equal(
            new HashSet<(AdFormat, AdSize?, string)>
            {
                (AdFormat.Banner, AdSize.AnchoredAdaptive(AdSize.FullWidth), "top-unit"),
                (AdFormat.Banner, AdSize.MediumRectangle, "rectangle-unit"),
                (AdFormat.Banner, AdSize.Banner, "small-unit"),
                (AdFormat.Interstitial, null, "interstitial-unit"),
                (AdFormat.RewardedInterstitial, null, "rewarded-unit"),
                (AdFormat.AppOpen, null, "open-unit"),
            },
            units);
        Assert.Equal(
            [(AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Top), (AdSize.MediumRectangle, AdPosition.BottomRight), (AdSize.Banner, AdPosition.BottomLeft)],
            game.Ads.Banners.Select(b => (b.Size, b.Position)));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Assert.IsType<LocalAppOpenAd>(m.appOpenAd).Orientation);
    }

    [Fact]
    public void Instance_finds_and_keeps_a_manager_that_did_not_register_itself()
    {
        using var game = new AdsGame();
        AdsCallerManager? found = null;
        // Asked for while its scene is still being built: the manager is there, its creation has not run yet.
        game.Catalogue.Add("BootAndAsk", SceneKind.Test, scene =>
        {
            scene.CreateObject("AdsManager").AddComponent<AdsCallerManager>();
            found = AdsCallerManager.Instance;
        });
        Assert.True(game.Host.Start("BootAndAsk"));
        var manager = game.Manager;
        Assert.Same(manager, found);

        Scenes.Load("Level");
        game.Frames(1);
        Assert.Same(manager, AdsCallerManager.Instance);
        Assert.False(manager.IsDestroyed);
    }

    [Theory]
    [InlineData("PauseAdCallDB", true)]
    [InlineData("LvlCompleteAdCallDB", true)]
    [InlineData("LvlFailedAdCallDB", true)]
    [InlineData("LoadAdCallDB", false)]
    public void A_stored_ad_call_is_served_once_in_the_next_frame_and_cleared(string flag, bool shows)
    {
        using var game = new AdsGame();
        game.StartReady();
        game.Set(flag, 1);

        game.Frames(1);

        Assert.Equal(0, game.Get(flag));
        Assert.Equal(shows, game.Ads.Screen.Current is LocalInterstitialAd);
    }

    [Theory]
    [InlineData("PauseAdCallDB")]
    [InlineData("LvlCompleteAdCallDB")]
    [InlineData("LoadAdCallDB")]
    [InlineData("RewardAdCallDB")]
    public void A_flag_of_2_is_left_alone(string flag)
    {
        using var game = new AdsGame();
        game.StartReady();
        game.Set(flag, 2);

        game.Frames(10);

        Assert.Equal(2, game.Get(flag));
        Assert.Null(game.Ads.Screen.Current);
    }

    [Fact]
    public void LoadAdCallDB_takes_the_frame_and_the_pause_interstitial_comes_one_frame_later()
    {
        using var game = new AdsGame();
        game.StartReady();
        game.Set("LoadAdCallDB", 1);
        game.Set("PauseAdCallDB", 1);

        game.Frames(1);
        Assert.Equal(0, game.Get("LoadAdCallDB"));
        Assert.Equal(1, game.Get("PauseAdCallDB"));
        Assert.Null(game.Ads.Screen.Current);

        game.Frames(1);
        Assert.Equal(0, game.Get("PauseAdCallDB"));
        Assert.IsType<LocalInterstitialAd>(game.Ads.Screen.Current);
    }

    [Fact]
    public void Level_complete_and_reward_calls_are_both_served_in_one_frame_interstitial_first()
    {
        using var game = new AdsGame();
        game.StartReady();
        game.Set("LvlCompleteAdCallDB", 1);
        game.Set("RewardAdCallDB", 1);

        game.Frames(1);

        Assert.Equal(0, game.Get("LvlCompleteAdCallDB"));
        Assert.Equal(0, game.Get("RewardAdCallDB"));
        // The interstitial got the screen, so the rewarded one, asked for after it, could not be shown.
        Assert.IsType<LocalInterstitialAd>(game.Ads.Screen.Current);
        var lines = game.Log.Lines();
        var interstitial = lines.FindIndex(l => l.StartsWith("Ads: showing Interstitial", StringComparison.Ordinal));
        var rewarded = lines.FindIndex(l => l.StartsWith("Ads: RewardedInterstitial could not be shown", StringComparison.Ordinal));
        Assert.InRange(interstitial, 0, rewarded - 1);
        game.Frames(2);
        Assert.StartsWith("Rewarded interstitial ad failed to show with error: Another full-screen ad", game.Manager.statusText);
    }

    [Theory]
    [InlineData(0, 0, true, "0")]
    [InlineData(1, 1, false, "1")]
    [InlineData(0, 1, false, "0")] // "npa" set after creation: no keyword, but the extra keeps the value read at creation
    public void Requests_follow_npa(int npaAtCreation, int npaLater, bool keyword, string extra)
    {
        using var game = new AdsGame();
        game.Set("npa", npaAtCreation);
        game.Start();
        game.Set("npa", npaLater);
        game.Seconds(1);

        Assert.NotEmpty(game.Ads.Loads);
        Assert.All(game.Ads.Loads, load =>
        {
            Assert.Equal(keyword ? new[] { "game" } : Array.Empty<string>(), load.Request.Keywords);
            Assert.Equal(extra, Assert.Single(load.Request.Extras, e => e.Key == "npa").Value);
            Assert.Equal(keyword, load.ConsentMetaData["gdpr.consent"]);
            Assert.Equal(keyword, load.ConsentMetaData["privacy.consent"]);
        });
    }

    [Fact]
    public void Start_up_initialises_after_its_delay_and_preloads_every_kind_but_the_small_banner()
    {
        using var game = new AdsGame();
        game.Start();
        game.Seconds(0.15);
        Assert.False(game.Ads.IsInitialized);
        Assert.Empty(game.Ads.Loads);

        // 0.2 s to the call, 0.1 s to initialise; the loads take 0.3 s more.
        game.Seconds(0.3);
        Assert.Equal("Initialization complete.", game.Manager.statusText);
        Assert.Equal(1, game.LoadsOf(AdFormat.RewardedInterstitial));
        Assert.Equal(1, game.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
        Assert.Equal(1, game.LoadsOf(AdFormat.Banner, AdSize.MediumRectangle));
        Assert.Equal(0, game.LoadsOf(AdFormat.Banner, AdSize.Banner));

        game.Seconds(1);
        Assert.NotNull(game.Manager.interstitialAd);
        Assert.NotNull(game.Manager.rewardedInterstitialAd);
        Assert.NotNull(game.Manager.appOpenAd);
        game.AssertMainThreadOnly();
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
