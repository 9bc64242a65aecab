using System.Numerics;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Race;

/// <summary>
/// The AI bus's way round its loop of junctions: the right-hand lane of each street, with each turn rounded into an
/// arc, as waypoints close enough that a bus steering at the next one follows the curve. The AI bus does not slow for
/// a corner by itself, so a left turn takes a wide arc across the junction; a right turn has only the room inside the
/// kerb corner.
/// </summary>
public sealed class RaceLoop
{
    /// <summary>Radius of a left turn's arc, and the most a right turn's may take.</summary>
    public const float LeftTurnRadius = 26f;

    /// <summary>Room kept between a right turn's arc and the kerb corner it passes.</summary>
    const float KerbClearance = 1.8f;

    const float StraightStep = 8f;
    const float ArcStep = 3.5f;

    readonly CityLayout city;
    readonly List<string> route;
    readonly float[] startOf;

    /// <param name="route">Junctions round the loop, the last the same as the first, each pair joined by a street.</param>
    public RaceLoop(CityLayout city, List<string> route)
    {
        this.city = city;
        this.route = route;
        startOf = new float[route.Count];
        for (var i = 0; i + 1 < route.Count; i++) startOf[i + 1] = startOf[i] + Vector3.Distance(Junction(i), Junction(i + 1));
        Length = startOf[^1];
    }

    /// <summary>Metres once round, junction to junction.</summary>
    public float Length { get; }

    Vector3 Junction(int i) => city.Junctions[route[i]];

    /// <summary>Which leg of the loop drives the street <paramref name="street"/> ("A-B", from A to B); -1 if none does.</summary>
    public int LegOf(string street)
    {
        if (CityLayout.SplitStreet(street) is not var (a, b)) return -1;
        for (var i = 0; i + 1 < route.Count; i++)
            if (route[i] == a && route[i + 1] == b) return i;
        return -1;
    }

    /// <summary>How far round the loop a place on one of its legs is, from its first junction.</summary>
    public float Distance(PlaceData place) => startOf[LegOf(place.Street)] + city.Place(place).Along;

    /// <summary>Metres the AI bus drives from <paramref name="from"/> to <paramref name="to"/>, going on round the loop.</summary>
    public float Ahead(PlaceData from, PlaceData to)
    {
        var d = Distance(to) - Distance(from);
        return d < 0 ? d + Length : d;
    }

    /// <summary>The waypoints once round, the first the one just ahead of <paramref name="start"/>.</summary>
    public List<Vector3> Waypoints(PlaceData start)
    {
        var legs = route.Count - 1;
        var points = new List<Vector3>();
        var distances = new List<float>();
        var offset = city.LaneOffset;
        for (var i = 0; i < legs; i++)
        {
            var a = Junction(i);
            var b = Junction(i + 1);
            var d = Vector3.Normalize(b - a);
            var r = CityLayout.RightOf(d);
            var length = Vector3.Distance(a, b);
            var (_, inFrom) = Corner(i - 1 < 0 ? legs - 1 : i - 1);
            var (outTo, _) = Corner(i);
            // The straight part of the leg: from the end of the last turn's arc to the start of the next one's.
            var from = inFrom;
            var to = length - outTo;
            for (var s = from; s < to; s += StraightStep) Add(a + d * s + r * offset, startOf[i] + s);
            Arc(i, legs);
        }

        // Start with the waypoint just ahead of the AI bus, so it heads for it first.
        var at = Distance(start) + 2f;
        var first = distances.FindIndex(x => x > at);
        if (first < 0) first = 0;
        var ordered = new List<Vector3>(points.Count);
        for (var k = 0; k < points.Count; k++) ordered.Add(points[(first + k) % points.Count]);
        return ordered;

        void Add(Vector3 p, float distance)
        {
            points.Add(p);
            distances.Add(distance);
        }

        // The turn at the end of leg i, from its lane into the next leg's.
        void Arc(int i, int count)
        {
            var next = (i + 1) % count;
            var (before, after) = Corner(i);
            if (before <= 0) return;
            var a = Junction(i);
            var j = Junction(i + 1);
            var c = Junction(next + 1);
            var din = Vector3.Normalize(j - a);
            var dout = Vector3.Normalize(c - j);
            var pin = j - din * before + CityLayout.RightOf(din) * offset;
            var pout = j + dout * after + CityLayout.RightOf(dout) * offset;
            var corner = LaneCorner(j, din, dout);
            var pieces = Math.Max(2, (int)MathF.Ceiling((before + after) / ArcStep));
            // The arc's last point is where the next leg's straight begins.
            for (var k = 0; k < pieces; k++)
            {
                var t = (float)k / pieces;
                // A quadratic curve through the lane corner's control point: tangent to both lanes at its ends.
                var p = (1 - t) * (1 - t) * pin + 2 * (1 - t) * t * corner + t * t * pout;
                Add(p, startOf[i + 1] - before + (before + after) * t);
            }
        }
    }

    /// <summary>Where the lanes of the two legs meet, to the right of the junction on both.</summary>
    Vector3 LaneCorner(Vector3 junction, Vector3 din, Vector3 dout)
    {
        var offset = city.LaneOffset;
        var sum = CityLayout.RightOf(din) + CityLayout.RightOf(dout);
        var cos = Vector3.Dot(din, dout);
        // The offset lanes of two streets meet on the bisector of their right-hand sides.
        return junction + sum * (offset / (1 + cos));
    }

    /// <summary>
    /// How far before and after the junction at the end of leg <paramref name="i"/> (measured from the junction along
    /// each street) the turn's arc begins and ends; (0, 0) where the loop runs straight on.
    /// </summary>
    (float Before, float After) Corner(int i)
    {
        var legs = route.Count - 1;
        var next = (i + 1) % legs;
        var a = Junction(i);
        var j = Junction(i + 1);
        var c = Junction(next + 1);
        var din = Vector3.Normalize(j - a);
        var dout = Vector3.Normalize(c - j);
        var cos = Math.Clamp(Vector3.Dot(din, dout), -1f, 1f);
        if (cos > 0.995f) return (0, 0);
        var angle = MathF.Acos(cos);
        var right = Vector3.Dot(dout, CityLayout.RightOf(din)) > 0;
        var radius = right ? RightTurnRadius(angle) : LeftTurnRadius;
        var tangent = radius * MathF.Tan(angle / 2);
        // Measured from the junction: a right turn's lane corner lies short of it, a left turn's beyond it.
        var shift = city.LaneOffset * MathF.Tan(angle / 2) * (right ? 1 : -1);
        var room = MathF.Min(Vector3.Distance(a, j), Vector3.Distance(j, c)) * 0.45f;
        var reach = Math.Clamp(tangent + shift, city.RoadWidth / 2, room);
        return (reach, reach);
    }

    /// <summary>The widest arc of a right turn that keeps clear of the kerb corner it goes round.</summary>
    float RightTurnRadius(float angle)
    {
        // For a square turn: the arc's centre sits diagonally off the lane corner; the kerb corner is nearer by the
        // half road less the lane offset along each street.
        var inner = city.RoadWidth / 2 - city.LaneOffset;
        var s = MathF.Sqrt(2f);
        var radius = (inner * s - KerbClearance) / (s - 1);
        return MathF.Min(LeftTurnRadius, radius * MathF.Max(0.5f, MathF.Sin(angle)));
    }
}
