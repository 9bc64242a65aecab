/*
 * Builds the hidden panel where the player rebinds driving and camera actions. Settings calls
 * KeysPanel once, after its own rows, and its "Change keys…" button later shows the panel through
 * the keysPanel field. Each binding button registers a caption reader with SettingsValues, and its
 * click hands the action and a slot number to KeyCapture. The capture answers through two
 * callbacks: Say fills the message line and Changed refreshes the captions.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;
using Busline.Game.Settings;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScene
{
    /// <summary>
    /// Every driving and free-camera action in two columns: its two keys and its pad input, each a button that waits
    /// for the new one. A line under them says what is awaited or why a binding was refused.
    /// </summary>
    void KeysPanel()
    {
        var panel = MenuUi.Overlay(canvas, "KeysPanel", MenuUi.Shade);
        keysPanel = panel;
        var values = panel.AddComponent<SettingsValues>();
        var capture = panel.AddComponent<KeyCapture>();
        var card = MenuUi.CardAt(panel, "KeysCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 664));
        ui.Text(card, "KeysTitle", "Keys and pad", "按键与手柄", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 56), 40, Color.White);
        var actions = KeyBindings.Actions;
        // Rounds up, so an odd count puts the extra action in the left column: 15 actions give 8
        // on the left and 7 on the right.
        var perColumn = (actions.Length + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            var x = 30 + column * 580f;
            ui.Text(card, "KeyHeading", "Key", "按键", new Vector2(0, 0), new Vector2(x + 236, 76), new Vector2(208, 30), 20, MenuUi.Mist);
            ui.Text(card, "PadHeading", "Pad", "手柄", new Vector2(0, 0), new Vector2(x + 446, 76), new Vector2(120, 30), 20, MenuUi.Mist);
        }
        Button? first = null;
        for (var i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop so that each button's closures keep their own action;
            // capturing i instead would leave them all with its final value.
            var a = actions[i];
            // The division is between integers and happens before the multiplication, giving
            // column 0 or 1. With 8 per column, action 9 lands at x 610, y 170.
            var x = 30 + i / perColumn * 580f;
            var y = 110 + i % perColumn * 60f;
            ui.Text(card, a.Name + "Label", a.En, a.Zh, new Vector2(0, 0), new Vector2(x, y), new Vector2(230, 50), 22, MenuUi.Mist, TextAnchor.MiddleLeft);
            var key1 = Binding(card, values, "Key1 " + a.Name, x + 236, y, 100, () => KeyBindings.NameOf(KeyBindings.KeyOf(a, 1)));
            var key2 = Binding(card, values, "Key2 " + a.Name, x + 342, y, 100, () => KeyBindings.NameOf(KeyBindings.KeyOf(a, 2)));
            var pad = Binding(card, values, "Pad " + a.Name, x + 448, y, 116, () => KeyBindings.NameOf(KeyBindings.PadOf(a)));
            // Slots 1 and 2 are the two keys, as in KeyOf above; 0 stands for the pad input.
            key1.OnClick.AddListener(() => capture.Begin(a, 1));
            key2.OnClick.AddListener(() => capture.Begin(a, 2));
            pad.OnClick.AddListener(() => capture.Begin(a, 0));
            first ??= key1;
        }

        var message = Widgets.Panel(card, "KeysMessage", new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(1120, 44), new Color(1, 1, 1, 0.06f), corner: 12);
        message.RaycastTarget = false;
        var (en, zh) = CodePair(message.SceneObject, 22, MenuUi.Amber);
        capture.Say = (e, z) =>
        {
            en.Text = e;
            zh.Text = z;
        };
        capture.Changed = values.Refresh;

        ui.Button(card, "KeysReset", "Reset to defaults", "恢复默认", new Vector2(0, 1), new Vector2(30, -24), new Vector2(300, 60), MenuUi.Slate, 26).OnClick.AddListener(() =>
        {
            menu.playSound();
            // The reset comes first, so that Apply and the refreshed captions both work from the
            // default bindings.
            KeyBindings.ResetAll();
            PlayerSettings.Apply(GameHost.Running);
            values.Refresh();
            // Clears a prompt or refusal left from before the reset.
            capture.Say("", "");
        });
        var back = ui.Button(card, "KeysBack", "Back", "返回", new Vector2(1, 1), new Vector2(-30, -24), new Vector2(300, 60), MenuUi.Green, 28);
        back.OnClick.AddListener(() => menu.DeactivatePanel(panel));
        FocusScope.On(panel, first, back);
        panel.SetActive(false);
    }

    /// <summary>A button that shows what a binding is now; its caption reads the same in both languages.</summary>
    static Button Binding(SceneObject card, SettingsValues values, string name, float x, float y, float width, Func<string> text)
    {
        // Stryker disable once String : the binding's own text is written over the caption each time the panel opens
        var button = MenuUi.Plain(card, name, "", new Vector2(0, 0), new Vector2(x, y), new Vector2(width, 50), MenuUi.Slate, 22);
        // Relies on MenuUi.Plain naming its caption child "Text"; under another name this lookup
        // would throw while the menu is built.
        var caption = button.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
        // Calls text anew on each refresh, so the caption follows the current binding.
        values.Add(() => caption.Text = text());
        return button;
    }
}
