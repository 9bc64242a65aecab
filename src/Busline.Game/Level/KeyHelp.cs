using System.Numerics;
using System.Text;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;
using Busline.Game.Settings;

namespace Busline.Game.Level;

/// <summary>
/// The keys on one card, keyboard and pad side by side, as the player has bound them: F1 shows and hides it. The
/// first level of each menu list shows it by itself the first time it is played, for a few seconds. It catches no
/// taps and holds nothing up: the bus can drive while it is shown.
/// </summary>
public sealed class KeyHelp : Component
{
    public const string ObjectName = "KeyHelp";

    /// <summary>Seconds of real time the card stays when it came by itself.</summary>
    public const float ShownSeconds = 10f;

    public SceneObject? Card;
    public Label? NamesText;
    public Label? KeysText;
    public Label? PadText;
    public bool Chinese;
    float hideIn = -1;

    /// <summary>The stored flag of a list whose first level has shown the card: "KeyHelpSeen" + the list's name.</summary>
    public static string SeenKey(string list) => StoredKeys.KeyHelpSeenPrefix + list;

    public bool Shown => Card is { ActiveSelf: true };

    protected override void Start()
    {
        if (GameHost.Running.Catalogue.Find(SceneObject.Scene.BuildIndex) is not { Kind: SceneKind.Level, Number: 1, MenuList: { } list }) return;
        if (StoredSettings.GetInt(SeenKey(list)) != 0) return;
        StoredSettings.SetInt(SeenKey(list), 1);
        Show(true);
        hideIn = ShownSeconds;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1))
        {
            Show(!Shown);
            hideIn = -1;
        }
        if (hideIn < 0) return;
        hideIn -= Time.UnscaledDeltaTime;
        if (hideIn < 0) Show(false);
    }

    void Show(bool on)
    {
        if (on) Fill();
        Card?.SetActive(on);
    }

    /// <summary>Written when shown, so a binding changed since reads as it is now.</summary>
    void Fill()
    {
        var names = new StringBuilder();
        var keys = new StringBuilder();
        var pad = new StringBuilder();
        foreach (var a in KeyBindings.Actions)
        {
            if (a.Camera) continue;
            var k1 = KeyBindings.KeyOf(a, 1);
            var k2 = KeyBindings.KeyOf(a, 2);
            names.Append(Chinese ? a.Zh : a.En).Append('\n');
            keys.Append(KeyBindings.NameOf(k1));
            if (k2 != Key.None) keys.Append(" / ").Append(KeyBindings.NameOf(k2));
            if (a.Name == "Pause") keys.Append(" / Esc");
            keys.Append('\n');
            pad.Append(KeyBindings.NameOf(KeyBindings.PadOf(a))).Append('\n');
        }
        names.Append(Chinese ? "帮助" : "Help").Append('\n').Append(Chinese ? "全屏" : "Full screen");
        keys.Append("F1\nF11");
        if (NamesText != null) NamesText.Text = names.ToString();
        if (KeysText != null) KeysText.Text = keys.ToString();
        if (PadText != null) PadText.Text = pad.ToString();
    }

    /// <summary>The card, hidden, on <paramref name="canvas"/>, in the stored language.</summary>
    public static KeyHelp Build(SceneObject canvas)
    {
        var chinese = StoredSettings.GetInt(StoredKeys.Language) == 1;
        var help = canvas.Scene.CreateObject(ObjectName, canvas);
        help.AddComponent<RectTransform>().Stretch();
        var component = help.AddComponent<KeyHelp>();
        component.Chinese = chinese;
        var card = Widgets.Panel(help, "KeyHelpCard", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 430), new Color(0.06f, 0.08f, 0.12f, 0.9f), corner: 22);
        card.RaycastTarget = false;
        Widgets.Text(card.SceneObject, "KeyHelpTitle", chinese ? "按键（F1 显示或隐藏）" : "Keys (F1 shows and hides this)", new Vector2(0.5f, 0), new Vector2(0, 16),
            new Vector2(840, 48), 32, new Color(1f, 0.78f, 0.2f));
        var mist = new Color(0.72f, 0.77f, 0.86f);
        Widgets.Text(card.SceneObject, "KeyboardHeading", chinese ? "键盘" : "Keyboard", new Vector2(0, 0), new Vector2(330, 72), new Vector2(260, 34), 24, mist, TextAnchor.MiddleLeft);
        Widgets.Text(card.SceneObject, "PadHeading", chinese ? "手柄" : "Pad", new Vector2(0, 0), new Vector2(620, 72), new Vector2(240, 34), 24, mist, TextAnchor.MiddleLeft);
        component.NamesText = Widgets.Text(card.SceneObject, "ActionNames", "", new Vector2(0, 0), new Vector2(60, 112), new Vector2(260, 270), 21, mist, TextAnchor.UpperLeft);
        component.KeysText = Widgets.Text(card.SceneObject, "KeyboardKeys", "", new Vector2(0, 0), new Vector2(330, 112), new Vector2(280, 270), 21, Color.White, TextAnchor.UpperLeft);
        component.PadText = Widgets.Text(card.SceneObject, "PadKeys", "", new Vector2(0, 0), new Vector2(620, 112), new Vector2(240, 270), 21, Color.White, TextAnchor.UpperLeft);
        Widgets.Text(card.SceneObject, "MenuKeys", chinese ? "菜单：方向键或十字键移动，Enter 或 A 确认，Esc 或 B 返回" : "Menus: arrows or d-pad move, Enter or A presses, Esc or B goes back",
            new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(840, 34), 21, mist);
        card.SceneObject.SetActive(false);
        component.Card = card.SceneObject;
        return component;
    }
}
