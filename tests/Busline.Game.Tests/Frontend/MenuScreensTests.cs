using System.Numerics;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>Every screen of the menu, in both languages and at three window shapes, as a player meets it.</summary>
public class MenuScreensTests
{
    /// <summary>
    /// The screens, each the clicks that open it from a fresh menu whose privacy notice was answered; "wait" lets the
    /// first hints come.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "MenuPanel", [] },
        { "MenuPanel", ["wait"] },
        { "LevelSelectionPanel", ["wait", "PlayButton"] },
        { "LevelSelectionPanel", ["PlayButton"] },
        { "LevelSelectionPanel", ["PlayButton", "Tab career"] },
        { "LevelSelectionPanel", ["PlayButton", "Tab fly"] },
        { "LevelSelectionPanel", ["PlayButton", "Tab parking"] },
        { "LevelSelectionPanel", ["PlayButton", "Tab custom"] },
        { "BusSelectionpanel", ["ShowroomButton"] },
        { "BusSelectionpanel", ["ShowroomButton", "Bus_NextBtn"] },
        { "BusSelectionpanel", ["ShowroomButton", "PassengerTab", "Bus_NextBtn", "Bus_NextBtn"] },
        { "SettingsPanel", ["SettingsButton"] },
        { "KeysPanel", ["SettingsButton", "KeysButton"] },
        { "ExitPanel", ["ExitButton"] },
        { "PrivacyPanel", ["PrivacyButton"] },
    };

    static readonly Vector2[] Shapes = [new(1280, 720), new(800, 600), new(2560, 1080)];

    static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    static bool Inside(Rect a, Rect b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.Right <= b.Right + 0.5f && a.Bottom <= b.Bottom + 0.5f;

    static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_has_its_texts_fits_the_window_and_each_button_takes_its_own_taps(string panel, string[] clicks)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Chinese })
        {
            using var game = Open(panel, clicks, language);
            var ui = game.Host.Ui;
            foreach (var shape in Shapes)
            {
                ui.ScreenSize = shape;
                ui.Layout();
                var at = $"{panel} after [{string.Join(", ", clicks)}] in {language} at {shape.X}x{shape.Y}";
                Assert.Equal(0, ui.ClippedWidgets());
                Assert.Equal(panel, ui.TopScope?.SceneObject.Name);

                // Every text drawn reads something, in the language of the screen; the keys panel's message line is
                // empty while there is nothing to say.
                var english = language == SystemLanguage.English;
                foreach (var g in ui.DrawList)
                {
                    if (g is not Label label || Path(label.SceneObject).Contains("KeysMessage", StringComparison.Ordinal)) continue;
                    Assert.False(string.IsNullOrWhiteSpace(label.Text), $"{at}: {Path(label.SceneObject)} is blank");
                    Assert.NotEqual(english ? "Chinese" : "English", label.SceneObject.Name);
                }

                // A caption spans its owner, and a card's fill covers the card but for its thin edge.
                foreach (var g in ui.DrawList)
                {
                    var parent = g.SceneObject.Parent?.GetComponent<RectTransform>()?.ScreenRect;
                    if (parent is not { } p) continue;
                    // The buy button's caption keeps to the left, clear of the price on the right.
                    if (g is Label buy && g.SceneObject.Parent!.Name == "BuyBtn" && g.SceneObject.Name is "English" or "Chinese")
                        Assert.True(buy.Alignment == TextAnchor.MiddleLeft && Inside(g.ScreenRect, p) && g.ScreenRect.X > p.X, $"{at}: the buy caption {g.ScreenRect}");
                    else if (g is Label && g.SceneObject.Name is "English" or "Chinese" or "Text")
                        Assert.True(Inside(g.ScreenRect, p) && g.ScreenRect.Width >= p.Width - 12 * g.Scale && g.ScreenRect.Height >= p.Height - 12 * g.Scale,
                            $"{at}: {Path(g.SceneObject)} {g.ScreenRect} does not span its owner {p}");
                    if (g.SceneObject.Name == "Fill" && g.SceneObject.Parent!.Name.EndsWith("Card", StringComparison.Ordinal))
                        Assert.True(Inside(g.ScreenRect, p) && g.ScreenRect.Width > p.Width - 6 * g.Scale && g.ScreenRect.Height > p.Height - 6 * g.Scale,
                            $"{at}: {Path(g.SceneObject)} {g.ScreenRect} does not fill {p}");
                }

                // Only the controls, the cards they sit on and the full-screen shades catch taps: a picture, a
                // plate or a hint never swallows a tap meant for what lies under it.
                foreach (var g in ui.DrawList)
                {
                    if (!g.RaycastTarget || g.SceneObject.GetComponent<Button>() != null || g.SceneObject.GetComponent<Slider>() != null) continue;
                    if (g.SceneObject.Name.EndsWith("Card", StringComparison.Ordinal)) continue;
                    if (g.ScreenRect.Width >= shape.X - 0.5f && g.ScreenRect.Height >= shape.Y - 0.5f) continue;
                    Assert.Fail($"{at}: {Path(g.SceneObject)} catches taps");
                }

                // The buttons of the screen on top: none over another, and a tap at the middle of each lands on it.
                var buttons = ui.DrawList.Where(g => g.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } &&
                    g.SceneObject.GetComponentInParent<FocusScope>() == ui.TopScope).ToList();
                Assert.True(buttons.Count >= 2, $"{at}: {buttons.Count} buttons");
                for (var i = 0; i < buttons.Count; i++)
                {
                    var r = buttons[i].ScreenRect;
                    var hit = ui.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                    Assert.True(hit?.SceneObject.GetComponentInParent<Button>() == buttons[i].SceneObject.GetComponent<Button>(),
                        $"{at}: a tap on {Path(buttons[i].SceneObject)} lands on {(hit is null ? "nothing" : Path(hit.SceneObject))}");
                    for (var j = i + 1; j < buttons.Count; j++)
                        Assert.False(Overlap(r, buttons[j].ScreenRect), $"{at}: {Path(buttons[i].SceneObject)} and {Path(buttons[j].SceneObject)} overlap");
                }
            }
        }
    }

    /// <summary>Opens a screen as <see cref="Screens"/> gives it (in English unless told), laid out at 1280 × 720.</summary>
    static FrontendGame Open(string panel, string[] clicks, SystemLanguage language = SystemLanguage.English)
    {
        var game = new FrontendGame(language: language);
        game.Set("Privacypolicy", 1);
        game.Menu();
        foreach (var click in clicks)
            if (click == "wait") game.Seconds(3.1);
            else Assert.True(game.Click(click), click);
        game.Frames(1);
        Assert.True(game.Shown(panel));
        game.Host.Ui.ScreenSize = new Vector2(1280, 720);
        game.Host.Ui.Layout();
        return game;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Everything_on_a_card_or_badge_lies_inside_it(string panel, string[] clicks)
    {
        using var game = Open(panel, clicks);
        var inCard = 0;
        foreach (var g in game.Host.Ui.DrawList)
        {
            var holder = g.SceneObject.Parent;
            while (holder != null && !holder.Name.EndsWith("Card", StringComparison.Ordinal) && holder.Name != "ScoreBadge") holder = holder.Parent;
            if (holder is null) continue;
            var box = holder.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(g.ScreenRect, box), $"{panel}: {Path(g.SceneObject)} {g.ScreenRect} sticks out of {holder.Name} {box}");
            inCard++;
        }
        Assert.True(inCard >= 3, $"{inCard} widgets on cards");
    }

    /// <summary>What each screen says, in English and in Chinese, besides its buttons' captions.</summary>
    public static TheoryData<string, string[], string[], string[]> Sayings => new()
    {
        { "MenuPanel", [], ["BUSLINE", "City bus driving, stop by stop"], ["BUSLINE", "城市公交驾驶，一站又一站"] },
        { "MenuPanel", ["wait"], ["◀  Tap PLAY to drive your first route"], ["◀  点击开始，驾驶第一条线路"] },
        { "LevelSelectionPanel", ["PlayButton"], ["Choose a level", "1", "8", "Level 1", "Coming soon"], ["选择关卡", "1", "8", "第1关", "即将推出"] },
        { "LevelSelectionPanel", ["wait", "PlayButton"], ["Tap a level to drive it"], ["点击关卡开始驾驶"] },
        { "BusSelectionpanel", ["ShowroomButton", "Bus_NextBtn"], ["Showroom", "★", "1000", "2 / 3"], ["展厅", "★", "1000", "2 / 3"] },
        {
            "SettingsPanel", ["SettingsButton"],
            ["Settings", "Language", "Sound", "Vibration", "Controls", "Buttons", "◀", "▶", "On-screen controls", "Steering", "Master volume", "Music", "Effects", "Graphics", "Display", "Window size", "Keys and pad"],
            ["设置", "语言", "声音", "振动", "操控方式", "按钮", "◀", "▶", "屏幕按键", "转向灵敏度", "主音量", "音乐", "音效", "画质", "显示", "窗口大小", "按键与手柄"]
        },
        { "KeysPanel", ["SettingsButton", "KeysButton"], ["Keys and pad", "Key", "Pad", "Accelerate", "Steer right"], ["按键与手柄", "按键", "手柄", "加速", "右转"] },
        { "ExitPanel", ["ExitButton"], ["Leave Busline?"], ["要退出游戏吗？"] },
        {
            "PrivacyPanel", ["PrivacyButton"],
            ["Your privacy", "Busline keeps your progress on this device and shows ads, which may use information about your device. Our privacy policy tells what is collected and why."],
            ["您的隐私", "BUSLINE 会在本设备上保存您的游戏进度，并展示可能使用设备信息的广告。我们的隐私政策说明了收集哪些信息以及原因。"]
        },
    };

    [Theory]
    [MemberData(nameof(Sayings))]
    public void Every_screen_says_what_it_is_about_in_the_player_s_language(string panel, string[] clicks, string[] english, string[] chinese)
    {
        foreach (var (language, texts) in new[] { (SystemLanguage.English, english), (SystemLanguage.Chinese, chinese) })
        {
            using var game = Open(panel, clicks, language);
            game.Set("Score", 0);
            var shown = game.Host.Ui.DrawList.OfType<Label>().Where(l => l.ScreenRect.Width > 0).Select(l => l.Text).ToHashSet();
            foreach (var text in texts) Assert.True(shown.Contains(text), $"{panel} in {language} does not say \"{text}\"");
        }
    }
}
