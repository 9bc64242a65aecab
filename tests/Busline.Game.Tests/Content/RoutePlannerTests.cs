using System.Numerics;
using Busline.Engine.Navigation;
using Busline.Game.Content;

namespace Busline.Game.Tests.Content;

public class RoutePlannerTests
{
    const float Lane = 3.5f;

    //  D(0,100) — C(100,100) — F(200,100)
    //     |           |            |
    //  A(0,0)   —  B(100,0)  —  E(200,0)
    static RoadGraph Grid(bool ring = false)
    {
        var g = new RoadGraph();
        var a = g.AddNode(new Vector3(0, 0, 0));
        var b = g.AddNode(new Vector3(100, 0, 0));
        var c = g.AddNode(new Vector3(100, 0, 100));
        var d = g.AddNode(new Vector3(0, 0, 100));
        g.Connect(a, b);
        g.Connect(b, c);
        g.Connect(c, d);
        g.Connect(d, a);
        if (ring) return g;
        var e = g.AddNode(new Vector3(200, 0, 0));
        var f = g.AddNode(new Vector3(200, 0, 100));
        g.Connect(b, e);
        g.Connect(e, f);
        g.Connect(f, c);
        return g;
    }

    // A bus in the right-hand lane of A-B, driving east (+X); its right is -Z.
    static readonly Vector3 Bus = new(30, 0, -Lane);
    static readonly Vector3 East = Vector3.UnitX;

    [Fact]
    public void The_way_turns_at_the_lane_corners_and_ends_at_the_stop()
    {
        var points = new List<Vector3>();
        // A stop on C-D driven west: left at B into the northbound lane (x = 100 + lane), left at C into the westbound one.
        var stop = new Vector3(50, 0, 100 + Lane);
        Assert.True(new RoutePlanner(Grid()).Plan(Bus, East, stop, -East, points));
        Assert.Equal([new Vector3(100 + Lane, 0, -Lane), new Vector3(100 + Lane, 0, 100 + Lane), stop], points);
    }

    [Fact]
    public void A_stop_ahead_on_the_same_road_is_driven_to_straight_and_one_behind_is_reached_round_the_block()
    {
        var points = new List<Vector3>();
        var planner = new RoutePlanner(Grid());
        var ahead = new Vector3(80, 0, -Lane);
        Assert.True(planner.Plan(Bus, East, ahead, East, points));
        Assert.Equal([ahead], points);

        var behind = new Vector3(10, 0, -Lane);
        Assert.True(planner.Plan(Bus, East, behind, East, points));
        // Round the block the way it can be driven without turning round: B, C, D, A, then the stop.
        Assert.Equal(5, points.Count);
        Assert.Equal(behind, points[^1]);
        Assert.Equal(new Vector3(-Lane, 0, -Lane), points[^2]);
    }

    [Fact]
    public void A_stop_that_needs_the_bus_to_turn_round_has_no_way()
    {
        var points = new List<Vector3>();
        // On a plain ring a bus going round one way can never come back along A-B the other way.
        var stop = new Vector3(50, 0, Lane);
        Assert.False(new RoutePlanner(Grid(ring: true)).Plan(Bus, East, stop, -East, points));
        Assert.Equal([stop], points);
        // With a second block it loops round and comes back.
        Assert.True(new RoutePlanner(Grid()).Plan(Bus, East, stop, -East, points));
        Assert.Equal(stop, points[^1]);
    }
}
