using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScene
{
    /// <summary>The menu lists a level is registered under, in the order of the tabs.</summary>
    public static readonly string[] Lists = ["first", "career", "fly", "parking"];

    /// <summary>Places in each list; a place whose level is not built yet says it is coming.</summary>
    public const int ButtonsPerList = 8;

    static readonly (string En, string Zh, Color Color)[] ListLooks =
    [
        ("Bus Route", "公交路线", new Color(0.15f, 0.42f, 0.8f)),
        ("Career", "生涯模式", new Color(0.5f, 0.3f, 0.78f)),
        ("Fly", "飞行模式", new Color(0.08f, 0.55f, 0.62f)),
        ("Parking", "停车模式", new Color(0.82f, 0.44f, 0.12f)),
    ];

    /// <summary>The name of a list's tab, by which a replay or the demo presses it.</summary>
    public static string TabName(string list) => "Tab " + list;

    /// <summary>The name of the button of level <paramref name="number"/> of a list.</summary>
    public static string LevelButtonName(string list, int number) => "Level " + list + " " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level of the catalogue at this place of a list, or null while there is none.</summary>
    public static SceneEntry? LevelAt(SceneCatalogue catalogue, string list, int number)
    {
        foreach (var e in catalogue.Entries)
            if (e.Kind == SceneKind.Level && e.MenuList == list && e.Number == number) return e;
        return null;
    }

    void LevelSelection()
    {
        var panel = MenuUi.Stretched(canvas, "LevelSelectionPanel");
        menu.LevelSelectionPanel = panel;
        // Centred, a little down to clear the score badge: on a taller screen than 16:9 the room is shared above and below.
        var card = MenuUi.CardAt(panel, "LevelCard", new Vector2(0.5f, 0.5f), new Vector2(0, 38), new Vector2(1200, 612));
        ui.Text(card, "LevelTitle", "Choose a level", "选择关卡", new Vector2(0, 0), new Vector2(40, 18), new Vector2(600, 56), 40, Color.White, TextAnchor.MiddleLeft);

        var tabs = card.AddComponent<TabGroup>();
        var catalogue = GameHost.Running.Catalogue;
        for (var t = 0; t < Lists.Length; t++)
        {
            var (en, zh, color) = ListLooks[t];
            var tab = ui.Button(card, TabName(Lists[t]), en, zh, new Vector2(0, 0), TabAt(t), TabSize, MenuUi.Slate, 28);
            tabs.Tabs.Add(tab.SceneObject.GetComponent<Image>()!);
            var index = t;
            tab.OnClick.AddListener(() =>
            {
                menu.playSound();
                tabs.Select(index);
            });
            var page = MenuUi.Group(card, "Levels " + Lists[t], new Vector2(0, 0), new Vector2(40, 186), new Vector2(1120, 310));
            tabs.Pages.Add(page);
            var (buttons, locks) = List(page, Lists[t], color, catalogue);
            switch (t)
            {
                case 0:
                    menu.LevelButtons = buttons;
                    menu.LockBTN = locks;
                    menu.HighlitedImg = Pointer(buttons[1]);
                    break;
                case 1:
                    menu.LevelButtons1 = buttons;
                    menu.LockBTN1 = locks;
                    manager.CareerModeLevels = ModeList(buttons);
                    menu.TowModeBtn = tab.SceneObject;
                    menu.TowModeLock = TabLock(tab);
                    menu.towHighlitedImg = Pointer(buttons[1]);
                    // At a count of 2 the selection state has just opened level 3.
                    menu.towHighlitedImg2 = Pointer(buttons[3]);
                    break;
                case 2:
                    menu.LevelButtons2 = buttons;
                    menu.LockBTN2 = locks;
                    manager.FlyingModeLevels = ModeList(buttons);
                    menu.FlyModeBtn = tab.SceneObject;
                    menu.FlyModeLock = TabLock(tab);
                    break;
                default:
                    manager.ParkingModeLevels = ModeList(buttons);
                    break;
            }
        }
        CustomTab(card, tabs);
        tabs.Select(0);

        var back = ui.Button(card, "LevelBack", "Back", "返回", new Vector2(0, 1), new Vector2(40, -28), new Vector2(220, 62), MenuUi.Slate, 28);
        back.OnClick.AddListener(() =>
        {
            menu.DeactivatePanel(panel);
            menu.MenuPanel!.SetActive(true);
        });
        var bus = ui.Button(card, "ChangeBus", "Change bus", "更换巴士", new Vector2(1, 1), new Vector2(-40, -28), new Vector2(260, 62), MenuUi.Blue, 28);
        bus.OnClick.AddListener(() =>
        {
            panel.SetActive(false);
            OpenShowroom(panel);
        });
        FocusScope.On(panel, menu.LevelButtons[1].GetComponent<Button>(), back);

        if (tutorial is null) return;
        var hint = Bubble(card, "LevelHint", "Tap a level to drive it", "点击关卡开始驾驶", new Vector2(0.5f, 1), new Vector2(0, -33), new Vector2(420, 52));
        hint.SetActive(false);
        tutorial.hint.Add(hint);
    }

    /// <summary>
    /// One list: entry i is level i, as the stored progress counts them, so entry 0 stands empty and hidden. Level 1
    /// is open in the scene; the menu opens the others from the progress.
    /// </summary>
    (List<SceneObject> Buttons, List<SceneObject> Locks) List(SceneObject page, string list, Color color, SceneCatalogue catalogue)
    {
        var buttons = new List<SceneObject>();
        var locks = new List<SceneObject>();
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var empty = scene.CreateObject("Level 0", page);
        // Stryker disable once Boolean : entry 0 stands for no level: an empty object with nothing drawn and nothing to tap, shown or not
        empty.AddComponent<Button>().Interactable = false;
        // Stryker disable once Statement,Boolean : entry 0 stands for no level: an empty object with nothing drawn and nothing to tap, shown or not
        empty.SetActive(false);
        buttons.Add(empty);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var emptyLock = scene.CreateObject("Lock 0", page);
        // Stryker disable once Statement,Boolean : entry 0 stands for no level: an empty object with nothing drawn and nothing to tap, shown or not
        emptyLock.SetActive(false);
        // Stryker disable once Statement : the lock list is read only where the menu opens entries, a line marked as covered by LevelButton
        locks.Add(emptyLock);

        for (var n = 1; n <= ButtonsPerList; n++)
        {
            var level = LevelAt(catalogue, list, n);
            var at = new Vector2((n - 1) % 4 * 290, (n - 1) / 4 * 168);
            var number = n.ToString(CultureInfo.InvariantCulture);
            var image = Widgets.Panel(page, LevelButtonName(list, n), new Vector2(0, 0), at, new Vector2(260, 146), color, corner: 18);
            var button = image.SceneObject.AddComponent<Button>();
            // Locked, the list's colour stays, dimmed, under the lock's shade.
            button.Colors = ColorBlock.Default with { Disabled = new Color(0.6f, 0.6f, 0.66f) };
            button.Interactable = n == 1 && level != null;
            Widgets.Text(image.SceneObject, "Number", number, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(200, 76), 64, Color.White);
            var place = image.SceneObject.AddComponent<LevelButton>();
            place.SceneName = level?.Name;
            place.Number = n;

            if (level is { } entry)
            {
                ui.Text(image.SceneObject, "Caption", "Level " + number, "第" + number + "关", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(240, 34), 24,
                    Color.White);
                button.OnClick.AddListener(Choose(list, n, entry.Name));
            }
            // Over the number and caption: a shade with a padlock, or for a level still to come, the word that it is.
            var lockCover = Widgets.Panel(image.SceneObject, "Lock", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.5f), corner: 18);
            lockCover.SceneObject.GetComponent<RectTransform>()!.Stretch();
            lockCover.RaycastTarget = false;
            Padlock(lockCover.SceneObject);
            if (level is null)
                ui.Text(lockCover.SceneObject, "ComingSoon", "Coming soon", "即将推出", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(240, 34), 24, MenuUi.Amber);
            // Stryker disable once all : LevelButton keeps every lock in step with its button each frame, before the first one is drawn
            lockCover.SceneObject.SetActive(!button.Interactable);
            place.Lock = lockCover.SceneObject;
            buttons.Add(image.SceneObject);
            // Stryker disable once Statement : the lock list is read only where the menu opens entries, a line marked as covered by LevelButton
            locks.Add(lockCover.SceneObject);
        }
        return (buttons, locks);
    }

    /// <summary>
    /// The selection state's view of a mode list starts at level 1: completing level n counts the list up to n, which
    /// must open level n + 1. The menu's own lists keep entry i for level i, opening from level 2 up to the count,
    /// which the selection state's view always covers.
    /// </summary>
    static List<SceneObject> ModeList(List<SceneObject> buttons) => buttons.GetRange(1, buttons.Count - 1);

    /// <summary>The mode of the list and the level's number go to the selection state, then the level loads.</summary>
    Action Choose(string list, int number, string sceneName)
    {
        var click = new AnalyticsEvent(sceneName + AnalyticsEvents.Click);
        return () =>
        {
            manager.setcareermode(list == "career");
            manager.setflymode(list == "fly");
            manager.setparkmode(list == "parking");
            switch (list)
            {
                case "career": manager.setlevelnum(number); break;
                case "fly": manager.setflylevelnum(number); break;
                case "parking": manager.setparkinglevelnum(number); break;
            }
            menu.selectedlevel(sceneName, click);
        };
    }

    /// <summary>A small padlock in the corner: shackle of three bars over a body.</summary>
    static void Padlock(SceneObject cover)
    {
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var icon = MenuUi.Group(cover, "Padlock", new Vector2(1, 0), new Vector2(-16, 14), new Vector2(34, 40));
        var metal = new Color(0.85f, 0.87f, 0.92f);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        Widgets.Panel(icon, "Shackle Left", new Vector2(0, 0), new Vector2(5, 0), new Vector2(6, 20), metal, corner: 3).RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        Widgets.Panel(icon, "Shackle Right", new Vector2(1, 0), new Vector2(-5, 0), new Vector2(6, 20), metal, corner: 3).RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        Widgets.Panel(icon, "Shackle Top", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(24, 6), metal, corner: 3).RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        Widgets.Panel(icon, "Body", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(34, 24), metal, corner: 5).RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        Widgets.Panel(icon, "Keyhole", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(6, 9), MenuUi.Ink, corner: 3).RaycastTarget = false;
    }

    /// <summary>The lock over a mode tab; the menu takes it away when it opens.</summary>
    static SceneObject TabLock(Button tab)
    {
        // Stryker disable once Statement,Boolean : the menu opens both mode tabs when it is created, before its first frame
        tab.Interactable = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var cover = Widgets.Panel(tab.SceneObject, "ModeLock", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.6f), corner: 16);
        cover.SceneObject.GetComponent<RectTransform>()!.Stretch();
        // Stryker disable once Statement,Boolean : the mode tabs' locks are hidden when the menu is created and never shown
        cover.RaycastTarget = false;
        Padlock(cover.SceneObject);
        return cover.SceneObject;
    }

    /// <summary>A bobbing arrow over a level button, pointing the player at it; the menu shows it.</summary>
    static SceneObject Pointer(SceneObject button)
    {
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var arrow = Widgets.Text(button, "Pointer", "▼", new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(60, 44), 40, MenuUi.Amber);
        arrow.SceneObject.AddComponent<PointerBob>();
        arrow.SceneObject.SetActive(false);
        return arrow.SceneObject;
    }
}
