namespace Busline.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Scene_change_at_end_of_frame_disables_then_destroys_old_components_and_cancels_their_calls()
    {
        using var game = new TestGame();
        Probe? kept = null, doomed = null;
        game.Scene("A", s =>
        {
            doomed = game.Probe(s, "doomed");
            game.Probe(s, "other");
            kept = game.Probe(s, "kept");
            Scenes.KeepAcrossLoads(kept.SceneObject);
        });
        game.Scene("B", s => game.Probe(s, "newcomer"));
        game.Start("A");
        game.Frames(1);
        doomed!.ScheduleLater(0.5f);
        kept!.ScheduleLater(0.5f);

        doomed.OnUpdate = _ => Scenes.Load("B");
        game.Events.Clear();
        game.Frames(1);
        // The frame finishes in the old scene; then all of it is disabled before any of it is destroyed.
        var load = game.Events.IndexOf("doomed.OnDisable");
        Assert.Equal("kept.LateUpdate", game.Events[load - 1]);
        Assert.Equal(new[] { "doomed.OnDisable", "other.OnDisable", "doomed.OnDestroy", "other.OnDestroy", "newcomer.OnCreate", "newcomer.OnEnable" },
            game.Events.Skip(load).ToArray());
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveBuildIndex);

        game.Events.Clear();
        game.Frames(30);
        Assert.DoesNotContain("doomed.Later", game.Events);
        Assert.Contains("kept.Later", game.Events);
        Assert.Contains("kept.Update", game.Events);
        Assert.NotNull(Scenes.Find("kept"));
        Assert.Null(Scenes.Find("doomed", includeInactive: true));
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    public void Load_of_a_scene_the_catalogue_lacks_logs_one_error_and_loads_nothing(string by)
    {
        using var game = new TestGame();
        game.Scene("A", s => game.Probe(s, "p"));
        game.Start("A");
        var asked = by == "name" ? game.Host.LoadScene("Nowhere") : game.Host.LoadScene(7);
        Assert.False(asked);
        game.Frames(2);
        Assert.Single(game.Log.Lines(Logging.LogLevel.Error));
        Assert.Equal("A", Scenes.ActiveName);
        Assert.NotNull(Scenes.Find("p"));
    }

    [Fact]
    public void Loading_by_build_index_and_reloading_the_same_scene_gives_a_fresh_scene()
    {
        using var game = new TestGame();
        var builds = 0;
        game.Scene("Splash", _ => { });
        game.Scene("Level", s => { builds++; s.CreateObject("bus"); });
        game.Start("Splash");
        Scenes.Load(1);
        game.Frames(1);
        var first = Scenes.Find("bus");
        Scenes.Load(Scenes.ActiveBuildIndex);
        game.Frames(1);
        Assert.Equal(2, builds);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, Scenes.Find("bus"));
    }

    [Fact]
    public void Scene_that_fails_to_build_is_left_empty_with_one_error()
    {
        using var game = new TestGame();
        game.Scene("Broken", s =>
        {
            game.Probe(s, "half");
            throw new FormatException("bad level");
        });
        Assert.False(game.Host.Start("Broken"));
        Assert.Contains("bad level", Assert.Single(game.Log.Lines(Logging.LogLevel.Error)));
        Assert.Empty(Scenes.Active.Roots);
        Assert.DoesNotContain("half.OnCreate", game.Events);
    }

    [Fact]
    public void Queries_find_by_name_tag_and_type_in_hierarchy_order_active_only_unless_asked()
    {
        using var game = new TestGame();
        game.Scene("A", s =>
        {
            var road = s.CreateObject("road");
            var stop1 = s.CreateObject("mark", road);
            stop1.Tag = "triggerdetector";
            stop1.AddComponent<Probe>();
            var stop2 = s.CreateObject("mark2", road);
            stop2.Tag = "triggerdetector";
            stop2.AddComponent<Probe>();
            stop2.SetActive(false);
            s.CreateObject("bus").Tag = "Player";
        });
        game.Start("A");
        Assert.Equal("mark", Scenes.FindWithTag("triggerdetector")!.Name);
        Assert.Null(Scenes.Find("mark2"));
        Assert.NotNull(Scenes.Find("mark2", includeInactive: true));

        var tagged = new List<SceneObject>();
        Scenes.FindAllWithTag("triggerdetector", tagged);
        Assert.Equal(new[] { "mark" }, tagged.Select(o => o.Name));
        tagged.Clear();
        Scenes.FindAllWithTag("triggerdetector", tagged, includeInactive: true);
        Assert.Equal(new[] { "mark", "mark2" }, tagged.Select(o => o.Name));

        var probes = new List<Probe>();
        Scenes.FindObjectsOfType(probes, includeInactive: true);
        Assert.Equal(new[] { "mark", "mark2" }, probes.Select(p => p.Name));
        Assert.Equal("mark", Scenes.FindObjectOfType<Probe>()!.Name);
        Assert.Null(Scenes.FindWithTag("player")); // tags are case-sensitive

        // By the type's name, in the same order; hidden ones only when asked for.
        Assert.Equal("mark", Scenes.FindComponentOfTypeNamed(nameof(Probe))!.Name);
        Assert.Null(Scenes.FindComponentOfTypeNamed("probe"));
        Scenes.Find("mark")!.SetActive(false);
        Assert.Null(Scenes.FindComponentOfTypeNamed(nameof(Probe)));
        Assert.Equal("mark", Scenes.FindComponentOfTypeNamed(nameof(Probe), includeInactive: true)!.Name);
    }

    [Fact]
    public void Hierarchy_keeps_child_order_and_reparenting_keeps_the_world_pose()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var parent = Scenes.CreateObject("parent");
        var a = Scenes.CreateObject("a", parent);
        var b = Scenes.CreateObject("b", parent);
        var c = Scenes.CreateObject("c", parent);
        Assert.Equal(new[] { "a", "b", "c" }, parent.Children.Select(o => o.Name));
        Assert.Equal(1, b.GetSiblingIndex());

        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.EulerAngles = new(0, 90, 0);
        b.Transform.LocalPosition = new(0, 0, 2); // 2 m ahead of a parent facing +X
        AssertNear(new(12, 0, 0), b.Transform.Position);

        b.SetParent(null);
        AssertNear(new(12, 0, 0), b.Transform.Position);
        Assert.Equal(90, b.Transform.EulerAngles.Y, 3);
        Assert.Equal(new[] { "a", "c" }, parent.Children.Select(o => o.Name));

        b.SetParent(a, keepWorldPose: false);
        Assert.Same(a, b.Parent);
        Assert.Equal("a/b", Path(b));
        Assert.Same(b, parent.FindChild("a/b"));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));

        static string Path(SceneObject o) => o.Parent?.Parent is null ? $"{o.Parent!.Name}/{o.Name}" : $"{o.Parent.Name}/{o.Name}";
    }

    [Fact]
    public void Kept_objects_move_with_their_whole_tree_and_children_made_under_them_stay_kept()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Scene("B", _ => { });
        game.Start("A");
        var bus = Scenes.CreateObject("bus");
        var seat = Scenes.CreateObject("seat", bus);
        Scenes.KeepAcrossLoads(seat); // keeping a child keeps its root
        var kept = game.Host.KeptScene;
        Assert.Same(kept, bus.Scene);
        Assert.Same(kept, seat.Scene);
        Assert.Equal(-1, kept.BuildIndex);

        var driver = Scenes.CreateObject("driver", seat);
        Assert.Same(kept, driver.Scene);
        var bag = Scenes.CreateObject("bag");
        var ticket = Scenes.CreateObject("ticket", bag);
        bag.SetParent(driver); // a tree moved under a kept object is kept with it
        Assert.Same(kept, ticket.Scene);
        Scenes.Load("B");
        game.Frames(1);
        Assert.False(driver.IsDestroyed);
        Assert.False(ticket.IsDestroyed);
        Assert.Same(driver, Scenes.Find("driver"));
        Assert.Equal("B (1)", Scenes.Active.ToString());
    }

    [Fact]
    public void An_unloaded_scene_takes_no_new_objects()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Scene("B", _ => { });
        game.Start("A");
        var old = Scenes.Active;
        Scenes.Load("B");
        game.Frames(1);
        Assert.True(old.IsUnloaded);
        Assert.Contains("'A' is unloaded", Assert.Throws<InvalidOperationException>(() => old.CreateObject("late")).Message);
        Assert.False(Scenes.Active.IsUnloaded);
    }

    [Fact]
    public void The_catalogue_numbers_scenes_in_order_refuses_bad_entries_and_finds_by_name_or_index()
    {
        var catalogue = new SceneCatalogue();
        var menu = catalogue.Add("Menu", SceneKind.Menu, _ => { });
        var level = catalogue.Add("Depot", SceneKind.Level, _ => { }, menuList: "City", number: 3);
        Assert.Equal((0, 1), (menu.BuildIndex, level.BuildIndex));
        Assert.Equal(("City", 3), (level.MenuList, level.Number));
        Assert.Null(menu.MenuList);

        Assert.Contains("already has a scene named 'Depot'", Assert.Throws<ArgumentException>(() => catalogue.Add("Depot", SceneKind.Level, _ => { })).Message);
        Assert.Throws<ArgumentException>(() => catalogue.Add(" ", SceneKind.Level, _ => { }));
        Assert.Throws<ArgumentNullException>(() => catalogue.Add(null!, SceneKind.Level, _ => { }));
        Assert.Throws<ArgumentNullException>(() => catalogue.Add("Yard", SceneKind.Level, null!));
        Assert.Equal(2, catalogue.Entries.Count);

        Assert.Same(level, catalogue.Find("Depot"));
        Assert.Null(catalogue.Find("depot"));
        Assert.Same(menu, catalogue.Find(0));
        Assert.Same(level, catalogue.Find(1));
        Assert.Null(catalogue.Find(2));
        Assert.Null(catalogue.Find(-1));
    }

    [Theory]
    [InlineData(SceneKind.Splash, "splash")]
    [InlineData(SceneKind.Menu, "menu")]
    [InlineData(SceneKind.Level, "level")]
    [InlineData(SceneKind.Test, "test")]
    public void Scene_kinds_have_their_names(SceneKind kind, string name) => Assert.Equal(name, SceneCatalogue.KindName(kind));

    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
