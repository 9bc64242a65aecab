using System.Numerics;
using Busline.Engine;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Parking;

/// <summary>
/// The way through a parking level as the builder laid it out: the middle of the coned lane, then straight into the
/// marked bay and on through its stop board. The autopilot drives it; the guidance arrow points along it.
/// </summary>
public sealed class ParkingCourse : Component
{
    /// <summary>The lane's middle every couple of metres, then the bay's mouth, its middle and a point past its board.</summary>
    public List<Vector3> Line = new();

    /// <summary>The end point's stop board.</summary>
    public SceneObject? EndPoint;
}

/// <summary>The shapes of a parking level, worked out from its file for the checks, the builder and the autopilot alike.</summary>
public static class ParkingGeometry
{
    /// <summary>Metres between points of the lane's middle.</summary>
    const float Step = 2f;

    /// <summary>How far past the stop board the autopilot aims.</summary>
    const float PastBoard = 3f;

    public static Quaternion Turn(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);

    public static Vector3 Facing(float heading) => Vector3.Transform(Vector3.UnitZ, Turn(heading));

    /// <summary>From the bus's front bumper back to its rear axle, which is what turns about the corner's centre.</summary>
    const float NoseToRearAxle = 9.35f;

    /// <summary>
    /// How far inside the lane's middle a bus's rear axle keeps on a turn of <paramref name="radius"/>, so that its
    /// front corner swinging out and its inner side cutting in leave the same room to the cones on either side.
    /// </summary>
    public static float Hug(float radius)
    {
        // With the rear axle h inside, the inner side comes h + half in past the middle and the outer front corner
        // swings sqrt((R - h + half)² + nose²) - R out; the two are equal at h = nose² / 4(R + half).
        return NoseToRearAxle * NoseToRearAxle / (4 * (radius + BusBodies.Width / 2));
    }

    /// <summary>
    /// The lane's middle: straight runs between the corners, each corner rounded to <paramref name="radius"/> (less
    /// where the runs are short); with <paramref name="hug"/>, the rear axle's line, inside the middle on each turn.
    /// </summary>
    public static List<Vector3> Lane(IReadOnlyList<Vector3> corners, float radius, bool hug = false)
    {
        var line = new List<Vector3>();
        if (corners.Count == 0) return line;
        var cursor = corners[0];
        line.Add(cursor);
        for (var i = 1; i < corners.Count; i++)
        {
            var corner = corners[i];
            if (i == corners.Count - 1)
            {
                Straight(line, cursor, corner);
                break;
            }
            var din = corner - corners[i - 1];
            var dout = corners[i + 1] - corner;
            if (din.LengthSquared() < 1e-6f || dout.LengthSquared() < 1e-6f) continue;
            var inLength = din.Length();
            var outLength = dout.Length();
            din /= inLength;
            dout /= outLength;
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(din, dout), -1f, 1f));
            if (angle < 1e-3f)
            {
                Straight(line, cursor, corner);
                cursor = corner;
                continue;
            }
            // The arc meets each run at most half way along it, so two corners never overlap.
            var tangent = MathF.Min(radius * MathF.Tan(angle / 2), MathF.Min(Vector3.Distance(cursor, corner), outLength / 2));
            var r = tangent / MathF.Tan(angle / 2);
            var from = corner - din * tangent;
            Straight(line, cursor, from);
            var right = Vector3.Dot(dout, CityLayout.RightOf(din)) > 0 ? 1f : -1f;
            var centre = from + CityLayout.RightOf(din) * right * r;
            var spoke = (from - centre) * (hug ? (r - Hug(r)) / r : 1f);
            var pieces = Math.Max(1, (int)MathF.Ceiling(angle * r / Step));
            for (var k = 1; k <= pieces; k++)
                line.Add(centre + Vector3.Transform(spoke, Quaternion.CreateFromAxisAngle(Vector3.UnitY, right * angle * k / pieces)));
            cursor = corner + dout * tangent;
        }
        return line;
    }

    /// <summary>The first corner whose rounding does not fit between its neighbours' (the bus could not turn there), and the room it needs.</summary>
    public static (int Corner, float Room)? TightCorner(IReadOnlyList<Vector3> corners, float radius)
    {
        var tangents = new float[corners.Count];
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var din = corners[i] - corners[i - 1];
            var dout = corners[i + 1] - corners[i];
            if (din.LengthSquared() < 1e-6f || dout.LengthSquared() < 1e-6f) continue;
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(din), Vector3.Normalize(dout)), -1f, 1f));
            tangents[i] = radius * MathF.Tan(angle / 2);
        }
        for (var i = 1; i < corners.Count; i++)
        {
            var length = Vector3.Distance(corners[i - 1], corners[i]);
            if (tangents[i - 1] + tangents[i] > length + 0.01f)
                return tangents[i] > 0 ? (i, tangents[i]) : (i - 1, tangents[i - 1]);
        }
        return null;
    }

    static void Straight(List<Vector3> line, Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (var k = 1; k <= pieces; k++) line.Add(Vector3.Lerp(from, to, (float)k / pieces));
    }

    public static List<Vector3> Corners(ParkingData parking) => parking.Course.Select(p => Ground.At(p)).ToList();

    /// <summary>
    /// The whole way the bus drives: the lane's middle, then straight in through the bay's mouth to its board; or, for
    /// the autopilot, its rear axle's line on past the board, so that it drives into the board rather than stopping short.
    /// </summary>
    public static List<Vector3> DriveLine(ParkingData parking, bool toBoard)
    {
        var line = Lane(Corners(parking), parking.TurnRadius, hug: !toBoard);
        var bay = parking.Bay!;
        var centre = Ground.At(bay.At);
        var f = Facing(bay.Heading);
        Straight(line, line[^1], centre - f * (bay.Length / 2));
        line.Add(centre);
        line.Add(centre + f * (bay.Length / 2 - (toBoard ? 0.6f : -PastBoard)));
        return line;
    }

    /// <summary>
    /// Where the cones of the lane stand: both edges, dropped where an edge folds into the lane on a corner's inside,
    /// runs into the bay or meets a prop of the file.
    /// </summary>
    public static List<Vector3> Cones(ParkingData parking)
    {
        var cones = new List<Vector3>();
        if (parking.LaneWidth <= 0) return cones;
        var lane = Lane(Corners(parking), parking.TurnRadius);
        var half = parking.LaneWidth / 2;
        var spacing = parking.ConeSpacing;
        var travelled = 0f;
        var nextCone = 0f;
        for (var i = 1; i < lane.Count; i++)
        {
            var a = lane[i - 1];
            var b = lane[i];
            var length = Vector3.Distance(a, b);
            if (length < 1e-4f) continue;
            var d = (b - a) / length;
            while (nextCone <= travelled + length)
            {
                var p = a + d * (nextCone - travelled);
                foreach (var side in new[] { -1f, 1f })
                {
                    var cone = p + CityLayout.RightOf(d) * side * half;
                    if (Distance(lane, cone) < half - 0.3f || InBay(parking.Bay!, cone, 1f) || parking.Props.Exists(p => Covers(p, cone, 0.5f))) continue;
                    if (cones.Exists(c => Vector3.Distance(c, cone) < spacing * 0.5f)) continue;
                    cones.Add(cone);
                }
                nextCone += spacing;
            }
            travelled += length;
        }
        return cones;
    }

    /// <summary>The nearest a point comes to a line of points.</summary>
    public static float Distance(IReadOnlyList<Vector3> line, Vector3 p)
    {
        var best = line.Count > 0 ? Vector3.Distance(line[0], p) : float.PositiveInfinity;
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            var t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }

    /// <summary>Whether <paramref name="p"/> lies in the bay or within <paramref name="margin"/> of it.</summary>
    public static bool InBay(ParkingBayData bay, Vector3 p, float margin)
    {
        var local = Vector3.Transform(p - Ground.At(bay.At), Quaternion.Inverse(Turn(bay.Heading)));
        return MathF.Abs(local.X) < bay.Width / 2 + margin && MathF.Abs(local.Z) < bay.Length / 2 + margin;
    }

    /// <summary>Whether <paramref name="p"/> lies on what <paramref name="prop"/> stands on, or within <paramref name="margin"/> of it.</summary>
    public static bool Covers(ParkingPropData prop, Vector3 p, float margin)
    {
        if (Footprint(prop.Kind, prop.Length) is not { } size || prop.At is not { Length: 2 }) return false;
        var local = Vector3.Transform(p - Ground.At(prop.At), Quaternion.Inverse(Turn(prop.Heading)));
        return MathF.Abs(local.X) < size.X / 2 + margin && MathF.Abs(local.Z) < size.Y / 2 + margin;
    }

    /// <summary>The bay's four corners on the ground.</summary>
    public static IEnumerable<Vector3> BayCorners(ParkingBayData bay)
    {
        var centre = Ground.At(bay.At);
        var turn = Turn(bay.Heading);
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            yield return centre + Vector3.Transform(new Vector3(x * bay.Width / 2, 0, z * bay.Length / 2), turn);
    }

    /// <summary>Width and length of what a prop of <paramref name="kind"/> stands on; null for a kind the builder does not know.</summary>
    public static Vector2? Footprint(string kind, float length) => kind switch
    {
        "cone" => new Vector2(0.5f, 0.5f),
        "barrier" => new Vector2(length, 0.5f),
        "car" => new Vector2(1.8f, 4.2f),
        "van" => new Vector2(2f, 5f),
        "truck" => new Vector2(2.4f, 8f),
        "bus" => new Vector2(BusBodies.Width, BusBodies.Length),
        _ => null,
    };

    /// <summary>Points round the edge of a prop's footprint and across it, for measuring how near it comes to the way.</summary>
    public static IEnumerable<Vector3> Outline(ParkingPropData prop, Vector2 size)
    {
        var centre = Ground.At(prop.At);
        var turn = Turn(prop.Heading);
        const int n = 6;
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
                yield return centre + Vector3.Transform(new Vector3((i / (float)n - 0.5f) * size.X, 0, (j / (float)n - 0.5f) * size.Y), turn);
    }
}
