using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Ui;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

public class MainMenuScriptTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_menu_panel_with_the_default_settings()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();

        Assert.True(game.Shown("MenuPanel"));
        Assert.False(game.Shown("LevelSelectionPanel"));
        Assert.True(menu.soundcontrol);
        Assert.True(game.Shown("soundObject"));
        Assert.False(menu.VibrationControl);
        Assert.True(menu.VibrationOffButton!.ActiveSelf);
        Assert.False(menu.VibrationOnButton!.ActiveSelf);
        Assert.Equal(0, menu.Controls);
        Assert.Equal([true, false, false], new[] { menu.ButtonControls!, menu.Steeringcontrols!, menu.TiltControls! }.Select(o => o.ActiveSelf));
        Assert.Equal("0", menu.Score_Show!.Text);
        Assert.True(menu.HighlitedImg!.ActiveSelf);
        Assert.True(menu.towHighlitedImg!.ActiveSelf);
        Assert.False(menu.towHighlitedImg2!.ActiveSelf);
        Assert.True(menu.TowModeBtn!.GetComponent<Button>()!.Interactable);
        Assert.False(menu.TowModeLock!.ActiveSelf);
        Assert.True(menu.FlyModeBtn!.GetComponent<Button>()!.Interactable);
        Assert.False(menu.FlyModeLock!.ActiveSelf);
        foreach (var list in MainMenuScene.Lists) Assert.Equal([1], game.Open(list));
        // The first school bus stands on the turntable, and only it.
        Assert.Equal([true, false, false], menu.SchoolBuses.Select(b => b.ActiveSelf));
        Assert.All(menu.PassengerBuses.Concat(menu.Fly_SchoolBuses), b => Assert.False(b.ActiveSelf));
        Assert.True(game.Shown("PrivacyPanel"));
        Assert.Equal(0, Device.VSyncCount);
        Assert.Equal(60, Device.TargetFrameRate);
        Assert.Equal(0, game.Get("Language"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_Chinese_system_is_stored_at_every_creation_while_the_texts_keep_the_scene_s_variants()
    {
        using var game = new FrontendGame(language: SystemLanguage.ChineseTraditional);
        var menu = game.Menu();
        Assert.Equal(1, game.Get("Language"));
        Assert.False(menu.isEnglish);
        var play = game.Find("PlayButton");
        Assert.True(play.FindChild("Chinese")!.ActiveSelf);
        Assert.False(play.FindChild("English")!.ActiveSelf);

        menu.ChangeLanguage(true);
        Assert.Equal(0, game.Get("Language"));
        Assert.True(play.FindChild("English")!.ActiveSelf);
        Assert.False(play.FindChild("Chinese")!.ActiveSelf);
        Assert.All(menu.English, o => Assert.True(o.ActiveSelf));

        menu = game.Menu();
        Assert.Equal(1, game.Get("Language"));
        Assert.Equal(SystemLanguage.ChineseTraditional, MainMenuScript.SL);
        play = game.Find("PlayButton");
        Assert.True(play.FindChild("Chinese")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    // The list has only four levels yet: a count beyond them opens what there is.
    [InlineData(9, new[] { 1, 2, 3, 4 })]
    public void The_first_list_opens_from_entry_2_up_to_its_count(int unlocked, int[] open)
    {
        using var game = new FrontendGame();
        game.Set("UnlockedLevels", unlocked);
        game.Menu();
        Assert.Equal(open, game.Open("first"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_career_fly_and_parking_lists_open_by_their_own_counts()
    {
        using var game = new FrontendGame();
        game.Set("UnlockedTowLevels", 2);
        game.Set("UnlockedFlyLevels", 5);
        game.Set("parkinglevels", 2);
        game.Menu();
        // Completing level n counts a mode list up to n, which opens level n + 1.
        Assert.Equal([1, 2, 3], game.Open("career"));
        // Fly has one level built: the rest of its places are still to come, whatever the count.
        Assert.Equal([1], game.Open("fly"));
        // Parking has two levels built here.
        Assert.Equal([1, 2], game.Open("parking"));
        Assert.Equal([1], game.Open("first"));
    }

    [Theory]
    [InlineData(0, 0, true, true, false)]
    [InlineData(1, 2, false, false, true)]
    [InlineData(3, 1, false, false, false)]
    public void The_pointers_show_for_counts_0_and_2(int levels, int tow, bool first, bool towPointer, bool towPointer2)
    {
        using var game = new FrontendGame();
        game.Set("UnlockedLevels", levels);
        game.Set("UnlockedTowLevels", tow);
        var menu = game.Menu();
        Assert.Equal((first, towPointer, towPointer2), (menu.HighlitedImg!.ActiveSelf, menu.towHighlitedImg!.ActiveSelf, menu.towHighlitedImg2!.ActiveSelf));
    }

    [Fact]
    public void NextS_opens_the_level_selection_once()
    {
        using var game = new FrontendGame();
        game.Set("NextS", 1);
        game.Menu();
        Assert.True(game.Shown("LevelSelectionPanel"));
        Assert.False(game.Shown("MenuPanel"));
        Assert.Equal(0, game.Get("NextS"));

        game.Menu();
        Assert.True(game.Shown("MenuPanel"));
        Assert.False(game.Shown("LevelSelectionPanel"));
    }

    [Fact]
    public void The_sound_toggle_clicks_before_it_mutes_and_not_when_it_unmutes()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        var click = menu.buttonClickSound!;
        Assert.True(game.Click("SettingsButton"));
        Assert.Equal(1, click.PlaySerial);

        Assert.True(game.Click("SoundOn"));
        Assert.Equal(2, click.PlaySerial);
        Assert.False(menu.soundcontrol);
        Assert.Equal(1, game.Get("SoundControls"));
        Assert.False(game.Find("soundObject").ActiveSelf);
        Assert.True(menu.SoundOff!.ActiveSelf);
        Assert.False(menu.SoundOn!.ActiveSelf);

        Assert.True(game.Click("SoundOff"));
        Assert.Equal(2, click.PlaySerial);
        Assert.True(menu.soundcontrol);
        Assert.Equal(0, game.Get("SoundControls"));
        Assert.True(game.Find("soundObject").ActiveSelf);

        // Stored off, the next menu opens muted, and its buttons make no sound.
        game.Set("SoundControls", 1);
        menu = game.Menu();
        Assert.False(menu.soundcontrol);
        Assert.False(game.Find("soundObject").ActiveSelf);
        game.Click("SettingsButton");
        Assert.Equal(0, menu.buttonClickSound!.PlaySerial);
    }

    [Fact]
    public void The_vibration_toggle_is_only_shown_and_stored()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        game.Click("SettingsButton");
        game.Click("VibrationOffButton");
        Assert.Equal(1, game.Get("VibrationControls"));
        Assert.True(menu.VibrationOnButton!.ActiveSelf);
        Assert.False(menu.VibrationOffButton!.ActiveSelf);
        game.Click("VibrationOnButton");
        Assert.Equal(0, game.Get("VibrationControls"));
        Assert.True(menu.VibrationOffButton.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(0, false, 0)]
    // A stored value out of range reads as the buttons.
    [InlineData(7, false, 0)]
    public void The_scheme_chooser_steps_and_stops_at_its_ends(int stored, bool forward, int expected)
    {
        using var game = new FrontendGame();
        game.Set("Controls", stored);
        var menu = game.Menu();
        game.Click("SettingsButton");
        var clicks = menu.buttonClickSound!.PlaySerial;
        Assert.True(game.Click(forward ? "ControlsNext" : "ControlsBack"));
        Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
        Assert.Equal(expected, menu.Controls);
        Assert.Equal(stored == 7 ? 7 : expected, game.Get("Controls"));
        Assert.Equal([expected == 0, expected == 1, expected == 2], new[] { menu.ButtonControls!, menu.Steeringcontrols!, menu.TiltControls! }.Select(o => o.ActiveSelf));
    }

    [Theory]
    [InlineData(512, 0)]
    [InlineData(2048, 0)]
    [InlineData(2049, 2)]
    [InlineData(3072, 2)]
    [InlineData(3073, 5)]
    public void Quality_follows_the_memory_size(int memoryMb, int quality)
    {
        using var game = new FrontendGame(memoryMb);
        Device.QualityLevel = 3;
        game.Menu();
        Assert.Equal(quality, Device.QualityLevel);
    }

    [Fact]
    public void Pausing_the_application_in_the_menu_stops_game_time_and_resuming_restarts_it()
    {
        using var game = new FrontendGame();
        game.Menu();
        game.Host.SetApplicationPaused(true);
        Assert.Equal(0, Time.TimeScale);
        game.Host.SetApplicationPaused(false);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void The_exit_dialog_swaps_with_the_menu_and_yes_quits()
    {
        using var game = new FrontendGame();
        game.Menu();
        Assert.True(game.Click("ExitButton"));
        Assert.True(game.Shown("ExitPanel"));
        Assert.False(game.Shown("MenuPanel"));
        Assert.True(game.Click("ExitNo"));
        Assert.False(game.Shown("ExitPanel"));
        Assert.True(game.Shown("MenuPanel"));
        game.Click("ExitButton");
        Assert.True(game.Click("ExitYes"));
        game.Frames(1);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void The_privacy_notice_stays_away_once_answered_and_its_link_opens_the_policy()
    {
        using var game = new FrontendGame();
        var opened = new List<Uri>();
        game.Device.UrlLauncher = new Launcher(opened);
        game.Menu();
        Assert.True(game.Click("PrivacyLink"));
        Assert.Equal([new Uri(GameLinks.PrivacyPolicy)], opened);
        Assert.Equal(1, game.Get("Privacypolicy"));
        Assert.True(game.Shown("PrivacyPanel"));
        Assert.True(game.Click("PrivacyAccept"));
        Assert.False(game.Shown("PrivacyPanel"));

        game.Menu();
        Assert.False(game.Shown("PrivacyPanel"));
        // Reopened from the menu's own link.
        Assert.True(game.Click("PrivacyButton"));
        Assert.True(game.Shown("PrivacyPanel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_settings_open_on_the_stored_scheme_s_picture_alone(int stored)
    {
        using var game = new FrontendGame();
        game.Set("Controls", stored);
        game.Set("Privacypolicy", 1);
        game.Menu();
        Assert.True(game.Click("SettingsButton"));
        Assert.Equal([stored == 0, stored == 1, stored == 2], new[] { "ButtonControls", "Steeringcontrols", "TiltControls" }.Select(game.Shown));
    }

    [Fact]
    public void Accepting_the_privacy_notice_alone_keeps_it_away_and_the_vibration_toggle_clicks()
    {
        using var game = new FrontendGame();
        var menu = game.Menu();
        Assert.True(game.Click("PrivacyAccept"));
        Assert.Equal(1, game.Get("Privacypolicy"));
        game.Menu();
        Assert.False(game.Shown("PrivacyPanel"));

        menu = game.Host.FindObjectOfType<MainMenuScript>()!;
        Assert.True(game.Click("SettingsButton"));
        var clicks = menu.buttonClickSound!.PlaySerial;
        Assert.True(game.Click(menu.VibrationControl ? "VibrationOnButton" : "VibrationOffButton"));
        Assert.Equal(clicks + 1, menu.buttonClickSound.PlaySerial);
    }

    sealed class Launcher(List<Uri> opened) : IUrlLauncher
    {
        public void Launch(Uri address) => opened.Add(address);
    }
}
