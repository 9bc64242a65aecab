using System.Numerics;

namespace Busline.Engine.Navigation;

public enum PathStatus
{
    /// <summary>No path asked for yet.</summary>
    None,
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination lies off the reachable roads; the path ends at the nearest reachable point.</summary>
    Partial,
}

/// <summary>
/// The drivable network of a level as nodes (junctions, bends) and road segments between them. Paths are found by A*
/// along the segments, entering and leaving the network at the segment point nearest to each end. A search reuses
/// its buffers, so asking for paths during play allocates nothing once the graph is built.
/// </summary>
public sealed class RoadGraph
{
    readonly List<Vector3> nodes = new();
    readonly List<(int A, int B)> segments = new();
    readonly List<List<int>> neighbours = new();
    double[] cost = [];
    int[] cameFrom = [];
    byte[] state = [];
    readonly PriorityQueue<int, double> open = new();
    readonly List<int> reversed = new();

    public int NodeCount => nodes.Count;

    public int SegmentCount => segments.Count;

    public Vector3 Node(int index) => nodes[index];

    /// <summary>The two nodes a road segment joins, in the order they were connected.</summary>
    public (int A, int B) Segment(int index) => segments[index];

    /// <summary>The nodes one road away from <paramref name="node"/>, for drivers that plan their own turns.</summary>
    public IReadOnlyList<int> Neighbours(int node) => neighbours[node];

    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        neighbours.Add(new List<int>(4));
        return nodes.Count - 1;
    }

    /// <summary>Joins two nodes by a road both ways.</summary>
    public void Connect(int a, int b)
    {
        if ((uint)a >= (uint)nodes.Count || (uint)b >= (uint)nodes.Count) throw new ArgumentOutOfRangeException(nameof(a), $"no node {a} or {b}");
        if (a == b || neighbours[a].Contains(b)) return;
        neighbours[a].Add(b);
        neighbours[b].Add(a);
        segments.Add((a, b));
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="from"/> to <paramref name="to"/>: the start,
    /// the point where it joins the roads, the junctions on the way, the point where it leaves them, and the end.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        if (segments.Count == 0)
        {
            corners.Add(to);
            return PathStatus.Complete;
        }

        var (startSeg, startPoint) = NearestOnRoads(from);
        var (endSeg, endPoint) = NearestOnRoads(to);
        AddCorner(corners, startPoint);
        if (startSeg == endSeg)
        {
            AddCorner(corners, endPoint);
            AddCorner(corners, to);
            return PathStatus.Complete;
        }

        var reached = Search(startSeg, startPoint, endSeg, endPoint, out var complete);
        foreach (var n in Unwind(reached)) AddCorner(corners, nodes[n]);
        if (complete)
        {
            AddCorner(corners, endPoint);
            AddCorner(corners, to);
            return PathStatus.Complete;
        }
        return PathStatus.Partial;
    }

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (Vector3.DistanceSquared(corners[^1], p) > 1e-6f) corners.Add(p);
    }

    /// <summary>A* from the two ends of the start segment to the two ends of the end segment; returns the last node.</summary>
    int Search(int startSeg, Vector3 startPoint, int endSeg, Vector3 endPoint, out bool complete)
    {
        EnsureBuffers();
        Array.Fill(cost, double.PositiveInfinity);
        Array.Clear(state);
        open.Clear();
        var (ea, eb) = segments[endSeg];
        var (sa, sb) = segments[startSeg];
        Seed(sa, startPoint, endPoint);
        Seed(sb, startPoint, endPoint);

        var best = sa;
        var bestGoal = double.PositiveInfinity;
        var bestLeft = double.PositiveInfinity;
        var bestLeftNode = sa;
        while (open.TryDequeue(out var n, out var f))
        {
            if (state[n] == 2) continue;
            if (f >= bestGoal) break;
            state[n] = 2;
            if (n == ea || n == eb)
            {
                var total = cost[n] + Vector3.Distance(nodes[n], endPoint);
                if (total < bestGoal)
                {
                    bestGoal = total;
                    best = n;
                }
            }
            var left = Vector3.Distance(nodes[n], endPoint);
            if (left < bestLeft)
            {
                bestLeft = left;
                bestLeftNode = n;
            }
            foreach (var m in neighbours[n])
            {
                if (state[m] == 2) continue;
                var g = cost[n] + Vector3.Distance(nodes[n], nodes[m]);
                if (g >= cost[m]) continue;
                cost[m] = g;
                cameFrom[m] = n;
                state[m] = 1;
                open.Enqueue(m, g + Vector3.Distance(nodes[m], endPoint));
            }
        }
        complete = !double.IsPositiveInfinity(bestGoal);
        return complete ? best : bestLeftNode;

        void Seed(int node, Vector3 start, Vector3 goal)
        {
            var g = Vector3.Distance(start, nodes[node]);
            if (g >= cost[node]) return;
            cost[node] = g;
            cameFrom[node] = -1;
            state[node] = 1;
            open.Enqueue(node, g + Vector3.Distance(nodes[node], goal));
        }
    }

    List<int> Unwind(int last)
    {
        reversed.Clear();
        for (var n = last; n >= 0; n = cameFrom[n]) reversed.Add(n);
        reversed.Reverse();
        return reversed;
    }

    void EnsureBuffers()
    {
        if (cost.Length == nodes.Count) return;
        cost = new double[nodes.Count];
        cameFrom = new int[nodes.Count];
        state = new byte[nodes.Count];
    }

    /// <summary>The road segment nearest to a point, and the nearest point on it.</summary>
    public (int Segment, Vector3 Point) NearestOnRoads(Vector3 p)
    {
        var bestSeg = -1;
        var bestPoint = p;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < segments.Count; i++)
        {
            var (a, b) = segments[i];
            var q = NearestOnSegment(nodes[a], nodes[b], p);
            var d = Vector3.DistanceSquared(p, q);
            if (d >= bestDistance) continue;
            bestDistance = d;
            bestSeg = i;
            bestPoint = q;
        }
        return (bestSeg, bestPoint);
    }

    static Vector3 NearestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
        return a + ab * t;
    }
}
