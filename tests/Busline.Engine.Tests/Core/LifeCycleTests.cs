namespace Busline.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void First_frame_runs_start_before_physics_and_update_and_late_update_last()
    {
        using var game = new TestGame();
        game.Scene("A", s => game.Probe(s, "p"));
        game.Start("A");
        Assert.Equal(new[] { "p.OnCreate", "p.OnEnable" }, game.Events);

        game.Events.Clear();
        game.Frames(1, 0.02f);
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, game.Events);

        game.Events.Clear();
        game.Frames(1, 0.045f); // owes two steps, keeps the rest
        Assert.Equal(new[] { "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, game.Events);
    }

    [Fact]
    public void Scene_build_creates_components_only_after_every_object_exists()
    {
        using var game = new TestGame();
        Reader? reader = null;
        game.Scene("A", s =>
        {
            reader = s.CreateObject("reader").AddComponent<Reader>();
            reader.Value = 7; // set after AddComponent, as a level file configures a component
            s.CreateObject("late");
        });
        game.Start("A");
        Assert.Equal(7, reader!.SeenInCreate);
        Assert.True(reader.FoundLate);
    }

    sealed class Reader : Component
    {
        public int Value;
        public int SeenInCreate = -1;
        public bool FoundLate;

        protected internal override void OnCreate()
        {
            SeenInCreate = Value;
            FoundLate = Scenes.Find("late") != null;
        }
    }

    [Fact]
    public void Component_created_during_update_gets_its_first_frame_next_frame()
    {
        using var game = new TestGame();
        game.Scene("A", s =>
        {
            var spawner = game.Probe(s, "spawner");
            spawner.OnUpdate = p =>
            {
                if (Time.FrameCount != 1) return;
                game.Probe(Scenes.Active, "child");
            };
        });
        game.Start("A");
        game.Events.Clear();
        game.Frames(1, 0.01f);
        Assert.Equal(new[] { "spawner.Start", "spawner.Update", "child.OnCreate", "child.OnEnable", "spawner.LateUpdate" }, game.Events);

        game.Events.Clear();
        game.Frames(1, 0.01f);
        Assert.Equal(new[] { "child.Start", "spawner.FixedUpdate", "child.FixedUpdate", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate" }, game.Events);
    }

    [Fact]
    public void Hiding_disables_hooks_of_the_subtree_and_showing_brings_them_back_without_a_second_start()
    {
        using var game = new TestGame();
        Probe? parent = null, child = null;
        game.Scene("A", s =>
        {
            parent = game.Probe(s, "parent");
            child = game.Probe(s, "child", parent.SceneObject);
        });
        game.Start("A");
        game.Frames(1);

        game.Events.Clear();
        parent!.SceneObject.SetActive(false);
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, game.Events);
        Assert.False(child!.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        game.Events.Clear();
        game.Frames(3);
        Assert.Empty(game.Events);

        parent.SceneObject.SetActive(true);
        game.Frames(1);
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable", "parent.FixedUpdate", "child.FixedUpdate", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate" }, game.Events);
    }

    [Fact]
    public void Object_created_hidden_is_created_when_first_shown()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var parent = Scenes.CreateObject("parent");
        parent.SetActive(false);
        var p = game.Probe(Scenes.Active, "hidden", parent);
        Assert.Empty(game.Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "hidden.OnCreate", "hidden.OnEnable" }, game.Events);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabled_component_keeps_still_while_its_object_runs_on()
    {
        using var game = new TestGame();
        Probe? a = null, b = null;
        game.Scene("A", s =>
        {
            a = game.Probe(s, "a");
            b = game.Probe(s, "a2");
        });
        game.Start("A");
        game.Frames(1);
        a!.Enabled = false;
        game.Events.Clear();
        game.Frames(1);
        Assert.DoesNotContain("a.Update", game.Events);
        Assert.Contains("a2.Update", game.Events);
        Assert.True(a.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Throwing_component_is_logged_with_its_object_and_hook_and_switched_off_while_others_run()
    {
        using var game = new TestGame();
        game.Scene("A", s =>
        {
            s.CreateObject("broken").AddComponent<Thrower>();
            game.Probe(s, "fine");
        });
        game.Start("A");
        game.Frames(3);
        var errors = game.Log.Lines(Logging.LogLevel.Error);
        var line = Assert.Single(errors);
        Assert.Contains("broken", line);
        Assert.Contains("Thrower.Update", line);
        Assert.Contains("boom", line);
        Assert.Equal(3, game.Events.Count(e => e == "fine.Update"));
        Assert.False(Scenes.Find("broken")!.GetComponent<Thrower>()!.Enabled);
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Only_types_that_override_update_join_the_update_list()
    {
        using var game = new TestGame();
        game.Scene("A", s =>
        {
            for (var i = 0; i < 5; i++) s.CreateObject("quiet" + i).AddComponent<Quiet>();
            game.Probe(s, "loud");
        });
        game.Start("A");
        game.Frames(1);
        Assert.Equal(1, game.Host.UpdateCount);
    }

    sealed class Quiet : Component
    {
    }

    [Fact]
    public void Application_pause_reaches_active_listeners_once_per_change()
    {
        using var game = new TestGame();
        Probe? hidden = null;
        game.Scene("A", s =>
        {
            game.Probe(s, "p");
            hidden = game.Probe(s, "h");
        });
        game.Start("A");
        game.Frames(1);
        hidden!.SceneObject.SetActive(false);
        game.Events.Clear();
        game.Host.SetApplicationPaused(true);
        game.Host.SetApplicationPaused(true);
        game.Host.SetApplicationPaused(false);
        Assert.Equal(new[] { "p.OnApplicationPause(True)", "p.OnApplicationPause(False)" }, game.Events);
    }

    [Fact]
    public void Destroying_an_object_disables_then_destroys_its_whole_tree()
    {
        using var game = new TestGame();
        Probe? root = null;
        game.Scene("A", s =>
        {
            root = game.Probe(s, "root");
            game.Probe(s, "leaf", root.SceneObject);
        });
        game.Start("A");
        game.Frames(1);
        game.Events.Clear();
        root!.SceneObject.Destroy();
        Assert.Equal(new[] { "root.OnDisable", "leaf.OnDisable", "root.OnDestroy", "leaf.OnDestroy" }, game.Events);
        Assert.Null(Scenes.Find("leaf", includeInactive: true));
        game.Events.Clear();
        game.Frames(2);
        Assert.Empty(game.Events);
    }
}
