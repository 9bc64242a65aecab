using System.Numerics;
using Busline.Engine.Navigation;

namespace Busline.Game.Content;

/// <summary>
/// Plans a bus's way along the road graph to a stop: from the road it is on, in the way it faces, to the stop's road,
/// arriving the way the stop faces, never turning round in a street (a 12 m bus cannot). The way comes back as
/// points in the right-hand lane: the corners where the lanes of two roads meet, then the stop itself.
/// </summary>
public sealed class RoutePlanner
{
    const float LeftTurnCost = 12f;
    const float RightTurnCost = 6f;
    const float TurnRoundCost = 400f;

    readonly RoadGraph graph;
    readonly PriorityQueue<(int From, int To), float> open;
    readonly Dictionary<(int From, int To), float> cost;
    readonly Dictionary<(int From, int To), (int From, int To)> cameFrom;
    readonly List<int> nodes;

    public RoutePlanner(RoadGraph graph)
    {
        this.graph = graph;
        // Sized for a search of the whole network (each road both ways), so that a plan made in play allocates nothing.
        var states = 2 * graph.SegmentCount;
        open = new(2 * states);
        cost = new(states);
        cameFrom = new(states);
        nodes = new(states);
    }

    /// <summary>
    /// Fills <paramref name="points"/> with the way from a bus at <paramref name="from"/> facing
    /// <paramref name="facing"/> to a stop at <paramref name="stop"/> facing <paramref name="stopFacing"/>.
    /// Returns false when no way is open; the points then lead straight to the stop.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 facing, Vector3 stop, Vector3 stopFacing, List<Vector3> points)
    {
        points.Clear();
        var lane = LaneOffset(stop);
        if (graph.SegmentCount == 0)
        {
            points.Add(stop);
            return false;
        }
        var start = Directed(from, facing);
        var goal = Directed(stop, stopFacing);
        var ahead = Vector3.Dot(Flat(stop - from), Flat(Node(goal.To) - Node(goal.From))) > 0;
        if (start == goal && ahead)
        {
            points.Add(stop);
            return true;
        }

        if (!Search(start, goal))
        {
            points.Add(stop);
            return false;
        }
        // nodes: start.From, start.To, ..., goal.From, goal.To; the bus turns at every node between the first and the last.
        for (var i = 1; i + 1 < nodes.Count; i++)
        {
            var at = Node(nodes[i]);
            var din = Vector3.Normalize(Flat(at - Node(nodes[i - 1])));
            var dout = Vector3.Normalize(Flat(Node(nodes[i + 1]) - at));
            points.Add(LaneCorner(at, din, dout, lane));
        }
        points.Add(stop);
        return true;
    }

    static readonly (int From, int To) Origin = (-1, -1);

    /// <summary>
    /// Cheapest chain of roads from the one after <paramref name="start"/> to <paramref name="goal"/>; the start itself
    /// never counts as arrived, so a stop behind the bus on its own road is reached round the block.
    /// </summary>
    bool Search((int From, int To) start, (int From, int To) goal)
    {
        open.Clear();
        cost.Clear();
        cameFrom.Clear();
        nodes.Clear();
        Expand(start, 0, Origin);
        var found = false;
        while (open.TryDequeue(out var state, out var c))
        {
            if (c > cost[state] + 1e-3f) continue;
            if (state == goal)
            {
                found = true;
                break;
            }
            Expand(state, c, state);
        }
        if (!found) return false;
        var at = goal;
        nodes.Add(at.To);
        while (at != Origin)
        {
            nodes.Add(at.From);
            at = cameFrom[at];
        }
        nodes.Add(start.From);
        nodes.Reverse();
        return true;
    }

    /// <summary>Queues every road the bus can turn into at the end of <paramref name="state"/>.</summary>
    void Expand((int From, int To) state, float costSoFar, (int From, int To) parent)
    {
        var here = Node(state.To);
        var din = Vector3.Normalize(Flat(here - Node(state.From)));
        var next = graph.Neighbours(state.To);
        for (var i = 0; i < next.Count; i++)
        {
            var to = next[i];
            var dout = Vector3.Normalize(Flat(Node(to) - here));
            var turn = din.X * dout.Z - din.Z * dout.X;
            var straight = Vector3.Dot(din, dout);
            var penalty = straight < -0.9f ? (next.Count == 1 ? TurnRoundCost : float.PositiveInfinity)
                : straight > 0.7f ? 0f
                : turn < 0 ? RightTurnCost : LeftTurnCost;
            if (float.IsPositiveInfinity(penalty)) continue;
            var s = (state.To, to);
            var g = costSoFar + Vector3.Distance(here, Node(to)) + penalty;
            if (cost.TryGetValue(s, out var old) && old <= g) continue;
            cost[s] = g;
            cameFrom[s] = parent == Origin ? Origin : state;
            open.Enqueue(s, g);
        }
    }

    /// <summary>The road under a point, as the way along it that <paramref name="facing"/> points.</summary>
    (int From, int To) Directed(Vector3 p, Vector3 facing)
    {
        var (segment, _) = graph.NearestOnRoads(p);
        var (a, b) = graph.Segment(segment);
        return Vector3.Dot(Flat(Node(b) - Node(a)), Flat(facing)) >= 0 ? (a, b) : (b, a);
    }

    /// <summary>How far the stop stands off its road's centre line: the lane the bus keeps to.</summary>
    float LaneOffset(Vector3 stop)
    {
        if (graph.SegmentCount == 0) return 0;
        var (_, onRoad) = graph.NearestOnRoads(stop);
        return Vector3.Distance(Flat(stop), Flat(onRoad));
    }

    Vector3 Node(int n) => graph.Node(n);

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>Where the lanes of the road in and the road out meet; straight on, the lane point beside the junction.</summary>
    public static Vector3 LaneCorner(Vector3 junction, Vector3 din, Vector3 dout, float lane)
    {
        var p = junction + RightOf(din) * lane;
        var q = junction + RightOf(dout) * lane;
        var cross = din.X * dout.Z - din.Z * dout.X;
        if (MathF.Abs(cross) < 0.1f) return p;
        var w = q - p;
        var t = (w.X * dout.Z - w.Z * dout.X) / cross;
        return p + din * t;
    }
}
