/*
 * Checks a fly level's flight section and turns it into scene objects. Check runs on the level
 * data alone and yields each fault as a path and a message, measuring positions on a CityLayout it
 * makes from that data. Build works in the finished city: it puts up pad, rings, strip and
 * balloons, hands their triggers to the level controller in flying order, then adds the interface
 * and a FlightCourse. It ends with Guidance, which replaces the arrow's points with a path through
 * the flight. Build relies on a pad and a strip being present, which Check demands.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>Fly levels: the take-off and landing triggers, the checkpoints in the air and the balloons.</summary>
public static class FlightLevel
{
    /// <summary>Ring centres are this high above the ground at least and at most: below, the bus would scrape the roofs.</summary>
    public const float LowestRing = 8f;
    /// <summary>
    /// Also the ceiling for balloons, whose floor is 1 m instead of LowestRing.
    /// </summary>
    public const float HighestRing = 80f;
    /// <summary>Street left ahead of the pad for the two seconds' roll before the take-off.</summary>
    public const float PadRunway = 45f;
    /// <summary>Street left ahead of the landing trigger: two seconds' glide, the touch-down and the braking.</summary>
    public const float StripRunway = 100f;
    /// <summary>Rings closer than this to the one before leave the bus no room to turn or climb to them.</summary>
    public const float RingSpacing = 60f;
    /// <summary>The steepest climb or descent between rings the bus can fly at its lowest speed, rise over run.</summary>
    public const float Steepest = 0.3f;

    /// <summary>
    /// An iterator, so nothing is checked until the caller enumerates it. Faults are gathered
    /// rather than stopping at the first, except where the flight itself is missing or does not
    /// belong.
    /// </summary>
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        var flight = level.Flight;
        // ModeLevels asks every mode about every level, so other kinds come through here too and
        // pass as long as they carry no flight.
        if (level.Kind != LevelFile.FlyKind)
        {
            if (flight != null) yield return ("$.flight", $"only a level of kind '{LevelFile.FlyKind}' has a flight");
            yield break;
        }
        if (flight is null)
        {
            yield return ("$.kind", "a fly level needs its flight: takeOff, checkpoints and landing");
            yield break;
        }
        var city = new CityLayout(level);
        if (flight.TakeOff is null) yield return ("$.flight", "the flight needs its takeOff pad on a street");
        else if (OnOpenStreet(city, flight.TakeOff, "$.flight.takeOff", PadRunway, "take-off pad") is { } bad) yield return bad;
        if (flight.Landing is null) yield return ("$.flight", "the flight needs its landing strip on a street");
        else if (OnOpenStreet(city, flight.Landing, "$.flight.landing", StripRunway, "landing strip") is { } bad) yield return bad;
        // Written as a negated range so that NaN, which fails both comparisons, is reported as
        // well.
        if (!(flight.Speed is >= 3 and <= Engine.Flight.FlightController.MaxSpeedValue))
            yield return ("$.flight.speed", $"the flight speed is 3 to {Engine.Flight.FlightController.MaxSpeedValue}");
        if (flight.Checkpoints.Count == 0) yield return ("$.flight.checkpoints", "the flight needs at least one checkpoint ring");

        // The point the next ring is measured from: the pad at first, then each sound ring. Null
        // means there is nothing reliable to measure from, and the distance and slope checks are
        // skipped.
        Vector3? previous = flight.TakeOff is { } t && city.Find(t.Street) is not null ? city.Place(t).Position : null;
        for (var i = 0; i < flight.Checkpoints.Count; i++)
        {
            var path = $"$.flight.checkpoints[{i}]";
            if (InTheAir(city, flight.Checkpoints[i], LowestRing, "a checkpoint ring") is { } bad)
            {
                yield return (path, bad);
                // A faulty ring gives no usable position, so the ring after it is not measured
                // against it and one mistake is not reported twice.
                previous = null;
                continue;
            }
            var at = Point(flight.Checkpoints[i]);
            if (previous is { } p)
            {
                // Distance over the ground, height left out. A ring 100 m on may lie up to about
                // 30 m higher or lower; one only 50 m on is reported for spacing and its slope is
                // not looked at.
                var run = Flat(at - p).Length();
                if (run < RingSpacing) yield return (path, $"the ring is {run:0} m on from the {(i == 0 ? "pad" : "ring before")}; it needs {RingSpacing:0} m to be flown to");
                // From the pad the bus climbs to its cruising height by itself.
                else if (i > 0 && MathF.Abs(at.Y - p.Y) > run * Steepest)
                    yield return (path, $"the ring is {at.Y - p.Y:+0;-0} m from the height of the ring before over {run:0} m; the bus climbs or descends at most {Steepest * 100:0} m in 100");
            }
            previous = at;
        }
        if (previous is { } last && flight.Landing is { } l && city.Find(l.Street) is not null)
        {
            var strip = city.Place(l);
            var run = Flat(strip.Position - last).Length();
            // The descent is reckoned to 3 m up, not to the ground: a last ring at 33 m has 30 m
            // to lose and needs about 100 m before the strip.
            if (last.Y - 3f > run * Steepest)
                yield return ("$.flight.landing", $"the last ring is {last.Y:0} m up but only {run:0} m from the strip; the bus cannot come down in time");
        }
        for (var i = 0; i < flight.Balloons.Count; i++)
            if (InTheAir(city, flight.Balloons[i], 1f, "a balloon") is { } bad) yield return ($"$.flight.balloons[{i}]", bad);
    }

    /// <summary>
    /// Returns the first fault found, or null. The street and the 0 to 1 range are settled before
    /// the place is looked up, since the room ahead is worked out from both.
    /// </summary>
    static (string, string)? OnOpenStreet(CityLayout city, PlaceData place, string path, float ahead, string what)
    {
        if (city.Find(place.Street) is not var (street, _)) return (path + ".street", $"no street '{place.Street}' for the {what}");
        if (!(place.At is >= 0 and <= 1)) return (path + ".at", "at is how far along the street, from 0 to 1");
        if (city.IsBlocked(street)) return (path + ".street", $"the {what} is on street {street.From}-{street.To}, which is closed");
        var lane = city.Place(place);
        // Half the road's width is taken off for the crossing at the street's end. On a 200 m
        // street with a 12 m road, a place 140 m along leaves 54 m: enough for the pad's 45, too
        // little for the strip's 100.
        var left = street.Length - city.RoadWidth / 2 - lane.Along;
        if (left < ahead) return (path + ".at", $"the {what} leaves {left:0} m of street ahead; it needs {ahead:0} m");
        return null;
    }

    /// <summary>
    /// Shared by rings and balloons, which differ in their lowest height. The shape is tested
    /// first, because the later tests index all three numbers.
    /// </summary>
    static string? InTheAir(CityLayout city, float[] at, float lowest, string what)
    {
        if (at is not { Length: 3 } || !Array.TrueForAll(at, float.IsFinite)) return "a position in the air is [x, height, z]";
        if (!(at[1] >= lowest && at[1] <= HighestRing)) return $"{what} is {at[1]:0.#} m up; it flies {lowest:0} to {HighestRing:0} m above the ground";
        if (at[0] < city.BoundsMin.X || at[0] > city.BoundsMax.X || at[2] < city.BoundsMin.Z || at[2] > city.BoundsMax.Z)
            return $"{what} at [{at[0]:0}, {at[2]:0}] is outside the city ({city.BoundsMin.X:0} to {city.BoundsMax.X:0}, {city.BoundsMin.Z:0} to {city.BoundsMax.Z:0})";
        return null;
    }

    internal static Vector3 Point(float[] at) => new(at[0], at[1], at[2]);

    /// <summary>
    /// Drops the height, so that lengths taken from the result are horizontal.
    /// </summary>
    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public static void Build(LevelParts parts)
    {
        if (parts.Data.Flight is not { } flight) return;
        var scene = parts.Scene;
        var level = parts.Level;
        var root = scene.CreateObject("Flight");
        var pad = parts.City.Place(flight.TakeOff!);
        var strip = parts.City.Place(flight.Landing!);

        // Order matters: the pad's trigger comes first, ring i sits at index i + 1 and the landing
        // trigger is last, making two entries more than there are rings.
        var points = new List<SceneObject> { FlightScenery.Pad(scene, root, pad) };
        var from = pad.Position;
        for (var i = 0; i < flight.Checkpoints.Count; i++)
        {
            var at = Point(flight.Checkpoints[i]);
            points.Add(FlightScenery.Ring(scene, root, i + 1, at, from));
            // Each ring is turned to face the way from the one before it, the first from the pad.
            from = at;
        }
        points.Add(FlightScenery.Strip(scene, root, strip));
        level.FlyingCheck_Pionts = points.ToArray();
        // Bigger in the air than on a road, and easy to reach: the bus steers more loosely there.
        var balloons = new Addons.BalloonProps();
        for (var i = 0; i < flight.Balloons.Count; i++) balloons.Make(scene, root, i + 1, Point(flight.Balloons[i]), size: 1.6f, reach: 2f, ground: 0);

        // The bus needs this component only where there are balloons, and must not get a second
        // one.
        if (flight.Balloons.Count > 0 && parts.Bus.GetComponent<Balloon>() is null) parts.Bus.AddComponent<Balloon>();
        var airHint = FlightUi.Build(parts.Canvas, level, flight.Speed, flight.Balloons.Count > 0, parts.Data.Guided);

        var course = level.SceneObject.AddComponent<FlightCourse>();
        course.Level = level;
        course.StripStart = strip.Position;
        course.StripDirection = strip.Direction;
        course.Rings = flight.Checkpoints.Count;
        course.AirHint = airHint;
        course.HideStops();
        Guidance(parts, pad, flight, strip);
    }

    /// <summary>
    /// The guidance arrow's points for a flight: along the roads to the pad, through the rings, along the strip, then
    /// on the roads through the stops.
    /// </summary>
    static void Guidance(LevelParts parts, LanePlace pad, FlightData flight, LanePlace strip)
    {
        if (parts.Level.checkpoints is not { } group) return;
        // Iterates over a copy, as destroying a child can change the list being walked.
        foreach (var child in group.SceneObject.Children.ToArray()) child.Destroy();
        var planner = new RoutePlanner(parts.City.Graph);
        var points = new List<Vector3>();
        var leg = new List<Vector3>();
        var start = parts.City.Place(parts.Data.Start!);
        planner.Plan(start.Position, start.Direction, pad.Position, pad.Direction, leg);
        points.AddRange(leg);
        // Lowered by 1 m because the last loop raises every point by 1 m: a ring at 20 m is stored
        // as 19 and its point ends at 20, the ring's centre.
        foreach (var ring in flight.Checkpoints) points.Add(Point(ring) - new Vector3(0, 1, 0));
        // Road planning resumes from the strip's far end, heading along it, and then from each
        // stop in turn.
        var (at, facing) = (strip.Position + strip.Direction * FlightScenery.StripLength, strip.Direction);
        points.Add(strip.Position);
        points.Add(at);
        foreach (var stop in parts.Data.Stops)
        {
            var to = parts.City.Place(stop);
            planner.Plan(at, facing, to.Position, to.Direction, leg);
            points.AddRange(leg);
            (at, facing) = (to.Position, to.Direction);
        }
        for (var i = 0; i < points.Count; i++)
            parts.Scene.CreateObject("Point " + i, group.SceneObject).Transform.Position = points[i] + new Vector3(0, 1, 0);
    }
}
