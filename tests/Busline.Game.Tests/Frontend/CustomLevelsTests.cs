using Busline.Engine;
using Busline.Engine.Storage;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>Players' own levels from the data folder under the level selection's "Custom" tab.</summary>
public class CustomLevelsTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-custom-");

    public void Dispose() => data.Delete(recursive: true);

    const string Small = """
        { "name": "NAME", "kind": "route", "title": "TITLE", "unlock": 3,
          "junctions": { "A": [0, 0], "B": [120, 0], "C": [120, 120] },
          "streets": [ { "from": "A", "to": "B" }, { "from": "B", "to": "C" } ],
          "start": { "street": "A-B", "at": 0.1 },
          "stops": [ { "street": "A-B", "at": 0.7, "passengers": 2 }, { "street": "B-C", "at": 0.6, "passengers": 2, "board": false } ] }
        """;

    void Level(string file, string text) =>
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(data.FullName, "levels")).FullName, file), text);

    GameHost Host(MemorySettingsStore store, SceneCatalogue catalogue, params IHostSystem[] systems)
    {
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Store = store, DataDir = data.FullName, ResetStatics = GameStatics.Reset });
        foreach (var s in systems) host.AddSystem(s);
        return host;
    }

    static string Texts(SceneObject o)
    {
        var labels = new List<Label>();
        o.GetComponentsInChildren(labels, includeInactive: true);
        return string.Join(" | ", labels.Select(l => l.Text));
    }

    [Fact]
    public void The_folder_is_listed_in_file_name_order_with_titles_and_broken_files_cannot_be_started()
    {
        Level("b.json", Small.Replace("NAME", "b").Replace("TITLE", "Harbour Loop"));
        Level("a.json", Small.Replace("NAME", "a").Replace("TITLE", "Hill Run"));
        Level("c.json", Small.Replace("NAME", "c").Replace("\"A-B\", \"at\": 0.7", "\"A-C\", \"at\": 0.7"));
        Level("notes.txt", "not a level");
        var catalogue = GameCatalogue.Create();
        CustomLevels.AddTo(catalogue, data.FullName);
        // Every shipped scene keeps its build index; the players' levels come after all of them.
        var shipped = GameCatalogue.Create().Entries;
        Assert.Equal(shipped.Select(e => (e.Name, e.BuildIndex)), catalogue.Entries.Take(shipped.Count).Select(e => (e.Name, e.BuildIndex)));
        Assert.Equal(["Custom:a", "Custom:b", "Custom:c"], catalogue.Entries.Skip(shipped.Count).Select(e => e.Name));

        var store = new MemorySettingsStore();
        using var host = Host(store, catalogue);
        Assert.True(host.Start(GameCatalogue.MainMenu));
        host.RunFrames(2);
        host.Ui.Click("PlayButton");
        host.RunFrames(1);
        host.Ui.Click(MainMenuScene.TabName(CustomLevels.List));
        host.RunFrames(1);
        var first = Scenes.Find(MainMenuScene.CustomButtonName(1), includeInactive: true)!;
        var second = Scenes.Find(MainMenuScene.CustomButtonName(2), includeInactive: true)!;
        var broken = Scenes.Find(MainMenuScene.CustomButtonName(3), includeInactive: true)!;
        Assert.Contains("Hill Run", Texts(first));
        Assert.Contains("Harbour Loop", Texts(second));
        Assert.True(first.GetComponent<Button>()!.Interactable);
        Assert.False(broken.GetComponent<Button>()!.Interactable);
        Assert.Contains("Broken", Texts(broken));
        Assert.Contains("c.json:5: stops[0].street: no street 'A-C'", Texts(broken));
        Assert.Contains("Broken | 文件有误", Texts(broken));
        Assert.Contains("Hill Run | Hill Run", Texts(first));
        // A broken file's button has a colour of its own, and its fault wraps to fit it.
        Assert.NotEqual(first.GetComponent<Image>()!.Color, broken.GetComponent<Image>()!.Color);
        Assert.Equal(first.GetComponent<Image>()!.Color, second.GetComponent<Image>()!.Color);
        Assert.True(broken.FindChild("Problem")!.GetComponent<Label>()!.Wrap);

        // A broken file's button does nothing; a good one starts its level.
        host.Ui.Click(MainMenuScene.CustomButtonName(3));
        host.RunFrames(2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        host.Ui.Click(MainMenuScene.CustomButtonName(2));
        host.RunFrames(2);
        Assert.Equal("Custom:b", Scenes.ActiveName);
    }

    [Fact]
    public void A_folder_of_more_than_a_page_turns_its_pages()
    {
        for (var i = 1; i <= 10; i++) Level($"L{i:00}.json", Small.Replace("NAME", $"L{i:00}").Replace("TITLE", $"Loop {i}"));
        var catalogue = GameCatalogue.Create();
        CustomLevels.AddTo(catalogue, data.FullName);
        using var host = Host(new MemorySettingsStore(), catalogue);
        Assert.True(host.Start(GameCatalogue.MainMenu));
        host.RunFrames(2);
        host.Ui.Click("PlayButton");
        host.Ui.Click(MainMenuScene.TabName(CustomLevels.List));
        host.RunFrames(1);
        var ninth = Scenes.Find(MainMenuScene.CustomButtonName(9), includeInactive: true)!;
        Assert.True(Scenes.Find(MainMenuScene.CustomButtonName(8))!.ActiveInHierarchy);
        Assert.False(ninth.ActiveInHierarchy);
        host.Ui.Click("CustomNext");
        host.RunFrames(1);
        Assert.True(ninth.ActiveInHierarchy);
        Assert.Contains("Loop 9", Texts(ninth));
        Assert.Equal("2 / 2", Scenes.Find("CustomPageNumber")!.GetComponent<Label>()!.Text);
        // Round again from the last page to the first.
        host.Ui.Click("CustomNext");
        host.RunFrames(1);
        Assert.False(ninth.ActiveInHierarchy);
    }

    [Fact]
    public void Completing_a_players_level_stores_its_own_key_and_nothing_of_the_shipped_lists()
    {
        Level("Mine.json", Small.Replace("NAME", "Mine").Replace("TITLE", "Mine"));
        var catalogue = GameCatalogue.Create();
        CustomLevels.AddTo(catalogue, data.FullName);
        var store = new MemorySettingsStore();
        using var host = Host(store, catalogue, new AutopilotSystem());
        Assert.True(host.Start("Custom:Mine"));
        for (var s = 0; s < 120 && store.GetInt(StoredKeys.CustomLevelPrefix + "Mine") != 1; s++) host.RunFrames(60);
        Assert.Equal(1, store.GetInt(StoredKeys.CustomLevelPrefix + "Mine"));
        // Its unlock of 3 and the completion's points stay with the shipped lists.
        Assert.Equal(0, store.GetInt(StoredKeys.UnlockedLevels));
        Assert.Equal(0, store.GetInt(StoredKeys.Score));

        Assert.True(host.LoadScene(GameCatalogue.MainMenu));
        host.RunFrames(2);
        Assert.Contains("✓ Completed | ✓ 已完成", Texts(Scenes.Find(MainMenuScene.CustomButtonName(1), includeInactive: true)!));
    }
    [Theory]
    [InlineData(8, 1, "")]
    [InlineData(9, 2, "")]
    [InlineData(64, 8, "")]
    [InlineData(66, 8, "and 2 more in the folder|文件夹中还有 2 个")]
    public void A_page_holds_eight_levels_and_a_folder_beyond_64_names_the_rest(int files, int pages, string more)
    {
        for (var i = 1; i <= files; i++) Level($"L{i:00}.json", Small.Replace("NAME", $"L{i:00}").Replace("TITLE", $"Loop {i}"));
        var catalogue = GameCatalogue.Create();
        CustomLevels.AddTo(catalogue, data.FullName);
        using var host = Host(new MemorySettingsStore(), catalogue);
        Assert.True(host.Start(GameCatalogue.MainMenu));
        host.RunFrames(2);
        var list = Scenes.Find("Levels " + CustomLevels.List, includeInactive: true)!;
        Assert.Equal(pages, list.Children.Count(c => c.Name.StartsWith("Custom Page ", StringComparison.Ordinal)));
        Assert.Equal(Math.Min(files, MainMenuScene.MaxCustomLevels), Enumerable.Range(1, files).Count(n => Scenes.Find(MainMenuScene.CustomButtonName(n), includeInactive: true) != null));
        Assert.Equal(more, Scenes.Find("CustomMore", includeInactive: true) is { } m ? Texts(m).Replace(" | ", "|", StringComparison.Ordinal) : "");
        var number = Scenes.Find("CustomPageNumber", includeInactive: true);
        Assert.Equal(pages > 1, number != null);
        if (number is null) return;
        // Back from the first page goes round to the last.
        host.Ui.Click("PlayButton");
        host.Ui.Click(MainMenuScene.TabName(CustomLevels.List));
        Assert.Equal("1 / " + pages, number.GetComponent<Label>()!.Text);
        Assert.True(host.Ui.Click("CustomPrevious"));
        Assert.Equal($"{pages} / {pages}", number.GetComponent<Label>()!.Text);
        Assert.True(Scenes.Find(MainMenuScene.CustomButtonName(Math.Min(files, MainMenuScene.MaxCustomLevels)))!.ActiveInHierarchy);
        Assert.False(Scenes.Find(MainMenuScene.CustomButtonName(1), includeInactive: true)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_levels_of_their_own_the_tab_says_where_to_put_them(bool dataDir)
    {
        using var host = dataDir
            ? Host(new MemorySettingsStore(), GameCatalogue.Create())
            : new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Store = new MemorySettingsStore(), ResetStatics = GameStatics.Reset });
        Assert.True(host.Start(GameCatalogue.MainMenu));
        host.RunFrames(2);
        var where = dataDir ? Path.Combine(data.FullName, "levels") : "levels";
        Assert.Equal($"No levels of your own yet. Put level files in {where} | 还没有自定义关卡。请把关卡文件放进 {where}", Texts(Scenes.Find("CustomEmpty", includeInactive: true)!));
    }
}
