using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class SceneObjectTests
{
    static TestGame Empty()
    {
        var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        return game;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Layers_run_from_0_to_31(int layer, bool taken)
    {
        using var game = Empty();
        var o = Scenes.CreateObject("o");
        o.Layer = 5;
        if (taken)
        {
            o.Layer = layer;
            Assert.Equal(layer, o.Layer);
            return;
        }
        Assert.Contains("layers run from 0 to 31", Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer).Message);
        Assert.Equal(5, o.Layer);
    }

    [Fact]
    public void Names_and_tags_refuse_null_and_tags_compare_exactly()
    {
        using var game = Empty();
        var o = Scenes.CreateObject("o");
        Assert.Equal(SceneObject.Untagged, o.Tag);
        Assert.Throws<ArgumentNullException>(() => o.Name = null!);
        Assert.Throws<ArgumentNullException>(() => o.Tag = null!);
        Assert.Throws<ArgumentNullException>(() => Scenes.CreateObject(null!));
        o.Tag = "Player";
        Assert.True(o.CompareTag("Player"));
        Assert.False(o.CompareTag("player"));
        Assert.Equal("o", o.Name);
    }

    [Fact]
    public void Component_lookups_walk_the_tree_in_order_skip_destroyed_ones_and_hidden_subtrees_unless_asked()
    {
        using var game = Empty();
        var root = Scenes.CreateObject("root");
        var hidden = Scenes.CreateObject("hidden", root);
        var deep = Scenes.CreateObject("deep", hidden);
        var shown = Scenes.CreateObject("shown", root);
        var inDeep = deep.AddComponent<Marker>();
        var inShown = shown.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(inShown, root.GetComponentInChildren<Marker>());
        Assert.Same(inDeep, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        var all = new List<Marker>();
        root.GetComponentsInChildren(all);
        Assert.Equal([inShown], all);
        all.Clear();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([inDeep, inShown], all);
        all.Clear();
        hidden.GetComponentsInChildren(all);
        Assert.Empty(all);

        Assert.Same(inDeep, deep.GetComponentInParent<Marker>());
        var parentMarker = root.AddComponent<Marker>();
        Assert.Same(parentMarker, hidden.GetComponentInParent<Marker>());
        Assert.Null(Scenes.CreateObject("alone").GetComponentInParent<Marker>());

        var second = shown.AddComponent<Marker>();
        inShown.Destroy();
        Assert.True(inShown.IsDestroyed);
        Assert.Same(second, shown.GetComponent<Marker>());
        Assert.True(shown.TryGetComponent<Marker>(out var got) && got == second);
        Assert.False(root.TryGetComponent<Probe>(out _));
        var listed = new List<Marker>();
        shown.GetComponents(listed);
        Assert.Equal([second], listed);
        Assert.Equal([second], shown.Components);
        Assert.False(shown.IsDestroyed);
    }

    sealed class Marker : Component
    {
    }

    [Fact]
    public void Children_are_found_by_path_or_at_any_depth_first_in_hierarchy_order()
    {
        using var game = Empty();
        var bus = Scenes.CreateObject("bus");
        var body = Scenes.CreateObject("body", bus);
        var door = Scenes.CreateObject("door", body);
        var wheels = Scenes.CreateObject("wheels", bus);
        var otherDoor = Scenes.CreateObject("door", wheels);
        Scenes.CreateObject("body", bus); // a second of the name: the first is found

        Assert.Same(door, bus.FindChild("body/door"));
        Assert.Same(body, bus.FindChild("body"));
        Assert.Null(bus.FindChild("door")); // a path names direct children only
        Assert.Null(bus.FindChild("body/seat"));
        Assert.Null(bus.FindChild("cab/door"));
        Assert.Same(door, bus.FindDescendant("door"));
        Assert.Same(otherDoor, wheels.FindDescendant("door"));
        Assert.Null(bus.FindDescendant("bus"));
        Assert.Null(door.FindDescendant("door"));
    }

    [Fact]
    public void Adding_a_type_that_is_no_component_or_is_abstract_is_refused()
    {
        using var game = Empty();
        var o = Scenes.CreateObject("o");
        Assert.Contains("String is not a component type", Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string))).Message);
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Component)));
        Assert.IsType<Marker>(o.AddComponent(typeof(Marker)));
        Assert.Single(o.Components);
    }

    [Fact]
    public void A_destroyed_object_refuses_new_components_and_parents_and_takes_no_part_in_the_tree()
    {
        using var game = Empty();
        var parent = Scenes.CreateObject("parent");
        var child = Scenes.CreateObject("child", parent);
        var other = Scenes.CreateObject("other");
        parent.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains("'parent' is destroyed", Assert.Throws<InvalidOperationException>(() => parent.AddComponent<Marker>()).Message);
        Assert.Contains("'parent' is destroyed", Assert.Throws<InvalidOperationException>(() => parent.SetParent(other)).Message);
        Assert.Contains("'parent' is destroyed", Assert.Throws<InvalidOperationException>(() => other.SetParent(parent)).Message);
        Assert.DoesNotContain(parent, Scenes.Active.Roots);
        parent.SetActive(true);
        Assert.False(parent.ActiveInHierarchy);
        parent.Destroy(); // twice is harmless
        Assert.Equal([other], Scenes.Active.Roots);
    }

    [Theory]
    [InlineData(2, 4, 1, 2, 1, 4)]
    // A parent flattened to 0 on an axis cannot be divided by: that axis keeps its world scale as local.
    [InlineData(0, 2, 0, 4, 2, 4)]
    [InlineData(2, 0, 4, 2, 4, 1)]
    public void Reparenting_keeps_the_world_scale(float px, float py, float pz, float lx, float ly, float lz)
    {
        using var game = Empty();
        var parent = Scenes.CreateObject("parent");
        parent.Transform.LocalScale = new(px, py, pz);
        var o = Scenes.CreateObject("o");
        o.Transform.LocalScale = new(4, 4, 4);
        o.SetParent(parent);
        Assert.Equal(new Vector3(lx, ly, lz), o.Transform.LocalScale);
        var lossy = new Vector3(px * lx, py * ly, pz * lz);
        Assert.Equal(lossy, o.Transform.LossyScale);
        o.SetParent(null);
        Assert.Equal(lossy, o.Transform.LocalScale);
    }

    [Fact]
    public void Reparenting_keeps_sibling_order_and_shown_state_in_step_with_the_new_parent()
    {
        using var game = Empty();
        var a = Scenes.CreateObject("a");
        var b = Scenes.CreateObject("b");
        var first = Scenes.CreateObject("first", a);
        var second = Scenes.CreateObject("second", a);
        first.SetParent(a); // the same parent again changes nothing, not even the order
        Assert.Equal([first, second], a.Children);

        first.Transform.LocalPosition = new(1, 0, 0);
        a.Transform.Position = new(10, 0, 0);
        b.Transform.Position = new(0, 5, 0);
        Assert.Equal(new Vector3(11, 0, 0), first.Transform.Position);
        first.SetParent(b, keepWorldPose: false);
        Assert.Equal(new Vector3(1, 5, 0), first.Transform.Position);

        b.SetActive(false);
        Assert.False(first.ActiveInHierarchy);
        Assert.True(first.ActiveSelf);
        first.SetParent(null);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(2, first.GetSiblingIndex());
        Assert.Equal(0, second.GetSiblingIndex());

        var loop = Assert.Throws<InvalidOperationException>(() => a.SetParent(second));
        Assert.Contains("'a' cannot become a child of its own descendant 'second'", loop.Message);
    }

    [Fact]
    public void Destroying_a_child_takes_it_out_of_its_parent_and_marks_its_components_destroyed()
    {
        using var game = Empty();
        var parent = Scenes.CreateObject("parent");
        var child = Scenes.CreateObject("child", parent);
        var grandchild = Scenes.CreateObject("grandchild", child);
        var marker = grandchild.AddComponent<Marker>();
        child.Destroy();
        Assert.Empty(parent.Children);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(marker.IsDestroyed);
        Assert.Null(child.Parent);
        child.SetActive(false); // a destroyed object ignores the switch
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_component_destroyed_alone_is_disabled_then_destroyed_and_its_object_runs_on()
    {
        using var game = new TestGame();
        Probe? gone = null;
        game.Scene("A", s =>
        {
            gone = game.Probe(s, "o");
            gone.SceneObject.AddComponent<Marker>();
        });
        game.Start("A");
        game.Frames(1);
        game.Events.Clear();
        var o = gone!.SceneObject;
        gone.Destroy();
        Assert.Equal(["o.OnDisable", "o.OnDestroy"], game.Events);
        Assert.True(gone.IsDestroyed);
        Assert.False(gone.IsActiveAndEnabled);
        Assert.Null(o.GetComponent<Probe>());
        Assert.IsType<Marker>(Assert.Single(o.Components));
        gone.Destroy();
        game.Frames(2);
        Assert.Equal(["o.OnDisable", "o.OnDestroy"], game.Events);
        Assert.False(o.IsDestroyed);
        Assert.Equal("o (Probe)", gone.ToString());

        var loose = new Marker();
        loose.Destroy(); // never attached: nothing to do
        Assert.False(loose.IsDestroyed);
        Assert.Equal("Marker", loose.ToString());
        Assert.Contains("Marker is not attached", Assert.Throws<InvalidOperationException>(() => loose.SceneObject).Message);
    }
}
