using System.Numerics;

namespace Busline.Engine.Navigation;

/// <summary>
/// Finds the way along the level's roads from its object to a destination. The path is worked out again only when
/// the destination changes or the agent has wandered off it, so setting the same destination every frame is cheap.
/// The agent does not move its object: whoever reads the corners decides what to do with them.
/// </summary>
public sealed class NavAgent : Component
{
    readonly List<Vector3> corners = new(32);
    Vector3 destination;
    Vector3 pathStart;
    bool hasDestination;
    RoadGraph? graph;

    /// <summary>How far the agent may move from where its path began before the path is worked out again.</summary>
    public float RepathDistance = 2f;

    /// <summary>The graph to search; by default the scene's <see cref="RoadNetwork"/>, if it has one.</summary>
    public RoadGraph? Graph
    {
        get => graph ??= Scenes.FindObjectOfType<RoadNetwork>()?.Graph;
        set => graph = value;
    }

    public PathStatus Status { get; private set; }

    /// <summary>Times the path was worked out; the rest of the time the last one is served.</summary>
    public int PathsComputed { get; private set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasDestination;

    /// <summary>The corners of the current path, from the agent to the destination.</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            Refresh();
            return corners;
        }
    }

    public void SetDestination(Vector3 target)
    {
        if (hasDestination && Vector3.DistanceSquared(target, destination) < 1e-6f) return;
        destination = target;
        hasDestination = true;
        Compute();
    }

    public void ResetPath()
    {
        hasDestination = false;
        corners.Clear();
        Status = PathStatus.None;
    }

    void Refresh()
    {
        if (hasDestination && Vector3.DistanceSquared(Transform.Position, pathStart) > RepathDistance * RepathDistance) Compute();
    }

    void Compute()
    {
        pathStart = Transform.Position;
        PathsComputed++;
        if (Graph is { } g)
        {
            Status = g.FindPath(pathStart, destination, corners);
            return;
        }
        corners.Clear();
        corners.Add(pathStart);
        corners.Add(destination);
        Status = PathStatus.Complete;
    }
}
