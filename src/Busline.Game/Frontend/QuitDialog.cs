using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

/// <summary>
/// "Leave Busline?" wherever the player is: the menu's own exit dialog in the menu, elsewhere a small dialog of its
/// own over the scene. Quit ends the game; the other button, Escape or the pad's B keep playing.
/// </summary>
public static class QuitDialog
{
    public const string Name = "QuitDialog";

    public static void Open()
    {
        if (Scenes.FindObjectOfType<MainMenuScript>() is { ExitPanel: not null } menu)
        {
            menu.ExitBtnClick();
            return;
        }
        var dialog = Scenes.Find(Name, includeInactive: true) ?? Build();
        dialog.SetActive(true);
    }

    static SceneObject Build()
    {
        var chinese = StoredSettings.GetInt(StoredKeys.Language) == 1;
        // Over every other canvas of the scene, ads included.
        var dialog = Widgets.Canvas(Scenes.Active, Name, sortOrder: 1000);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var shade = MenuUi.Overlay(dialog, "QuitShade", MenuUi.Shade);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var card = MenuUi.CardAt(shade, "QuitCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 250));
        Widgets.Text(card, "Question", chinese ? "要退出游戏吗？" : "Leave Busline?", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(480, 60), 40, Color.White);
        var quit = MenuUi.Plain(card, "QuitYes", chinese ? "退出" : "Quit", new Vector2(0.5f, 1), new Vector2(-120, -40), new Vector2(210, 66), MenuUi.Red, 30);
        quit.OnClick.AddListener(Device.Quit);
        var stay = MenuUi.Plain(card, "QuitNo", chinese ? "继续游戏" : "Keep playing", new Vector2(0.5f, 1), new Vector2(120, -40), new Vector2(210, 66), MenuUi.Green, 28);
        stay.OnClick.AddListener(() => dialog.SetActive(false));
        FocusScope.On(shade, stay, stay);
        return dialog;
    }
}
