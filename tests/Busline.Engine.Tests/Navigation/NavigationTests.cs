/*
 * Tests route finding over a road graph and the agent that uses it. Block builds a small ring road
 * that the graph tests query directly and that the agent test hangs into a scene through a
 * RoadNetwork component. Paths are compared corner by corner, from the exact start, onto the road,
 * through its junctions and off again. The agent tests also count computed paths, to show when an
 * old path is reused.
 */
using System.Numerics;
using Busline.Engine.Navigation;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// A block of streets 100 m apart: a ring road round a closed block, nodes at the corners and the middle of each side.
    ///   6---7---8
    ///   |       |
    ///   3       5
    ///   |       |
    ///   0---1---2
    /// </summary>
    static RoadGraph Block()
    {
        var g = new RoadGraph();
        // Nodes are numbered in the order they are added, so a node's number is z * 3 + x: node 5
        // is at (100, 0, 50). Node 4, in the middle, gets no road.
        for (var z = 0; z < 3; z++)
            for (var x = 0; x < 3; x++)
                g.AddNode(new Vector3(x * 50, 0, z * 50));
        foreach (var (a, b) in new[] { (0, 1), (1, 2), (2, 5), (5, 8), (8, 7), (7, 6), (6, 3), (3, 0) }) g.Connect(a, b);
        return g;
    }

    [Fact]
    public void Path_goes_round_the_block_the_short_way_through_its_junctions()
    {
        var corners = new List<Vector3>();
        var status = Block().FindPath(new Vector3(10, 0, -5), new Vector3(105, 0, 80), corners);
        Assert.Equal(PathStatus.Complete, status);
        // The start joins the road at (10, 0, 0) and the end leaves it at (100, 0, 80). This way
        // round takes 90 + 80 = 170 m of road, the other way 230 m.
        Assert.Equal(new Vector3[] { new(10, 0, -5), new(10, 0, 0), new(50, 0, 0), new(100, 0, 0), new(100, 0, 50), new(100, 0, 80), new(105, 0, 80) }, corners);
    }

    [Fact]
    public void Both_ends_on_one_road_go_straight_along_it()
    {
        var corners = new List<Vector3>();
        Block().FindPath(new Vector3(0, 0, 10), new Vector3(0, 0, 40), corners);
        // No junction appears, and ends already on the road are not listed twice.
        Assert.Equal(new Vector3[] { new(0, 0, 10), new(0, 0, 40) }, corners);
    }

    [Fact]
    public void Unreachable_destination_ends_the_path_at_the_nearest_reachable_point()
    {
        var g = Block();
        var island = g.AddNode(new Vector3(400, 0, 0));
        g.Connect(island, g.AddNode(new Vector3(400, 0, 50)));
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Partial, g.FindPath(new Vector3(0, 0, 0), new Vector3(410, 0, 20), corners));
        // The path stops at a junction, not at the closest spot on a road, (100, 0, 20). Corner
        // (100, 0, 0) is about 310.6 m from the destination and (100, 0, 50) about 311.4 m, so the
        // first wins.
        Assert.Equal(new Vector3(100, 0, 0), corners[^1]);
    }

    [Fact]
    public void Agent_follows_the_scene_network_and_repaths_only_when_asked_anew_or_moved_away()
    {
        using var game = new TestGame();
        NavAgent? agent = null;
        game.Scene("A", s =>
        {
            s.CreateObject("roads").AddComponent<RoadNetwork>().Graph = Block();
            var bus = s.CreateObject("bus");
            bus.Transform.Position = new Vector3(10, 0, 0);
            agent = bus.AddComponent<NavAgent>();
        });
        game.Start("A");

        // The builder ran during Start, so the agent is set by now. Repeating the same destination
        // must not compute the path again.
        for (var i = 0; i < 10; i++) agent!.SetDestination(new Vector3(0, 0, 100));
        Assert.Equal(1, agent!.PathsComputed);
        Assert.Equal(new Vector3(0, 0, 100), agent.Corners[^1]);
        Assert.Contains(new Vector3(0, 0, 0), agent.Corners);

        agent.Transform.Position = new Vector3(10, 0, 1);
        // Reading the corners is what would bring a stale path up to date, so the count below
        // means nothing without this read. A move of 1 m keeps the path.
        _ = agent.Corners;
        Assert.Equal(1, agent.PathsComputed);
        // This spot lies on the old route but about 22 m from where that path began, so the next
        // read computes a new one starting here.
        agent.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(new Vector3(0, 0, 20), agent.Corners[0]);
        Assert.Equal(2, agent.PathsComputed);
    }

    [Fact]
    public void Agent_without_roads_heads_straight_for_the_destination()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var agent = Scenes.CreateObject("walker").AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(3, 0, 4));
        // The walker was never placed, so its path starts at the origin.
        Assert.Equal(new Vector3[] { Vector3.Zero, new(3, 0, 4) }, agent.Corners);
    }
}
