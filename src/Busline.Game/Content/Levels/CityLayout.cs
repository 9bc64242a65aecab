using System.Numerics;
using Busline.Engine;
using Busline.Engine.Navigation;

namespace Busline.Game.Content.Levels;

/// <summary>One street of the city as geometry: its ends, direction, right-hand side and length.</summary>
public readonly record struct Street(int Index, string From, string To, Vector3 A, Vector3 B)
{
    public Vector3 Direction => Vector3.Normalize(B - A);

    /// <summary>The right-hand side of a driver going from A to B (X right, Z forward, Y up).</summary>
    public Vector3 Right => CityLayout.RightOf(Direction);

    public float Length => Vector3.Distance(A, B);

    public float Heading => CityLayout.HeadingOf(Direction);
}

/// <summary>A place on a street, in the right-hand lane of the way it is driven.</summary>
public readonly record struct LanePlace(Street Street, bool Forward, float Along, Vector3 Position, Vector3 Direction)
{
    public float Heading => CityLayout.HeadingOf(Direction);

    public Vector3 Right => CityLayout.RightOf(Direction);
}

/// <summary>
/// The geometry of a level's city, worked out from its file: where the streets and lanes run, where a place on a
/// street is, the closed streets, the drivable road graph, the map's bounds and the traffic loops.
/// </summary>
public sealed class CityLayout
{
    readonly Dictionary<string, Vector3> junctions = new();
    readonly List<Street> streets = new();
    readonly HashSet<int> blocked = new();

    public CityLayout(LevelData level)
    {
        Level = level;
        foreach (var (name, at) in level.Junctions) junctions[name] = Ground.At(at);
        for (var i = 0; i < level.Streets.Count; i++)
        {
            var s = level.Streets[i];
            streets.Add(new Street(i, s.From, s.To, junctions[s.From], junctions[s.To]));
        }
        foreach (var v in level.Volumes)
            if (v.Kind == "blocked" && Find(v.Street!) is var (street, _)) blocked.Add(street.Index);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in junctions.Values)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Room past the outer streets for their buildings, then the edge of the map.
        var margin = RoadWidth / 2 + level.PavementWidth + 34f;
        BoundsMin = new Vector3(min.X - margin, 0, min.Z - margin);
        BoundsMax = new Vector3(max.X + margin, 0, max.Z + margin);
        Graph = BuildGraph();
    }

    public LevelData Level { get; }

    public float RoadWidth => Level.RoadWidth;

    /// <summary>From the road's centre line to the middle of a lane.</summary>
    public float LaneOffset => Level.RoadWidth / 4;

    /// <summary>From the centre line to the outer edge of the pavement.</summary>
    public float Corridor => Level.RoadWidth / 2 + Level.PavementWidth;

    public IReadOnlyList<Street> Streets => streets;

    public IReadOnlyDictionary<string, Vector3> Junctions => junctions;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 Centre => (BoundsMin + BoundsMax) / 2;

    public Vector3 Size => BoundsMax - BoundsMin;

    /// <summary>The open streets as nodes and segments: one node per junction, in the file's order.</summary>
    public RoadGraph Graph { get; }

    public bool IsBlocked(Street street) => blocked.Contains(street.Index);

    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0, -direction.X);

    /// <summary>Degrees about the vertical, 0 along +Z, 90 along +X.</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Angles.Rad2Deg;

    public static (string From, string To)? SplitStreet(string name)
    {
        var dash = name.IndexOf('-');
        if (dash <= 0 || dash == name.Length - 1 || name.IndexOf('-', dash + 1) >= 0) return null;
        return (name[..dash], name[(dash + 1)..]);
    }

    /// <summary>The street named "A-B" and whether it is driven the way the file gave it.</summary>
    public (Street Street, bool Forward)? Find(string name)
    {
        if (SplitStreet(name) is not var (a, b)) return null;
        foreach (var s in streets)
        {
            if (s.From == a && s.To == b) return (s, true);
            if (s.From == b && s.To == a) return (s, false);
        }
        return null;
    }

    public Street? Between(string a, string b) => Find(a + "-" + b) is var (s, _) ? s : null;

    /// <summary>The lane point of a place: <paramref name="place"/>'s fraction is measured the way the street is driven.</summary>
    public LanePlace Place(PlaceData place)
    {
        var (street, forward) = Find(place.Street) ?? throw new ArgumentException($"no street '{place.Street}'", nameof(place));
        var (from, to) = forward ? (street.A, street.B) : (street.B, street.A);
        var direction = Vector3.Normalize(to - from);
        // Keep clear of the junction squares at the two ends.
        var usable = Vector3.Distance(from, to) - RoadWidth;
        var along = RoadWidth / 2 + usable * place.At;
        var position = from + direction * along + RightOf(direction) * LaneOffset;
        return new LanePlace(street, forward, along, position, direction);
    }

    RoadGraph BuildGraph()
    {
        var graph = new RoadGraph();
        var ids = new Dictionary<string, int>();
        foreach (var (name, p) in junctions) ids[name] = graph.AddNode(p);
        foreach (var s in streets)
            if (!IsBlocked(s)) graph.Connect(ids[s.From], ids[s.To]);
        return graph;
    }

    /// <summary>
    /// The right-hand lane round a loop of junctions as waypoints: where each street's lane leaves one junction and
    /// meets the next, so that cars turn in the junction squares and never cross the other lane.
    /// </summary>
    public List<Vector3> LaneLoop(IReadOnlyList<string> route)
    {
        var points = new List<Vector3>();
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = junctions[route[i]];
            var b = junctions[route[i + 1]];
            var d = Vector3.Normalize(b - a);
            var r = RightOf(d) * LaneOffset;
            var inset = RoadWidth / 2;
            points.Add(a + d * inset + r);
            points.Add(b - d * inset + r);
        }
        return points;
    }
}
