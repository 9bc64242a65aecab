using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

/// <summary>The level and the ad manager: who provides the manager, and the level's clock while an ad is up.</summary>
public class LevelAdsTests
{
    static List<AdsCallerManager> Managers()
    {
        var found = new List<AdsCallerManager>();
        Scenes.FindObjectsOfType(found, includeInactive: true);
        return found;
    }

    [Theory]
    [InlineData(4096, 0)]
    [InlineData(1024, 1)]
    public void A_level_opened_on_its_own_places_the_ad_manager_and_the_device_check_that_live_on(int memoryMb, int pServices)
    {
        using var game = new LevelGame(memoryMb);
        var level = game.Start();
        var manager = Assert.Single(Managers());
        Assert.Same(manager, AdsCallerManager.Instance);
        Assert.Same(manager, level.AdsScript);
        Assert.Same(game.Host.KeptScene, manager.SceneObject.Scene);
        Assert.Equal(pServices, game.Get("PServicesDB"));

        game.Seconds(1);
        Assert.Equal(pServices == 0 ? 1 : 0, ((LocalAdsService)game.Host.Sdk.Ads).LoadsOf(AdFormat.Interstitial));
        level.Restart();
        game.Frames(2);
        Assert.Same(manager, Assert.Single(Managers()));
        Assert.Same(manager, game.Level.AdsScript);
    }

    [Fact]
    public void A_level_after_the_start_up_scene_uses_its_manager_and_places_none()
    {
        using var game = new LevelGame(withAds: true);
        game.Load();
        var boot = Assert.Single(Managers());
        Assert.Equal("AdsManager", boot.SceneObject.Name);
        Assert.Equal("top-unit", boot.AdmobBannerAdId);
    }

    [Theory]
    // device memory, rate-us panel up, banners shown a second after the completion
    [InlineData(1024, false, true)]
    [InlineData(512, false, false)]
    [InlineData(1024, true, false)]
    public void A_completed_level_brings_the_banners_up_a_second_later_unless_the_device_is_small_or_rate_us_is_up(
        int memoryMb, bool rateUs, bool shown)
    {
        using var game = new LevelGame(memoryMb, withAds: true);
        var level = game.Load();
        game.Frames(1);
        game.Seconds(3.5);
        var banners = ((LocalAdsService)game.Host.Sdk.Ads).Banners;
        Assert.DoesNotContain(banners, b => b.IsVisible);
        if (rateUs) level.RateUs_Panel = game.Host.ActiveScene.CreateObject("RateUs");
        level.MissionComplete = true;

        game.Seconds(0.9);
        Assert.DoesNotContain(banners, b => b.IsVisible);
        game.Seconds(0.2);
        Assert.Equal(shown ? 2 : 0, banners.Count(b => b.IsVisible));
    }

    public enum Command { Pause, Resume, FailedNo, LoadMenu }

    [Theory]
    // the command, banners shown after it (both, the top and the rectangle)
    [InlineData(Command.Pause, true)]
    [InlineData(Command.FailedNo, true)]
    [InlineData(Command.Resume, false)]
    [InlineData(Command.LoadMenu, false)]
    public void The_pause_and_the_failure_panel_s_no_show_the_banners_and_resume_and_leaving_hide_them(Command command, bool shown)
    {
        using var game = new LevelGame(withAds: true);
        var level = game.Load();
        game.Seconds(3.5);
        var banners = ((LocalAdsService)game.Host.Sdk.Ads).Banners;
        Assert.DoesNotContain(banners, b => b.IsVisible);
        if (!shown) level.BannerAdsShow();
        switch (command)
        {
            case Command.Pause: level.pauseButton(); break;
            case Command.FailedNo: level.MissionFailed_NoBtnClick(); break;
            case Command.Resume: level.ResumeButton(); break;
            case Command.LoadMenu: level.LoadScene("MainMenu"); break;
        }
        Assert.Equal(shown ? 2 : 0, banners.Count(b => b.IsVisible));
        if (command != Command.Resume) return;

        // Shown again straight after the resume, they are hidden again 3 s on.
        level.BannerAdsShow();
        game.Seconds(2.9);
        Assert.Equal(2, banners.Count(b => b.IsVisible));
        game.Seconds(0.2);
        Assert.DoesNotContain(banners, b => b.IsVisible);
    }

    [Fact]
    public void A_level_being_left_hides_the_banners_it_may_have_shown()
    {
        using var game = new LevelGame(withAds: true);
        var level = game.Load();
        game.Seconds(3.5);
        level.BannerAdsShow();
        var banners = ((LocalAdsService)game.Host.Sdk.Ads).Banners;
        Assert.Equal(2, banners.Count(b => b.IsVisible));
        level.Restart();
        // The old level is gone and the new one not yet set up.
        game.Frames(1);
        Assert.DoesNotContain(banners, b => b.IsVisible);
    }

    [Fact]
    public void Declining_the_time_out_offer_shows_a_full_screen_ad_and_then_the_failure_panel()
    {
        using var game = new LevelGame(withAds: true);
        var ads = (LocalAdsService)game.Host.Sdk.Ads;
        var level = game.Load();
        game.Seconds(2);
        level.timer = 0.01f;
        game.Frames(3);
        var before = ads.ShowsOf(AdFormat.Interstitial);
        Assert.True(game.Find("NoTimeButton").GetComponent<Button>()!.Press());
        Assert.Equal(before + 1, ads.ShowsOf(AdFormat.Interstitial));
        ads.Screen.Close();
        game.Frames(3);
        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.True(game.Shown("MissonFailedPanel"));
    }

    [Fact]
    public void The_clock_stands_still_behind_the_rewarded_ad_until_it_closes_even_once_the_reward_is_in()
    {
        using var game = new LevelGame(withAds: true);
        game.AdSettings.ShownSeconds = null;
        game.AdSettings.RewardSeconds = 2;
        var level = game.Load();
        game.Frames(1);
        level.timer = 0.01f;
        game.Frames(3);
        level.ContinueTime();
        game.Frames(3 * 60);

        // The reward is in and the player is back on the road, but behind the ad.
        Assert.Equal(0, level.RewardCounter);
        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.Equal(30f, level.timer);
        Assert.Equal(0f, Time.TimeScale);
        game.Frames(60);
        Assert.Equal(30f, level.timer);

        ((LocalAdsService)game.Host.Sdk.Ads).Screen.Close();
        game.Frames(2);
        Assert.False(game.Host.ApplicationPaused);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(60);
        Assert.InRange(level.timer, 28.9f, 29.1f);
    }
}
