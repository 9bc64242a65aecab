using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScene
{
    SceneObject? settingsPanel;

    /// <summary>Language, sound, vibration and the control scheme, one row each, over the dimmed menu.</summary>
    void Settings()
    {
        var panel = MenuUi.Overlay(canvas, "SettingsPanel", MenuUi.Shade);
        settingsPanel = panel;
        var card = MenuUi.CardAt(panel, "SettingsCard", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(700, 600));
        ui.Text(card, "SettingsTitle", "Settings", "设置", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(600, 56), 42, Color.White);

        RowLabel(card, "Language", "语言", 106);
        var english = MenuUi.Plain(card, "EnglishButton", "English", new Vector2(0, 0), new Vector2(290, 100), new Vector2(180, 58), MenuUi.Slate, 26);
        var chinese = MenuUi.Plain(card, "ChineseButton", "中文", new Vector2(0, 0), new Vector2(490, 100), new Vector2(180, 58), MenuUi.Slate, 26);
        english.OnClick.AddListener(() => menu.ChangeLanguage(true));
        chinese.OnClick.AddListener(() => menu.ChangeLanguage(false));
        // The lit frame under the language in use is itself a language pair, so the menu's swap moves it.
        var onEnglish = Frame(english.SceneObject);
        var onChinese = Frame(chinese.SceneObject);
        onEnglish.SetActive(!ui.ChineseFirst);
        onChinese.SetActive(ui.ChineseFirst);
        menu.English.Add(onEnglish);
        menu.Chineese.Add(onChinese);

        RowLabel(card, "Sound", "声音", 184);
        var soundOn = Toggle(card, "SoundOn", "ON", "开", MenuUi.Green, 178);
        var soundOff = Toggle(card, "SoundOff", "OFF", "关", MenuUi.Slate, 178);
        soundOn.GetComponent<Button>()!.OnClick.AddListener(menu.ControlSound);
        soundOff.GetComponent<Button>()!.OnClick.AddListener(menu.ControlSound);
        menu.SoundOn = soundOn;
        menu.SoundOff = soundOff;

        RowLabel(card, "Vibration", "振动", 262);
        var vibrationOn = Toggle(card, "VibrationOnButton", "ON", "开", MenuUi.Green, 256);
        var vibrationOff = Toggle(card, "VibrationOffButton", "OFF", "关", MenuUi.Slate, 256);
        vibrationOn.GetComponent<Button>()!.OnClick.AddListener(menu.ControlVibration);
        vibrationOff.GetComponent<Button>()!.OnClick.AddListener(menu.ControlVibration);
        menu.VibrationOnButton = vibrationOn;
        menu.VibrationOffButton = vibrationOff;

        RowLabel(card, "Controls", "操控方式", 380);
        MenuUi.Plain(card, "ControlsBack", "◀", new Vector2(0, 0), new Vector2(290, 350), new Vector2(56, 124), MenuUi.Slate, 28).OnClick.AddListener(() => menu.Next(false));
        MenuUi.Plain(card, "ControlsNext", "▶", new Vector2(0, 0), new Vector2(614, 350), new Vector2(56, 124), MenuUi.Slate, 28).OnClick.AddListener(() => menu.Next(true));
        menu.ButtonControls = Scheme(card, "ButtonControls", "Buttons", "按钮", ButtonsPicture);
        menu.Steeringcontrols = Scheme(card, "Steeringcontrols", "Steering wheel", "方向盘", WheelPicture);
        menu.TiltControls = Scheme(card, "TiltControls", "Tilt", "重力感应", TiltPicture);

        ui.Button(card, "SettingsPrivacy", "Privacy policy", "隐私政策", new Vector2(0, 1), new Vector2(30, -30), new Vector2(300, 62), MenuUi.Blue, 26)
            .OnClick.AddListener(menu.Privacylink);
        ui.Button(card, "SettingsDone", "Done", "完成", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(300, 62), MenuUi.Green, 28)
            .OnClick.AddListener(() => menu.DeactivatePanel(panel));
        panel.SetActive(false);
    }

    void RowLabel(SceneObject card, string en, string zh, float y) =>
        ui.Text(card, en + "Label", en, zh, new Vector2(0, 0), new Vector2(40, y), new Vector2(230, 46), 28, MenuUi.Mist, TextAnchor.MiddleLeft);

    static SceneObject Frame(SceneObject button)
    {
        var frame = Widgets.Panel(button, "Chosen", new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(120, 6), MenuUi.Amber, corner: 3);
        frame.RaycastTarget = false;
        return frame.SceneObject;
    }

    /// <summary>One face of a two-face toggle; the menu shows the face of the current value.</summary>
    SceneObject Toggle(SceneObject card, string name, string en, string zh, Color color, float y)
    {
        var button = ui.Button(card, name, en, zh, new Vector2(0, 0), new Vector2(290, y), new Vector2(180, 58), color, 28);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>A picture of a control scheme with its name under it; the chooser shows one at a time.</summary>
    SceneObject Scheme(SceneObject card, string name, string en, string zh, Action<SceneObject> picture)
    {
        var face = Widgets.Panel(card, name, new Vector2(0, 0), new Vector2(358, 350), new Vector2(244, 124), new Color(0.14f, 0.18f, 0.26f), corner: 14);
        face.RaycastTarget = false;
        var art = MenuUi.Group(face.SceneObject, "Picture", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(200, 76));
        picture(art);
        ui.Text(face.SceneObject, "SchemeName", en, zh, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(236, 34), 22, Color.White);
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
        var pad = Widgets.Panel(parent, "Pad", anchor, position, size, color, corner);
        pad.RaycastTarget = false;
        if (caption.Length > 0) Widgets.Text(pad.SceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 22, Color.White);
    }
}
