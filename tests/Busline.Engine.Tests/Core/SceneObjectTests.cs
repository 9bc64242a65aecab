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
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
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
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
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
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent<Marker>());
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(other));
        Assert.Throws<InvalidOperationException>(() => other.SetParent(parent));
        Assert.DoesNotContain(parent, Scenes.Active.Roots);
        parent.SetActive(true);
        Assert.False(parent.ActiveInHierarchy);
        parent.Destroy(); // twice is harmless
        Assert.Equal([other], Scenes.Active.Roots);
    }

    [Fact]
    public void Reparenting_keeps_the_world_scale_and_a_child_made_under_a_hidden_parent_is_hidden()
    {
        using var game = Empty();
        var big = Scenes.CreateObject("big");
        big.Transform.LocalScale = new(2, 4, 1);
        var flat = Scenes.CreateObject("flat");
        flat.Transform.LocalScale = new(0, 1, 1);
        var o = Scenes.CreateObject("o");
        o.Transform.LocalScale = new(4, 4, 4);

        o.SetParent(big);
        Assert.Equal(new Vector3(2, 1, 4), o.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 4, 4), o.Transform.LossyScale);
        // A parent flattened to 0 on an axis cannot be divided by: that axis keeps its world scale as local.
        o.SetParent(flat);
        Assert.Equal(new Vector3(4, 4, 4), o.Transform.LocalScale);
        o.SetParent(flat); // the same parent again changes nothing
        Assert.Equal(new Vector3(4, 4, 4), o.Transform.LocalScale);

        flat.SetActive(false);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal(2, o.GetSiblingIndex());
    }
}
