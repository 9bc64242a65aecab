/*
 * Fills the menu's tab for players' levels while the menu is being built. CustomTab adds the tab
 * and its page, picks the matching entries from the running catalogue, and has each file
 * described. CustomButton then turns each description into a tile, and Pager is added when the
 * tiles need more than one page. The catalogue is read once per build, so later changes to it do
 * not show in a tab already built. The ui helper must be ready before CustomTab runs, while menu
 * is used here only inside click handlers.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

/// <summary>The "Custom" tab: players' own levels from the data folder, each with its title, or broken with its first fault.</summary>
public sealed partial class MainMenuScene
{
    /// <summary>The shipped lists' tabs and the Custom tab share the row.</summary>
    const int TabCount = 5;
    /// <summary>
    /// The width is whole-number division: (1120 - 4 * 18) / 5 gives 209, not 209.6. The row
    /// therefore ends at 1157, just inside the 1160 where the page below ends.
    /// </summary>
    static readonly Vector2 TabSize = new((1120 - (TabCount - 1) * 18) / TabCount, 62);

    /// <summary>
    /// Tabs count from 0 and step by width plus gap, 227, so tab 4 starts at 948.
    /// </summary>
    static Vector2 TabAt(int t) => new(40 + t * (TabSize.X + 18), 84);

    static readonly Color CustomColor = new(0.2f, 0.5f, 0.3f);
    static readonly Color BrokenColor = new(0.45f, 0.2f, 0.2f);

    /// <summary>The name of the button of the custom level at place <paramref name="number"/>.</summary>
    public static string CustomButtonName(int number) => LevelButtonName(CustomLevels.List, number);

    void CustomTab(SceneObject card, TabGroup tabs)
    {
        // The index is taken before the tab is added, and the click handler captures it. Tabs and
        // Pages are matched by position, so both lists must be equally long on entry.
        var index = tabs.Tabs.Count;
        var tab = ui.Button(card, TabName(CustomLevels.List), "Custom", "自定义", new Vector2(0, 0), TabAt(index), TabSize, MenuUi.Slate, 28);
        tabs.Tabs.Add(tab.SceneObject.GetComponent<Image>()!);
        tab.OnClick.AddListener(() =>
        {
            menu.playSound();
            tabs.Select(index);
        });
        var page = MenuUi.Group(card, "Levels " + CustomLevels.List, new Vector2(0, 0), new Vector2(40, 186), new Vector2(1120, 310));
        tabs.Pages.Add(page);

        var entries = new List<CustomLevels.Entry>();
        var beyond = 0;
        // Without a data folder the list stays empty, and the message below names only the bare
        // folder.
        if (GameHost.Running.DataDir is { } dataDir)
        {
            var folder = CustomLevels.FolderOf(dataDir);
            foreach (var e in GameHost.Running.Catalogue.Entries)
            {
                // The prefix is checked here because it is cut off below to get the file's name; a
                // shorter name would make that slice throw.
                if (e.MenuList != CustomLevels.List || !e.Name.StartsWith(CustomLevels.ScenePrefix, StringComparison.Ordinal)) continue;
                // Past the listed ones a file is only counted: a big folder is not read through to open the menu.
                if (entries.Count == MaxCustomLevels) beyond++;
                else entries.Add(CustomLevels.Describe(Path.Combine(folder, e.Name[CustomLevels.ScenePrefix.Length..] + ".json")));
            }
        }
        if (entries.Count == 0)
        {
            var where = GameHost.Running.DataDir is { } d ? CustomLevels.FolderOf(d) : CustomLevels.Folder;
            ui.Text(page, "CustomEmpty", "No levels of your own yet. Put level files in " + where, "还没有自定义关卡。请把关卡文件放进 " + where,
                new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 120), 26, MenuUi.Mist);
            // The tab and its empty page are already in the group, so the tab can still be
            // selected.
            return;
        }
        // Eight to a page, as the other lists; a folder of more gets pages and arrows beside the title.
        var pages = new List<SceneObject>();
        for (var n = 1; n <= entries.Count; n++)
        {
            // A new page starts at n = 1, 9, 17 and so on, so 20 levels make three pages and the
            // last in the list is the one being filled.
            if ((n - 1) % ButtonsPerList == 0)
                pages.Add(MenuUi.Group(page, "Custom Page " + (pages.Count + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(1120, 310)));
            CustomButton(pages[^1], n, entries[n - 1]);
        }
        // Anything beyond means the list is full. With 70 matching files, 64 get tiles and this
        // line says 6 more.
        if (beyond > 0)
        {
            var more = beyond.ToString(CultureInfo.InvariantCulture);
            // The negative offset lifts the text above the page: 186 - 168 puts it at 18 in the
            // card, over the tab row at 84.
            ui.Text(page, "CustomMore", $"and {more} more in the folder", $"文件夹中还有 {more} 个", new Vector2(0, 0), new Vector2(40, -168), new Vector2(400, 56), 20,
                MenuUi.Mist, TextAnchor.MiddleLeft);
        }
        if (pages.Count > 1) Pager(page, pages);
    }

    /// <summary>The most players' levels the tab lists; the rest of a bigger folder is named, not read.</summary>
    public const int MaxCustomLevels = 64;

    void Pager(SceneObject page, List<SceneObject> pages)
    {
        var current = 0;
        // Stryker disable once String : the pager writes the page's number over the first text before the tab is first drawn
        var number = Widgets.Text(page, "CustomPageNumber", "", new Vector2(0, 0), new Vector2(920, -168), new Vector2(120, 56), 26, Color.White);
        // Adding the count before the remainder wraps both ends. With three pages, Show(-1) gives
        // page 2 and Show(3) gives page 0, counted from 0, while the label counts from 1.
        void Show(int k)
        {
            current = (k + pages.Count) % pages.Count;
            for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == current);
            number.Text = (current + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.Count.ToString(CultureInfo.InvariantCulture);
        }
        var previous = MenuUi.Plain(page, "CustomPrevious", "<", new Vector2(0, 0), new Vector2(850, -168), new Vector2(64, 56), MenuUi.Slate);
        var next = MenuUi.Plain(page, "CustomNext", ">", new Vector2(0, 0), new Vector2(1046, -168), new Vector2(64, 56), MenuUi.Slate);
        previous.OnClick.AddListener(() =>
        {
            menu.playSound();
            Show(current - 1);
        });
        next.OnClick.AddListener(() =>
        {
            menu.playSound();
            Show(current + 1);
        });
        // Hides all pages but the first and writes the first label; until then no page has been
        // switched off.
        Show(0);
    }

    void CustomButton(SceneObject page, int n, CustomLevels.Entry entry)
    {
        // Places run from 0 within a page, four to a row. For n = 7 the place is 6, so column 2
        // and row 1, at (580, 168).
        var place8 = (n - 1) % ButtonsPerList;
        var at = new Vector2(place8 % 4 * 290, place8 / 4 * 168);
        var image = Widgets.Panel(page, CustomButtonName(n), new Vector2(0, 0), at, new Vector2(260, 146), entry.Broken ? BrokenColor : CustomColor, corner: 18);
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { Disabled = new Color(0.75f, 0.7f, 0.7f) };
        button.Interactable = !entry.Broken;
        var place = image.SceneObject.AddComponent<LevelButton>();
        place.Number = n;
        // A broken level returns early with no click handler and with SceneName left null, which
        // makes LevelButton hold the button unpressable on every update. Problem must be set
        // whenever Broken is.
        if (entry.Broken)
        {
            ui.Text(image.SceneObject, "Caption", "Broken", "文件有误", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(240, 30), 24, MenuUi.Amber);
            var problem = Widgets.Text(image.SceneObject, "Problem", entry.Problem!, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(244, 98), 15, Color.White,
                TextAnchor.UpperLeft);
            problem.Wrap = true;
            return;
        }
        place.SceneName = entry.SceneName;
        ui.Text(image.SceneObject, "Title", entry.Title, entry.TitleChinese, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(240, 70), 26, Color.White);
        // Progress is stored by scene name, not by place, so the mark stays with its level when
        // other files shift the numbering. Only a stored 1 shows it.
        if (StoredSettings.GetInt(CustomLevels.ProgressKey(entry.SceneName)) == 1)
            ui.Text(image.SceneObject, "Done", "✓ Completed", "✓ 已完成", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(240, 34), 22, MenuUi.Amber);
        button.OnClick.AddListener(Choose(CustomLevels.List, n, entry.SceneName));
    }
}
