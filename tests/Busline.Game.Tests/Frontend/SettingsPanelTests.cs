using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Game.Tests.Frontend;

/// <summary>The settings panel's rows: what each shows for a stored value, where its steps stop, and what a step stores.</summary>
public class SettingsPanelTests
{
    static FrontendGame Panel(params (string Key, int Value)[] stored)
    {
        var game = new FrontendGame();
        game.Set("Privacypolicy", 1);
        foreach (var (key, value) in stored) game.Set(key, value);
        game.Menu();
        Assert.True(game.Click("SettingsButton"));
        return game;
    }

    static (string, string) Shown(FrontendGame game, string row)
    {
        var plate = game.Find(row + "Value");
        return (plate.FindChild("English")!.GetComponent<Label>()!.Text, plate.FindChild("Chinese")!.GetComponent<Label>()!.Text);
    }

    public static TheoryData<string, int, string, int, string, string> Choosers => new()
    {
        { "TouchControls", 0, "Next", 1, "Always", "总是显示" },
        { "TouchControls", 1, "Next", 2, "Never", "从不显示" },
        { "TouchControls", 2, "Next", 2, "Never", "从不显示" },
        { "TouchControls", 1, "Back", 0, "Auto", "自动" },
        { "TouchControls", 0, "Back", 0, "Auto", "自动" },
        { "GraphicsQuality", -1, "Back", -1, "Auto", "自动" },
        { "GraphicsQuality", -1, "Next", 0, "Fastest", "最快" },
        { "GraphicsQuality", 0, "Next", 1, "Fast", "快速" },
        { "GraphicsQuality", 1, "Next", 2, "Simple", "简单" },
        { "GraphicsQuality", 2, "Next", 3, "Good", "良好" },
        { "GraphicsQuality", 3, "Next", 4, "Beautiful", "精美" },
        { "GraphicsQuality", 4, "Next", 5, "Fantastic", "极致" },
        { "GraphicsQuality", 5, "Next", 5, "Fantastic", "极致" },
        { "GraphicsQuality", 0, "Back", -1, "Auto", "自动" },
        { "Fullscreen", 0, "Next", 1, "Full screen", "全屏" },
        { "Fullscreen", 1, "Next", 1, "Full screen", "全屏" },
        { "Fullscreen", 1, "Back", 0, "Window", "窗口" },
        { "Fullscreen", 0, "Back", 0, "Window", "窗口" },
    };

    static string Row(string key) => key switch { "GraphicsQuality" => "Graphics", "Fullscreen" => "Display", _ => key };

    [Theory]
    [MemberData(nameof(Choosers))]
    public void A_chooser_steps_by_one_stops_at_its_ends_and_names_its_value_in_both_languages(string key, int stored, string button, int expected, string en, string zh)
    {
        using var game = Panel((key, stored));
        var click = game.Host.FindObjectOfType<Busline.Game.Frontend.MainMenuScript>()!.buttonClickSound!;
        var clicks = click.PlaySerial;
        Assert.True(game.Click(Row(key) + button));
        Assert.Equal(clicks + 1, click.PlaySerial);
        Assert.Equal(expected, game.Get(key));
        Assert.Equal((en, zh), Shown(game, Row(key)));
    }

    [Theory]
    // Nothing stored, or a size not in the list, shows the default size and steps from it.
    [InlineData(0, 0, "Next", "1366 × 768", 1366, 768)]
    [InlineData(1000, 700, "Back", "1024 × 768", 1024, 768)]
    [InlineData(1024, 768, "Back", "800 × 600", 800, 600)]
    [InlineData(800, 600, "Back", "800 × 600", 800, 600)]
    [InlineData(2560, 1080, "Next", "2560 × 1440", 2560, 1440)]
    [InlineData(2560, 1440, "Next", "2560 × 1440", 2560, 1440)]
    public void The_window_size_steps_through_the_offered_sizes(int width, int height, string button, string shown, int toWidth, int toHeight)
    {
        using var game = width == 0 ? Panel() : Panel(("WindowWidth", width), ("WindowHeight", height));
        Assert.True(game.Click("WindowSize" + button));
        Assert.Equal((shown, shown), Shown(game, "WindowSize"));
        Assert.Equal((toWidth, toHeight), (game.Get("WindowWidth"), game.Get("WindowHeight")));
    }

    [Theory]
    [InlineData("MasterVolume", 100, "Up", 100, "100")]
    [InlineData("MasterVolume", 95, "Up", 100, "100")]
    [InlineData("MusicVolume", 50, "Down", 40, "40")]
    [InlineData("MusicVolume", 5, "Down", 0, "0")]
    [InlineData("EffectsVolume", 0, "Down", 0, "0")]
    [InlineData("EffectsVolume", 0, "Up", 10, "10")]
    [InlineData("SteeringSensitivity", 100, "Up", 125, "125%")]
    [InlineData("SteeringSensitivity", 190, "Up", 200, "200%")]
    [InlineData("SteeringSensitivity", 40, "Down", 25, "25%")]
    [InlineData("SteeringSensitivity", 25, "Down", 25, "25%")]
    public void A_stepper_steps_and_holds_at_its_bounds(string key, int stored, string button, int expected, string shown)
    {
        using var game = Panel((key, stored));
        var row = key == "SteeringSensitivity" ? "Steering" : key;
        var click = game.Host.FindObjectOfType<Busline.Game.Frontend.MainMenuScript>()!.buttonClickSound!;
        var clicks = click.PlaySerial;
        Assert.True(game.Click(row + button));
        Assert.Equal(clicks + 1, click.PlaySerial);
        Assert.Equal(expected, game.Get(key));
        Assert.Equal(shown, game.Find(row + "Value").GetComponent<Label>()!.Text);
        var bar = game.Find(row + "Bar");
        Assert.Equal(expected, bar.GetComponent<Slider>()!.Value);
        // The bar's fill shows the value's place between the row's bounds.
        game.Frames(1);
        var (min, max) = row == "Steering" ? (25f, 200f) : (0f, 100f);
        var track = bar.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((expected - min) / (max - min), bar.FindChild("Fill")!.GetComponent<RectTransform>()!.ScreenRect.Width / track.Width, 2);
    }

    [Theory]
    [InlineData("MusicVolume", 0.304f, 30, "30")]
    [InlineData("Steering", 0.2f, 60, "60%")]
    public void Dragging_a_bar_sets_its_value_at_once_to_the_nearest_whole_number(string row, float at, int expected, string shown)
    {
        using var game = Panel();
        var mouse = new Pointer();
        game.Host.Input.Source = mouse;
        game.Frames(1);
        var bar = game.Find(row + "Bar").GetComponent<RectTransform>()!.ScreenRect;
        mouse.At = new Vector2(bar.X + bar.Width * at, bar.Y + bar.Height / 2);
        mouse.Down = true;
        game.Frames(2);
        mouse.Down = false;
        game.Frames(1);
        Assert.Equal(expected, game.Get(row == "Steering" ? "SteeringSensitivity" : row));
        Assert.Equal(shown, game.Find(row + "Value").GetComponent<Label>()!.Text);
        if (row == "MusicVolume") Assert.Equal(0.3f, game.Host.Audio.MusicVolume, 3);
    }

    [Fact]
    public void The_panel_reads_the_store_again_each_time_it_opens()
    {
        using var game = Panel();
        Assert.Equal("100", game.Find("MasterVolumeValue").GetComponent<Label>()!.Text);
        Assert.True(game.Click("SettingsDone"));
        Assert.False(game.Shown("SettingsPanel"));
        game.Set("MasterVolume", 70);
        game.Set("TouchControls", 2);
        Assert.True(game.Click("SettingsButton"));
        Assert.Equal("70", game.Find("MasterVolumeValue").GetComponent<Label>()!.Text);
        Assert.Equal(("Never", "从不显示"), Shown(game, "TouchControls"));
    }

    [Fact]
    public void The_language_in_use_is_lit_under_its_button_and_the_panel_s_policy_link_opens_the_policy()
    {
        using var game = Panel();
        bool Lit(string button) => game.Find(button).FindChild("Chosen")!.ActiveSelf;
        Assert.True(Lit("EnglishButton") && !Lit("ChineseButton"));
        Assert.True(game.Click("ChineseButton"));
        Assert.True(Lit("ChineseButton") && !Lit("EnglishButton"));
        Assert.Equal(1, game.Get("Language"));
        Assert.True(game.Find("SettingsTitle").FindChild("Chinese")!.ActiveSelf);
        Assert.True(game.Click("EnglishButton"));
        Assert.True(Lit("EnglishButton") && !Lit("ChineseButton"));

        var opened = new List<Uri>();
        game.Device.UrlLauncher = new Launcher(opened);
        Assert.True(game.Click("SettingsPrivacy"));
        Assert.Equal([new Uri(Busline.Game.GameLinks.PrivacyPolicy)], opened);
    }

    sealed class Launcher(List<Uri> opened) : Engine.Devices.IUrlLauncher
    {
        public void Launch(Uri address) => opened.Add(address);
    }

    sealed class Pointer : IInputSource
    {
        public Vector2 At;
        public bool Down;

        public void Poll(InputFrame frame, long frameNumber)
        {
            frame.MousePosition = At;
            frame.SetMouse(MouseButton.Left, Down);
        }
    }
}
