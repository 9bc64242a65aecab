using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;
using Busline.Game.Settings;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScene
{
    SceneObject? settingsPanel;
    SceneObject? keysPanel;

    /// <summary>
    /// Two columns over the dimmed menu: language, sound, vibration, the control scheme, the on-screen controls and the
    /// steering on the left; the three volumes, graphics, the display, the window size and the keys on the right.
    /// </summary>
    void Settings()
    {
        var panel = MenuUi.Overlay(canvas, "SettingsPanel", MenuUi.Shade);
        settingsPanel = panel;
        var values = panel.AddComponent<SettingsValues>();
        var card = MenuUi.CardAt(panel, "SettingsCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 664));
        ui.Text(card, "SettingsTitle", "Settings", "设置", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 56), 40, Color.White);

        RowLabel(card, "Language", "语言", 90);
        var english = MenuUi.Plain(card, "EnglishButton", "English", new Vector2(0, 0), new Vector2(250, 84), new Vector2(157, 54), MenuUi.Slate, 24);
        var chinese = MenuUi.Plain(card, "ChineseButton", "中文", new Vector2(0, 0), new Vector2(417, 84), new Vector2(157, 54), MenuUi.Slate, 24);
        english.OnClick.AddListener(() => menu.ChangeLanguage(true));
        chinese.OnClick.AddListener(() => menu.ChangeLanguage(false));
        // The lit frame under the language in use is itself a language pair, so the menu's swap moves it.
        var onEnglish = Frame(english.SceneObject);
        var onChinese = Frame(chinese.SceneObject);
        onEnglish.SetActive(!ui.ChineseFirst);
        onChinese.SetActive(ui.ChineseFirst);
        menu.English.Add(onEnglish);
        menu.Chineese.Add(onChinese);

        RowLabel(card, "Sound", "声音", 156);
        var soundOn = Toggle(card, "SoundOn", "ON", "开", MenuUi.Green, 150);
        var soundOff = Toggle(card, "SoundOff", "OFF", "关", MenuUi.Slate, 150);
        soundOn.GetComponent<Button>()!.OnClick.AddListener(menu.ControlSound);
        soundOff.GetComponent<Button>()!.OnClick.AddListener(menu.ControlSound);
        menu.SoundOn = soundOn;
        menu.SoundOff = soundOff;

        RowLabel(card, "Vibration", "振动", 222);
        var vibrationOn = Toggle(card, "VibrationOnButton", "ON", "开", MenuUi.Green, 216);
        var vibrationOff = Toggle(card, "VibrationOffButton", "OFF", "关", MenuUi.Slate, 216);
        vibrationOn.GetComponent<Button>()!.OnClick.AddListener(menu.ControlVibration);
        vibrationOff.GetComponent<Button>()!.OnClick.AddListener(menu.ControlVibration);
        menu.VibrationOnButton = vibrationOn;
        menu.VibrationOffButton = vibrationOff;

        RowLabel(card, "Controls", "操控方式", 318);
        MenuUi.Plain(card, "ControlsBack", "◀", new Vector2(0, 0), new Vector2(250, 282), new Vector2(50, 120), MenuUi.Slate, 26).OnClick.AddListener(() => menu.Next(false));
        MenuUi.Plain(card, "ControlsNext", "▶", new Vector2(0, 0), new Vector2(524, 282), new Vector2(50, 120), MenuUi.Slate, 26).OnClick.AddListener(() => menu.Next(true));
        menu.ButtonControls = Scheme(card, "ButtonControls", "Buttons", "按钮", ButtonsPicture);
        menu.Steeringcontrols = Scheme(card, "Steeringcontrols", "Steering wheel", "方向盘", WheelPicture);
        menu.TiltControls = Scheme(card, "TiltControls", "Tilt", "重力感应", TiltPicture);

        RowLabel(card, "On-screen controls", "屏幕按键", 430);
        Chooser(card, values, "TouchControls", 0, 424, 3, () => PlayerSettings.TouchControls,
            v => StoredSettings.SetInt(StoredKeys.TouchControls, v), v => TouchNames[v]);
        RowLabel(card, "Steering", "转向灵敏度", 496);
        Stepper(card, values, "Steering", 0, 490, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, 25, () => PlayerSettings.SteeringSensitivity,
            v => StoredSettings.SetInt(StoredKeys.SteeringSensitivity, v), "%");

        const float right = 604;
        RowLabel(card, "Master volume", "主音量", 90, right);
        Volume(card, values, "MasterVolume", 84, StoredKeys.MasterVolume, () => PlayerSettings.MasterVolume);
        RowLabel(card, "Music", "音乐", 156, right);
        Volume(card, values, "MusicVolume", 150, StoredKeys.MusicVolume, () => PlayerSettings.MusicVolume);
        RowLabel(card, "Effects", "音效", 222, right);
        Volume(card, values, "EffectsVolume", 216, StoredKeys.EffectsVolume, () => PlayerSettings.EffectsVolume);
        RowLabel(card, "Graphics", "画质", 298, right);
        Chooser(card, values, "Graphics", right, 292, PlayerSettings.PresetCount + 1, () => PlayerSettings.GraphicsQuality + 1, v =>
        {
            StoredSettings.SetInt(StoredKeys.GraphicsQuality, v - 1);
            // At once, as the menu would on its next visit.
            Device.QualityLevel = PlayerSettings.QualityFor(Device.SystemMemoryMb);
        }, v => QualityNames[v]);
        RowLabel(card, "Display", "显示", 364, right);
        Chooser(card, values, "Display", right, 358, 2, () => PlayerSettings.Fullscreen ? 1 : 0,
            v => StoredSettings.SetInt(StoredKeys.Fullscreen, v), v => v == 1 ? ("Full screen", "全屏") : ("Window", "窗口"));
        RowLabel(card, "Window size", "窗口大小", 430, right);
        Chooser(card, values, "WindowSize", right, 424, PlayerSettings.WindowSizes.Length, ShownWindowSize, v =>
        {
            StoredSettings.SetInt(StoredKeys.WindowWidth, PlayerSettings.WindowSizes[v].Width);
            StoredSettings.SetInt(StoredKeys.WindowHeight, PlayerSettings.WindowSizes[v].Height);
        }, v => SizeName(PlayerSettings.WindowSizes[v]));
        RowLabel(card, "Keys and pad", "按键与手柄", 496, right);
        ui.Button(card, "KeysButton", "Change keys…", "更改按键…", new Vector2(0, 0), new Vector2(right + 230, 490), new Vector2(340, 54), MenuUi.Blue, 24)
            .OnClick.AddListener(() => menu.ActivatePanel(keysPanel!));

        ui.Button(card, "SettingsPrivacy", "Privacy policy", "隐私政策", new Vector2(0, 1), new Vector2(30, -24), new Vector2(300, 60), MenuUi.Blue, 26)
            .OnClick.AddListener(menu.Privacylink);
        var done = ui.Button(card, "SettingsDone", "Done", "完成", new Vector2(1, 1), new Vector2(-30, -24), new Vector2(300, 60), MenuUi.Green, 28);
        done.OnClick.AddListener(() => menu.DeactivatePanel(panel));
        FocusScope.On(panel, english, done);
        panel.SetActive(false);
        KeysPanel();
    }

    static readonly (string, string)[] TouchNames = [("Auto", "自动"), ("Always", "总是显示"), ("Never", "从不显示")];

    static readonly (string, string)[] QualityNames =
        [("Auto", "自动"), ("Fastest", "最快"), ("Fast", "快速"), ("Simple", "简单"), ("Good", "良好"), ("Beautiful", "精美"), ("Fantastic", "极致")];

    static (string, string) SizeName((int Width, int Height) s)
    {
        var text = s.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.Height.ToString(CultureInfo.InvariantCulture);
        return (text, text);
    }

    /// <summary>The stored window size's place in the list; the default size when none (or another) is stored.</summary>
    static int ShownWindowSize()
    {
        var (w, h) = PlayerSettings.WindowSize ?? (PlayerSettings.DefaultWidth, PlayerSettings.DefaultHeight);
        var i = Array.IndexOf(PlayerSettings.WindowSizes, (w, h));
        return i >= 0 ? i : Array.IndexOf(PlayerSettings.WindowSizes, (PlayerSettings.DefaultWidth, PlayerSettings.DefaultHeight));
    }

    /// <summary>◀ value ▶: steps through <paramref name="count"/> values without wrapping, storing and applying each at once.</summary>
    void Chooser(SceneObject card, SettingsValues values, string name, float x, float y, int count, Func<int> get, Action<int> set, Func<int, (string En, string Zh)> text)
    {
        var shown = Value(card, name, x + 304, y, 216);
        void Show()
        {
            // Stryker disable once Arithmetic : every chooser's getter already answers inside its range
            var (en, zh) = text(Math.Clamp(get(), 0, count - 1));
            shown.English.Text = en;
            shown.Chinese.Text = zh;
        }
        void Step(int by)
        {
            menu.playSound();
            var to = get() + by;
            if (to < 0 || to >= count) return;
            set(to);
            // Stryker disable once Statement : no chooser's value is among what Apply puts to work (volumes, sound, keys, steering)
            PlayerSettings.Apply(GameHost.Running);
            values.Refresh();
        }
        MenuUi.Plain(card, name + "Back", "◀", new Vector2(0, 0), new Vector2(x + 250, y), new Vector2(50, 54), MenuUi.Slate, 24).OnClick.AddListener(() => Step(-1));
        MenuUi.Plain(card, name + "Next", "▶", new Vector2(0, 0), new Vector2(x + 524, y), new Vector2(50, 54), MenuUi.Slate, 24).OnClick.AddListener(() => Step(1));
        values.Add(Show);
    }

    /// <summary>A volume from 0 to 100: − and + by ten for keys and pads, the bar for the mouse.</summary>
    void Volume(SceneObject card, SettingsValues values, string name, float y, string key, Func<int> get) =>
        Stepper(card, values, name, 604, y, 0, 100, 10, get, v => StoredSettings.SetInt(key, v), "");

    void Stepper(SceneObject card, SettingsValues values, string name, float x, float y, int min, int max, int step, Func<int> get, Action<int> set, string unit)
    {
        var track = Widgets.Panel(card, name + "Bar", new Vector2(0, 0), new Vector2(x + 308, y + 19), new Vector2(144, 16), new Color(1, 1, 1, 0.14f), corner: 8);
        var fill = Widgets.Panel(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, MenuUi.Amber, corner: 8);
        fill.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // Stryker disable once Statement,Boolean : the bar's handler rounds to a whole number and shows the stored whole value back
        slider.WholeNumbers = true;
        slider.FillRect = fill.SceneObject.GetComponent<RectTransform>();
        var number = Widgets.Text(card, name + "Value", "", new Vector2(0, 0), new Vector2(x + 456, y), new Vector2(64, 54), 24, Color.White);
        void Show()
        {
            var v = get();
            slider.SetValueWithoutNotify(v);
            number.Text = v.ToString(CultureInfo.InvariantCulture) + unit;
        }
        void Store(int v)
        {
            set(Math.Clamp(v, min, max));
            PlayerSettings.Apply(GameHost.Running);
            values.Refresh();
        }
        slider.OnValueChanged.AddListener(v => Store((int)MathF.Round(v)));
        MenuUi.Plain(card, name + "Down", "−", new Vector2(0, 0), new Vector2(x + 250, y), new Vector2(50, 54), MenuUi.Slate, 28).OnClick.AddListener(() =>
        {
            menu.playSound();
            Store(get() - step);
        });
        MenuUi.Plain(card, name + "Up", "+", new Vector2(0, 0), new Vector2(x + 524, y), new Vector2(50, 54), MenuUi.Slate, 28).OnClick.AddListener(() =>
        {
            menu.playSound();
            Store(get() + step);
        });
        values.Add(Show);
    }

    /// <summary>A value shown in both languages between a row's buttons.</summary>
    (Label English, Label Chinese) Value(SceneObject card, string name, float x, float y, float width)
    {
        var plate = Widgets.Panel(card, name + "Value", new Vector2(0, 0), new Vector2(x, y), new Vector2(width, 54), new Color(1, 1, 1, 0.06f), corner: 12);
        plate.RaycastTarget = false;
        return CodePair(plate.SceneObject, 24, Color.White);
    }

    void RowLabel(SceneObject card, string en, string zh, float y, float x = 0) =>
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        ui.Text(card, en + "Label", en, zh, new Vector2(0, 0), new Vector2(x + 34, y), new Vector2(210, 42), 24, MenuUi.Mist, TextAnchor.MiddleLeft);

    static SceneObject Frame(SceneObject button)
    {
        var frame = Widgets.Panel(button, "Chosen", new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(120, 6), MenuUi.Amber, corner: 3);
        frame.RaycastTarget = false;
        return frame.SceneObject;
    }

    /// <summary>One face of a two-face toggle; the menu shows the face of the current value.</summary>
    SceneObject Toggle(SceneObject card, string name, string en, string zh, Color color, float y)
    {
        var button = ui.Button(card, name, en, zh, new Vector2(0, 0), new Vector2(250, y), new Vector2(160, 54), color, 26);
        // Stryker disable once Statement,Boolean : the menu's start shows the face of each toggle's value and hides the other
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>A picture of a control scheme with its name under it; the chooser shows one at a time.</summary>
    SceneObject Scheme(SceneObject card, string name, string en, string zh, Action<SceneObject> picture)
    {
        var face = Widgets.Panel(card, name, new Vector2(0, 0), new Vector2(304, 282), new Vector2(216, 120), new Color(0.14f, 0.18f, 0.26f), corner: 14);
        face.RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var art = MenuUi.Group(face.SceneObject, "Picture", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(200, 76));
        picture(art);
        ui.Text(face.SceneObject, "SchemeName", en, zh, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(208, 34), 22, Color.White);
        // Stryker disable once Statement,Boolean : the menu's start shows the stored scheme's picture and hides the others
        face.SceneObject.SetActive(false);
        return face.SceneObject;
    }

    static void ButtonsPicture(SceneObject art)
    {
        Pad(art, "◀", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(40, 40), MenuUi.Blue);
        Pad(art, "▶", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(40, 40), MenuUi.Blue);
        Pad(art, "", new Vector2(1, 0.5f), new Vector2(-52, 8), new Vector2(38, 34), MenuUi.Red);
        Pad(art, "", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(40, 60), MenuUi.Green);
    }

    static void WheelPicture(SceneObject art)
    {
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), new Color(0.8f, 0.82f, 0.88f), 36);
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54), new Color(0.14f, 0.18f, 0.26f), 27);
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 8), new Color(0.8f, 0.82f, 0.88f), 4);
        Pad(art, "", new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(8, 30), new Color(0.8f, 0.82f, 0.88f), 4);
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18), MenuUi.Amber, 9);
    }

    static void TiltPicture(SceneObject art)
    {
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 58), new Color(0.8f, 0.82f, 0.88f), 10);
        Pad(art, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86, 44), new Color(0.2f, 0.4f, 0.7f), 4);
        Widgets.Text(art, "Left", "◀", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 40), 26, MenuUi.Amber);
        Widgets.Text(art, "Right", "▶", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(30, 40), 26, MenuUi.Amber);
    }

    static void Pad(SceneObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 8)
    {
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var pad = Widgets.Panel(parent, "Pad", anchor, position, size, color, corner);
        pad.RaycastTarget = false;
        if (caption.Length > 0) Widgets.Text(pad.SceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 22, Color.White);
    }
}
