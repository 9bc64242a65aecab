/*
 * Runs the splash scene on simulated time and checks what it does before the main menu takes over
 * at 4 s. That covers the screen size, consent, the analytics check, the ad manager, the language
 * and the loading bar, whose panel hides itself earlier, at 3 s. Timed tests step to just before
 * and just after a moment, so a change of speed or delay shows up on one side. Where the real
 * splash has too much in it, a test registers a bare scene holding only the component it needs.
 */
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Ads;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

public class SplashTests
{
    /// <summary>
    /// Width and height must both match: 2560 x 1440 is lowered to 1920 x 1080, while 2560 x 1600
    /// is kept. The desktop rows repeat sizes that are lowered on a phone, so there the platform
    /// alone decides.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 2560, 1440, 1920, 1080)]
    [InlineData(RuntimePlatform.Android, 1920, 1080, 1600, 900)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1280, 720, 1024, 576)]
    [InlineData(RuntimePlatform.Android, 2560, 1600, 2560, 1600)]
    [InlineData(RuntimePlatform.Android, 1920, 1200, 1920, 1200)]
    [InlineData(RuntimePlatform.Android, 1366, 768, 1366, 768)]
    [InlineData(RuntimePlatform.Android, 720, 1280, 720, 1280)]
    [InlineData(RuntimePlatform.Desktop, 1280, 720, 1280, 720)]
    [InlineData(RuntimePlatform.Desktop, 1920, 1080, 1920, 1080)]
    public void On_a_phone_only_the_three_exact_sizes_are_lowered_and_a_desktop_keeps_its_window(RuntimePlatform platform, int width, int height, int toWidth, int toHeight)
    {
        using var game = new FrontendGame();
        game.Device.Platform = platform;
        // Has to be set before the start, because the splash reads the size as it begins.
        game.Device.SetResolution(width, height, fullScreen: false);
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Frames(1);
        var splash = game.Host.FindObjectOfType<loadLevel>()!;
        // The splash remembers the size it found, not the lowered one.
        Assert.Equal((width, height), (splash.screenwidth, splash.screenHeight));
        Assert.Equal(new Resolution(toWidth, toHeight), game.Device.CurrentResolution);
        // The device starts windowed and goes full screen only together with a lowered size.
        // Comparing widths is enough, as each lowered row changes its width.
        Assert.Equal(toWidth != width, game.Device.FullScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_follows_4_s_in_whether_or_not_a_consent_manager_is_there(bool consent)
    {
        using var game = new FrontendGame();
        // This scene has the loading script and nothing else, so no consent is asked for and the
        // menu must still follow.
        game.Catalogue.Add("Bare Splash", SceneKind.Test, scene => scene.CreateObject("SplashScreen").AddComponent<loadLevel>());
        Assert.True(game.Host.Start(consent ? GameCatalogue.Splash : "Bare Splash"));
        // The two steps bracket the change: at 3.9 s the menu is not there yet, at 4.1 s it is.
        game.Seconds(3.9);
        Assert.NotEqual(GameCatalogue.MainMenu, Scenes.ActiveName);
        game.Seconds(0.2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        var service = (LocalConsentService)game.Host.Sdk.Consent;
        // Parameters are recorded only when consent was requested, which tells the two scenes
        // apart.
        Assert.Equal(consent, service.LastParameters is not null);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_splash_checks_the_analytics_service_once_as_the_game_starts()
    {
        using var game = new FrontendGame();
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        // Running on into the menu means a second check made there would be counted as well.
        game.Seconds(4.2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        Assert.Single(game.Log.Lines(LogLevel.Info), l => l == "AnalyticsStartup: checking the analytics service");
    }

    /// <summary>
    /// The ad manager exists in both cases; memory decides whether the menu links to it. With 512
    /// MB there is no link, PServicesDB is 1 and no interstitial is loaded.
    /// </summary>
    [Theory]
    [InlineData(4096, true)]
    [InlineData(512, false)]
    public void The_splash_starts_the_ad_manager_that_stays_for_the_whole_run_and_a_big_enough_menu_links_to_it(int memoryMb, bool linked)
    {
        using var game = new FrontendGame(memoryMb, withAds: true);
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Seconds(4.2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        Assert.NotNull(AdsCallerManager.Instance);
        // The type test is also false for null, so it covers a manager that has no menu at all.
        Assert.Equal(linked, AdsCallerManager.Instance!.Mmobj is MainMenuScript);
        Assert.Equal(linked ? 0 : 1, game.Get("PServicesDB"));
        Assert.Equal(linked, ((LocalAdsService)game.Host.Sdk.Ads).Loads.Any(l => l.Format == AdFormat.Interstitial));
    }

    [Fact]
    public void The_splash_bar_reaches_about_0_6_when_its_panel_hides_itself_at_3_s()
    {
        using var game = new FrontendGame();
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        var panel = game.Find("LoadingPanel");
        var bar = panel.GetComponentInChildren<Slider>()!;
        game.Seconds(2.95);
        Assert.True(panel.ActiveSelf);
        // The bar gains about 0.2 a second, so 2.95 s bring it to roughly 0.59.
        Assert.InRange(bar.Value, 0.56f, 0.6f);
        // The fill follows the value.
        game.Host.Ui.Layout();
        Assert.Equal(bar.Value, bar.FillRect!.ScreenRect.Width / bar.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Width, 2);
        game.Seconds(0.1);
        Assert.False(panel.ActiveSelf);
        // Hiding resets both the slider and the script's own value, ready for another showing.
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, panel.GetComponent<OFF_LoadingPanel>()!.Value);
    }

    [Fact]
    public void Shown_again_the_bar_runs_again_from_0_but_the_panel_stays()
    {
        using var game = new FrontendGame();
        SceneObject? panel = null;
        Slider? bar = null;
        game.Catalogue.Add("Loading Twice", SceneKind.Test, scene =>
        {
            panel = scene.CreateObject("Panel");
            bar = scene.CreateObject("Bar", panel).AddComponent<Slider>();
            panel.AddComponent<OFF_LoadingPanel>().handler = bar;
        });
        Assert.True(game.Host.Start("Loading Twice"));
        game.Seconds(3.1);
        Assert.False(panel!.ActiveSelf);
        // After the first run has hidden the panel, showing it again restarts the bar from 0: one
        // second gives about 0.2.
        panel.SetActive(true);
        game.Seconds(1);
        Assert.InRange(bar!.Value, 0.17f, 0.2f);
        // Now 4 s into the second showing, well past the 3 s at which the first one ended, and the
        // panel is still there.
        game.Seconds(3);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_bar_that_runs_to_0_93_jumps_back_to_0_and_stops()
    {
        using var game = new FrontendGame();
        Slider? bar = null;
        game.Catalogue.Add("Long Load", SceneKind.Test, scene =>
        {
            var panel = scene.CreateObject("Panel");
            bar = scene.CreateObject("Bar", panel).AddComponent<Slider>();
            var loading = panel.AddComponent<OFF_LoadingPanel>();
            loading.handler = bar;
            // Starting at 0.5 brings the bar to its limit before the panel's 3 s are up: 2 s add
            // about 0.4 and give 0.9, and the next 0.4 s would pass 0.93. The whole test lasts 2.8
            // s, so the drop to 0 comes from the limit and not from the hiding.
            loading.Value = 0.5f;
        });
        Assert.True(game.Host.Start("Long Load"));
        game.Seconds(2.0);
        Assert.InRange(bar!.Value, 0.88f, 0.93f);
        game.Seconds(0.4);
        Assert.Equal(0, bar.Value);
        // A further wait shows that the bar has stopped and does not climb again.
        game.Seconds(0.4);
        Assert.Equal(0, bar.Value);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "City bus driving, stop by stop", "Loading…")]
    [InlineData(SystemLanguage.ChineseSimplified, "城市公交驾驶", "加载中…")]
    public void The_splash_speaks_the_system_s_language_and_fits_the_window(SystemLanguage language, string tagline, string loading)
    {
        using var game = new FrontendGame(language: language);
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Frames(1);
        Assert.Equal(tagline, game.Find("Tagline").GetComponent<Label>()!.Text);
        Assert.Equal(loading, game.Find("Loading").GetComponent<Label>()!.Text);
        Assert.Equal("BUSLINE", game.Find("Title").GetComponent<Label>()!.Text);
        // A night sky behind the logo, not the outdoor sky of the levels.
        var camera = Engine.Rendering.Camera.Main!;
        Assert.Equal(Engine.Rendering.CameraClearFlags.SolidColor, camera.ClearFlags);
        // The three channels together stay under 0.3, which allows only a very dark colour.
        Assert.True(camera.BackgroundColor.R + camera.BackgroundColor.G + camera.BackgroundColor.B < 0.3f, camera.BackgroundColor.ToString());
        // One wide and one 4:3 window; after a new layout no widget may be cut off in either.
        foreach (var shape in new[] { new System.Numerics.Vector2(1280, 720), new System.Numerics.Vector2(800, 600) })
        {
            game.Host.Ui.ScreenSize = shape;
            game.Host.Ui.Layout();
            Assert.Equal(0, game.Host.Ui.ClippedWidgets());
        }
    }
}
