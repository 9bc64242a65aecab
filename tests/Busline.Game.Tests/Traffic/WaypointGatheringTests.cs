/*
 * Checks the order and content of the waypoint list that WaypointGathering.Gather draws from a
 * scene tree, and when AITraffic and PathO fill their path with it. Each test passes TrafficWorld
 * a callback that builds the tree from Group and stores objects in locals, which are set once the
 * constructor has started the scene. Names then flattens a list to text, so one comparison covers
 * both membership and order.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class WaypointGatheringTests
{
    // group ─ A ─ A1
    //       ├ B ─ B1
    //       └ C (hidden) ─ C1 ─ C2
    static SceneObject Group(Scene scene)
    {
        var group = scene.CreateObject("group");
        var a = scene.CreateObject("A", group);
        scene.CreateObject("A1", a);
        var b = scene.CreateObject("B", group);
        scene.CreateObject("B1", b);
        var c = scene.CreateObject("C", group);
        var c1 = scene.CreateObject("C1", c);
        scene.CreateObject("C2", c1);
        // Only C itself is switched off, so the missing C1 and C2 prove that a hidden parent cuts
        // off its whole branch: 7 descendants less 3 leaves 4.
        c.SetActive(false);
        return group;
    }

    static string Names(List<Transform> path) => string.Join(",", path.Select(t => t.SceneObject.Name));

    [Fact]
    public void Waypoints_come_depth_first_without_the_group_and_without_hidden_branches()
    {
        SceneObject? group = null;
        using var world = new TrafficWorld(scene => group = Group(scene));

        Assert.Equal("A,A1,B,B1", Names(WaypointGathering.Gather(group)));
    }

    [Fact]
    public void Gathering_again_gives_a_new_list_in_the_same_order()
    {
        SceneObject? group = null;
        using var world = new TrafficWorld(scene => group = Group(scene));

        var first = WaypointGathering.Gather(group);
        var second = WaypointGathering.Gather(group);
        Assert.NotSame(first, second);
        Assert.Equal(Names(first), Names(second));
        Assert.Equal(4, second.Count);
    }

    [Fact]
    public void A_car_gathers_once_at_its_first_frame_and_keeps_that_list()
    {
        SceneObject? group = null;
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            group = Group(scene);
            car = TrafficWorld.Car(scene, group, Vector3.Zero);
            // Seeded with the group itself, so the name check after one frame shows that gathering
            // replaces an earlier list instead of adding to it.
            car.path = [group.Transform];
        });
        world.Host.RunFrames(1);
        var gathered = car!.path;
        Assert.Equal("A,A1,B,B1", Names(gathered));

        // Later changes to the group are not picked up, and a waypoint hidden later stays in the list.
        group!.FindChild("C")!.SetActive(true);
        group.FindChild("A")!.SetActive(false);
        world.Host.RunFrames(5);
        // Same instance rules out a second gathering; the names below rule out edits made in
        // place.
        Assert.Same(gathered, car.path);
        Assert.Equal("A,A1,B,B1", Names(car.path));
    }

    [Fact]
    public void Path_containers_bake_their_saved_list_and_a_missing_group_gives_no_waypoint()
    {
        PathO? container = null;
        using var world = new TrafficWorld(scene => container = Group(scene).AddComponent<PathO>());

        // The list stays empty after the scene starts, until BakePath is called.
        Assert.Empty(container!.path);
        Assert.Equal(new Busline.Engine.Rendering.Color(1, 1, 1, 1), container.RayColor);
        container.BakePath();
        Assert.Equal("A,A1,B,B1", Names(container.path));
        Assert.Empty(WaypointGathering.Gather(null));
    }
}
