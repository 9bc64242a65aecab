using System.Numerics;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>The menu's smaller parts: its quit dialogs, tabs, pointers, panels' sounds, the loading card and its stage.</summary>
public class MenuPiecesTests
{
    static string Text(SceneObject o) => o.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(0, "Leave Busline?", "Quit", "Keep playing")]
    [InlineData(1, "要退出游戏吗？", "退出", "继续游戏")]
    public void Away_from_the_menu_the_quit_dialog_is_built_once_in_the_stored_language(int language, string question, string quit, string stay)
    {
        using var game = new FrontendGame();
        game.Set("Language", language);
        Assert.True(game.Host.Start(DriveYard.Name));
        game.Frames(1);
        QuitDialog.Open();
        var dialog = game.Find(QuitDialog.Name);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(question, Text(game.Find("Question")));
        Assert.Equal(quit, Text(game.Find("QuitYes").FindChild("Text")!));
        Assert.Equal(stay, Text(game.Find("QuitNo").FindChild("Text")!));
        Assert.True(game.Click("QuitNo"));
        Assert.False(dialog.ActiveInHierarchy);
        // Opened again, the same dialog comes back.
        QuitDialog.Open();
        Assert.Same(dialog, game.Find(QuitDialog.Name));
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Single(game.Host.ActiveScene.Roots, o => o.Name == QuitDialog.Name);
        Assert.True(game.Click("QuitYes"));
        game.Frames(1);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void In_the_menu_the_quit_dialog_is_the_menu_s_own_exit_panel()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        game.Menu();
        QuitDialog.Open();
        Assert.True(game.Shown("ExitPanel"));
        Assert.False(game.Shown("MenuPanel"));
        Assert.Null(game.Host.Find(QuitDialog.Name, includeInactive: true));
    }

    [Fact]
    public void The_privacy_notice_s_quit_ends_the_game()
    {
        using var game = new FrontendGame();
        game.Menu();
        Assert.True(game.Click("PrivacyQuit"));
        game.Frames(1);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void A_tab_lights_itself_shows_its_page_and_clicks()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        var menu = game.Menu();
        game.Click("PlayButton");
        var tabs = game.Find("LevelCard").GetComponent<TabGroup>()!;
        var names = MainMenuScene.Lists.Append("custom").ToArray();
        for (var t = names.Length - 1; t >= 0; t--)
        {
            var clicks = menu.buttonClickSound!.PlaySerial;
            Assert.True(game.Click(MainMenuScene.TabName(names[t])));
            Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
            Assert.Equal(t, tabs.Current);
            Assert.Equal(names.Select((_, i) => i == t ? tabs.On : tabs.Off), tabs.Tabs.Select(i => i.Color));
            Assert.Equal(names.Select((n, i) => i == t), names.Select(n => game.Shown("Levels " + n)));
        }
        Assert.NotEqual(tabs.On, tabs.Off);
    }

    [Fact]
    public void Back_from_the_level_selection_clicks_and_returns_to_the_menu_panel()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        var menu = game.Menu();
        game.Click("PlayButton");
        var clicks = menu.buttonClickSound!.PlaySerial;
        Assert.True(game.Click("LevelBack"));
        Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
        Assert.True(game.Shown("MenuPanel"));
        Assert.False(game.Shown("LevelSelectionPanel"));
        game.Click("SettingsButton");
        clicks = menu.buttonClickSound.PlaySerial;
        Assert.True(game.Click("SettingsDone"));
        Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
        Assert.False(game.Shown("SettingsPanel"));
    }

    [Fact]
    public void The_pointer_bobs_round_its_place_on_the_real_clock_even_in_a_paused_menu()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        var menu = game.Menu();
        game.Click("PlayButton");
        var rect = menu.HighlitedImg!.GetComponent<RectTransform>()!;
        var rest = new Vector2(0, -30);
        Time.TimeScale = 0;
        var heights = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            game.Frames(1);
            Assert.Equal(rest.X, rect.AnchoredPosition.X);
            heights.Add(rect.AnchoredPosition.Y - rest.Y);
        }
        Assert.InRange(heights.Min(), -8.01f, -7.5f);
        Assert.InRange(heights.Max(), 7.5f, 8.01f);
    }

    [Fact]
    public void More_games_opens_its_page_only_when_one_is_set()
    {
        using var game = new FrontendGame();
        var opened = new List<Uri>();
        game.Device.UrlLauncher = new Launcher(opened);
        var menu = game.Menu();
        menu.MoreButton();
        Assert.Empty(opened);
        menu.MoreGamesUrl = "https://example.org/games";
        menu.MoreButton();
        Assert.Equal([new Uri("https://example.org/games")], opened);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_menu_comes_back_at_full_volume_and_full_speed_from_a_level_left_paused()
    {
        using var game = new FrontendGame();
        Assert.True(game.Host.Start(DriveYard.Name));
        game.Frames(1);
        Engine.Audio.AudioListener.Volume = 0;
        Time.TimeScale = 0;
        game.Menu();
        Assert.Equal(1, Engine.Audio.AudioListener.Volume);
        Assert.Equal(1, Time.TimeScale);
    }

    sealed class Launcher(List<Uri> opened) : IUrlLauncher
    {
        public void Launch(Uri address) => opened.Add(address);
    }

    [Theory]
    [InlineData(512, false)]
    [InlineData(513, true)]
    public void Only_a_device_above_512_MB_links_the_menu_to_the_ad_manager(int memoryMb, bool linked)
    {
        using var game = new FrontendGame(memoryMb, withAds: true);
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Seconds(4.2);
        Assert.Equal(linked, AdsCallerManager.Instance!.Mmobj is MainMenuScript);
    }

    [Fact]
    public void A_tap_on_the_loading_card_takes_it_away()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        menu.LoadingPanel!.SetActive(true);
        Assert.True(game.Click("LoadingPanel"));
        Assert.False(game.Shown("LoadingPanel"));
    }

    [Fact]
    public void The_loading_card_turns_twelve_dots_says_loading_and_either_stop_call_takes_it_away()
    {
        using var game = new FrontendGame(language: SystemLanguage.Chinese);
        var menu = game.Menu();
        menu.LoadingSpinner!.Dots = 3;
        game.Click("PrivacyAccept");
        game.Click("PlayButton");
        game.Click("Level first 1");
        Assert.Equal(12, menu.LoadingSpinner.Dots);
        Assert.Equal("加载中…", Text(game.Find("LoadingText").FindChild("Chinese")!));
        Assert.Equal("Loading…", Text(game.Find("LoadingText").FindChild("English")!));
        foreach (var stop in new Action[] { menu.laodingScreen, menu.laodingScreen2 })
        {
            menu.LoadingPanel!.SetActive(true);
            menu.LoadingSpinner.Enabled = true;
            stop();
            Assert.False(menu.LoadingPanel.ActiveSelf);
            Assert.False(menu.LoadingSpinner.Enabled);
        }
    }

    [Fact]
    public void A_loading_card_not_carried_stays_when_nothing_loads()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Frames(3);
        Assert.False(menu.LoadingScreen!.IsDestroyed);
        Assert.NotNull(game.Host.Find("LoadingCanvas", includeInactive: true));
    }

    [Fact]
    public void The_garage_ring_with_no_models_does_nothing()
    {
        using var game = new FrontendGame();
        GarageManager? garage = null;
        game.Catalogue.Add("Empty Garage", SceneKind.Test, scene => garage = scene.CreateObject("Garage").AddComponent<GarageManager>());
        Assert.True(game.Host.Start("Empty Garage"));
        garage!.Bus_NextBtn();
        garage.Bus_BackBtn();
        Assert.Equal(0, garage.CurrentBusIndex);
    }
    [Fact]
    public void The_chosen_bus_turns_on_its_stand_in_view_beside_the_showroom_card_in_a_dark_lit_hall()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Click("PrivacyAccept");
        game.Click("ShowroomButton");
        game.Frames(1);
        var camera = Engine.Rendering.Camera.Main!;
        Assert.Equal("Main Camera", camera.SceneObject.Name);
        var bus = menu.SchoolBuses[0].Transform;
        var card = game.Find("ShowroomCard").GetComponent<RectTransform>()!.ScreenRect;
        var onScreen = camera.WorldToScreenPoint(bus.Position + new Vector3(0, 1.5f, 0), 1280, 720);
        Assert.InRange(onScreen.X, card.Right, 1280 - 100);
        Assert.InRange(onScreen.Y, 100, 720 - 100);
        Assert.InRange(onScreen.Z, 10, camera.FarClipPlane);

        // The stand turns the bus by 16° a second.
        var before = bus.Forward;
        game.Seconds(1);
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, bus.Forward), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, 15, 17);

        // The hall: its own sky and fog, not the outdoor defaults, and a key light shining down on the stand.
        var outdoor = new Engine.Rendering.SceneLighting();
        Assert.NotSame(Engine.Rendering.SceneLighting.DefaultSky, Engine.Rendering.RenderSettings.Skybox);
        Assert.NotEqual(outdoor.AmbientColor, Engine.Rendering.RenderSettings.AmbientLight);
        Assert.NotEqual(outdoor.FogColor, Engine.Rendering.RenderSettings.FogColor);
        Assert.InRange(Engine.Rendering.RenderSettings.FogStartDistance, onScreen.Z, Engine.Rendering.RenderSettings.FogEndDistance - 1);
        Assert.True(Engine.Rendering.RenderSettings.FogEndDistance < outdoor.FogEnd);
        var light = game.Host.FindObjectOfType<Engine.Rendering.Light>()!;
        Assert.True(light.Intensity > 1);
        Assert.True(light.Transform.Forward.Y < -0.5f, $"the light points {light.Transform.Forward}");
    }

    [Fact]
    public void The_menu_music_starts_by_itself_loops_and_follows_the_music_volume()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        var music = menu.SoundObject!.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Same(Engine.Audio.GeneratedClips.MenuMusic, music.Clip);
        game.Host.Audio.MusicVolume = 0.5f;
        Assert.Equal(0.35f * 0.5f, game.Host.Audio.VolumeOf(music), 3);
        Assert.Same(Engine.Audio.GeneratedClips.ButtonClick, menu.buttonClickSound!.Clip);
        Assert.False(menu.buttonClickSound.IsPlaying);
    }

    [Fact]
    public void The_stand_is_a_rimmed_disc_under_every_model_and_the_fly_list_has_the_winged_bus()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        var turntable = game.Find("Turntable");
        var discs = turntable.Children.Where(c => c.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh == Engine.Rendering.Mesh.Cylinder).ToList();
        Assert.Equal(["Stand Rim", "Stand"], discs.Select(d => d.Name));
        // The rim shows round the stand's top; the buses stand on the top.
        Assert.True(discs[0].Transform.LocalScale.X > discs[1].Transform.LocalScale.X);
        var top = discs[1].Transform.Position.Y + discs[1].Transform.LocalScale.Y;
        Assert.All(menu.SchoolBuses.Concat(menu.PassengerBuses).Concat(menu.Fly_SchoolBuses), b =>
        {
            Assert.Same(turntable, b.Parent!.Parent);
            Assert.Equal(top, b.Transform.Position.Y, 2);
        });
        var fly = Assert.Single(menu.Fly_SchoolBuses);
        Assert.NotNull(fly.FindChild("Wings"));
        Assert.False(fly.ActiveSelf);
        // The keys' help is on the menu too.
        Assert.NotNull(game.Host.Find("KeyHelpCard", includeInactive: true));
    }

    [Fact]
    public void The_showroom_lights_its_list_s_tab_and_covers_the_panel_it_was_opened_from()
    {
        using var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        game.Menu();
        Engine.Rendering.Color Tab(string name) => game.Find(name).GetComponent<Image>()!.Color;
        Assert.False(game.Shown("PlayHint"));
        Assert.True(game.Click("ShowroomButton"));
        Assert.False(game.Shown("MenuPanel"));
        Assert.Equal((MenuUi.Blue, MenuUi.Slate), (Tab("SchoolTab"), Tab("PassengerTab")));
        Assert.True(game.Click("PassengerTab"));
        Assert.Equal((MenuUi.Slate, MenuUi.Blue), (Tab("SchoolTab"), Tab("PassengerTab")));
        Assert.True(game.Click("ShowroomBack"));
        Assert.True(game.Shown("MenuPanel"));

        Assert.True(game.Click("PlayButton"));
        Assert.False(game.Shown("LevelHint"));
        Assert.True(game.Click("ChangeBus"));
        Assert.False(game.Shown("LevelSelectionPanel"));
        // Opened again, the showroom keeps the list last looked at, its tab lit.
        Assert.Equal((MenuUi.Slate, MenuUi.Blue), (Tab("SchoolTab"), Tab("PassengerTab")));
        Assert.True(game.Click("SchoolTab"));
        Assert.Equal((MenuUi.Blue, MenuUi.Slate), (Tab("SchoolTab"), Tab("PassengerTab")));
    }
}
