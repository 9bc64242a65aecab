/*
 * Checks the parking section of a level's data and, in a separate pass, builds the scene from it.
 * Check yields a path and message for each fault, and Build then uses the lot and bay without
 * testing them for null, so it needs data that Check found no fault in. Both take their shapes
 * from ParkingGeometry, so the way that props are measured against is the one the guidance points
 * follow. Build lays the ground, cones, props and bay in turn, then hangs the autopilot's line on
 * the parent of the bay's stop board. Nothing is kept here between calls; the results live in the
 * scene.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Modes.Parking;

/// <summary>
/// Parking levels: a lot beside the streets, a lane of cones across it with barriers and parked vehicles to pass,
/// and the marked bay at its end whose stop board is the end point.
/// </summary>
public static class ParkingLevel
{
    public const string PropsName = "Parking Props";
    public const string BayName = "Parking Bay";
    public const string HintName = "ParkingHint";

    /// <summary>Room the bus needs either side of the middle of its way: half its width and a hand's breadth.</summary>
    public const float Clearance = 1.4f;

    /// <summary>
    /// A name added here also needs a size in ParkingGeometry.Footprint, whose result PropFaults
    /// unwraps without a null test, and an arm in Prop, whose default arm builds a parked bus.
    /// </summary>
    static readonly string[] Kinds = ["cone", "barrier", "car", "van", "truck", "bus"];

    /// <summary>A blue and white coach, so a parked bus is never taken for the player's yellow one.</summary>
    static readonly BusLivery Parked = new(new Color(0.18f, 0.38f, 0.75f), new Color(0.93f, 0.93f, 0.92f), new Color(0.9f, 0.9f, 0.9f));

    /// <summary>
    /// Being an iterator, this does no work until the caller enumerates it. A level of another kind
    /// is done after at most one message, and a parking level without its section after exactly
    /// one, since the later checks all read that section.
    /// </summary>
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        var parking = level.Parking;
        if (level.Kind != LevelFile.ParkingKind)
        {
            if (parking != null) yield return ("$.parking", $"only a level of kind '{LevelFile.ParkingKind}' has a parking section");
            yield break;
        }
        if (parking is null)
        {
            yield return ("$.kind", "a parking level needs its parking section: lot, course and bay");
            yield break;
        }
        // The base checks have passed by now, so the city can be laid out for its edges.
        var city = new CityLayout(level);
        // The groups run one after another whatever the earlier ones found, so a single pass
        // reports faults in several sections. Each group therefore has to test for itself whatever
        // it reads from another section.
        foreach (var problem in LotFaults(parking, city)) yield return problem;
        foreach (var problem in BayFaults(parking)) yield return problem;
        foreach (var problem in SizeFaults(parking)) yield return problem;
        foreach (var problem in CourseFaults(level, parking, city)) yield return problem;
        foreach (var problem in PropFaults(parking, city)) yield return problem;
    }

    /// <summary>
    /// Keeps a point more than 2 m inside the map's bounds; height is ignored. With an upper X
    /// bound of 100, a point at 97.9 passes and one at 98 does not.
    /// </summary>
    static bool OnMap(CityLayout city, Vector3 p) =>
        p.X > city.BoundsMin.X + 2 && p.X < city.BoundsMax.X - 2 && p.Z > city.BoundsMin.Z + 2 && p.Z < city.BoundsMax.Z - 2;

    /// <summary>
    /// The count is tested because All is true of an empty list, and DriveLine reads the last point
    /// of the lane, which an empty course does not have.
    /// </summary>
    static bool CourseFine(ParkingData parking) => parking.Course.Count > 0 && parking.Course.All(p => Point(p) is null);

    /// <summary>
    /// Repeats the position, heading, width and length limits of BayFaults as a single yes or no,
    /// so that the course and prop checks can skip measuring against a broken bay. Change a limit
    /// in both places. Row is left out because it does not affect those measurements.
    /// </summary>
    static bool BayFine(ParkingData parking) =>
        parking.Bay is { } b && Point(b.At) is null && float.IsFinite(b.Heading) && b.Width is >= 3.2f and <= 8 && b.Length is >= 12.5f and <= 30;

    static IEnumerable<(string Path, string Message)> LotFaults(ParkingData parking, CityLayout city)
    {
        // Each branch relies on the ones before it, so only the first fault is reported and the
        // corners are worked out only from a sound centre and size. The ranges are written as a
        // negated match because NaN fails every comparison and is thereby caught as well.
        if (parking.Lot is not { } lot) yield return ("$.parking", "the parking section needs its lot");
        else if (Point(lot.Centre) is { } bad) yield return ("$.parking.lot.centre", bad);
        else if (lot.Size is not { Length: 2 } || !(lot.Size[0] is >= 10 and <= 400) || !(lot.Size[1] is >= 10 and <= 400))
            yield return ("$.parking.lot.size", "a lot's size is [width, depth], each 10 to 400 m");
        else if (LotCorners(lot).Any(c => !OnMap(city, c))) yield return ("$.parking.lot", "the lot reaches past the map's edge");
    }

    static IEnumerable<(string Path, string Message)> BayFaults(ParkingData parking)
    {
        // The last branch compares the turned bay's corners with the lot, and is skipped when the
        // lot itself cannot be read, as LotFaults has already reported that.
        if (parking.Bay is not { } bay) yield return ("$.parking", "the parking section needs its bay");
        else if (Point(bay.At) is { } bad) yield return ("$.parking.bay.at", bad);
        else if (!float.IsFinite(bay.Heading)) yield return ("$.parking.bay.heading", "a heading is degrees, 0 along +z");
        else if (!(bay.Width is >= 3.2f and <= 8)) yield return ("$.parking.bay.width", "a bay is 3.2 to 8 m wide: the bus is 2.5 m");
        else if (!(bay.Length is >= 12.5f and <= 30)) yield return ("$.parking.bay.length", "a bay is 12.5 to 30 m long: the bus is 12 m");
        else if (bay.Row is < 0 or > 8) yield return ("$.parking.bay.row", "from 0 to 8 unmarked bays either side");
        else if (parking.Lot is { } ground && Point(ground.Centre) is null && ground.Size is { Length: 2 } &&
            ParkingGeometry.BayCorners(bay).Any(c => !OnLot(ground, c)))
            yield return ("$.parking.bay.at", "the bay lies off the lot's ground");
    }

    static IEnumerable<(string Path, string Message)> SizeFaults(ParkingData parking)
    {
        // These three do not depend on one another, so each can be reported in the same pass. The
        // lower limit on cone spacing also keeps ParkingGeometry.Cones finite: its loop moves on
        // by the spacing, and a spacing of 0 would never leave the first cone.
        if (!(parking.LaneWidth == 0 || parking.LaneWidth is >= 4 and <= 20)) yield return ("$.parking.laneWidth", "a lane is 4 to 20 m wide, or 0 for no cones");
        if (!(parking.TurnRadius is >= 10 and <= 80)) yield return ("$.parking.turnRadius", "the bus turns no tighter than 10 m, and 80 m is a straight");
        if (!(parking.ConeSpacing is >= 1.5f and <= 20)) yield return ("$.parking.coneSpacing", "cones stand 1.5 to 20 m apart");
    }

    /// <summary>The course's corners: on the map, starting at the bus, with room to turn, ending straight in front of the bay.</summary>
    static IEnumerable<(string Path, string Message)> CourseFaults(LevelData level, ParkingData parking, CityLayout city)
    {
        if (parking.Course.Count == 0) yield return ("$.parking.course", "the course needs at least one corner, [x, z]");
        for (var i = 0; i < parking.Course.Count; i++)
        {
            if (Point(parking.Course[i]) is { } bad) yield return ($"$.parking.course[{i}]", bad);
            else if (!OnMap(city, Ground.At(parking.Course[i]))) yield return ($"$.parking.course[{i}]", "the course runs past the map's edge");
        }
        var courseFine = CourseFine(parking);
        if (courseFine)
        {
            // The bus's height is set to zero, so that only the distance along the ground counts
            // towards the 25 m.
            var start = city.Place(level.Start!).Position;
            var first = Ground.At(parking.Course[0]);
            var gap = Vector3.Distance(new Vector3(start.X, 0, start.Z), first);
            if (gap > 25) yield return ("$.parking.course[0]", $"the course starts where the bus stands, at most 25 m from it; this is {gap:0.#} m away");
        }
        // The pattern matches only when TightCorner returns a value, so a null result means that
        // each corner fits. A right angle at radius 16 needs 16 · tan 45° = 16 m on both sides;
        // two of them 30 m apart need 32 m, and the later one is named.
        if (courseFine && parking.TurnRadius is >= 10 and <= 80 && ParkingGeometry.TightCorner(ParkingGeometry.Corners(parking), parking.TurnRadius) is var (corner, room))
            yield return ($"$.parking.course[{corner}]", $"the corner needs {room:0.#} m of straight before and after it to turn at {parking.TurnRadius} m");
        var bayFine = BayFine(parking);
        if (courseFine && bayFine)
        {
            var last = parking.Course.Count - 1;
            // Undoing the bay's heading puts the last corner in the bay's own frame, with the
            // middle at the origin and the mouth at Z = -Length / 2. For a 14 m bay, a corner at
            // local Z -17 gives 17 - 7 = 10 m before the mouth, which passes; a corner inside the
            // bay gives a negative number and fails.
            var local = Vector3.Transform(Ground.At(parking.Course[last]) - Ground.At(parking.Bay!.At), Quaternion.Inverse(ParkingGeometry.Turn(parking.Bay.Heading)));
            var before = -local.Z - parking.Bay.Length / 2;
            if (MathF.Abs(local.X) > 0.5f || before is < 5 or > 80)
                yield return ($"$.parking.course[{last}]", "the course ends on the bay's middle line, 5 to 80 m before its mouth, so the bus drives straight in");
        }
    }

    /// <summary>Each prop: a known kind, on the map, out of the bay and clear of the bus's way.</summary>
    static IEnumerable<(string Path, string Message)> PropFaults(ParkingData parking, CityLayout city)
    {
        var courseFine = CourseFine(parking);
        var bayFine = BayFine(parking);
        // The way is worked out once for all props, and only when course, bay and radius are
        // usable; otherwise it stays null and the clearance test is skipped, while the other prop
        // tests still run. It is the lane's middle, not the rear axle's line that the autopilot
        // gets.
        var way = courseFine && bayFine && parking.TurnRadius is >= 10 and <= 80 ? ParkingGeometry.DriveLine(parking, toBoard: true) : null;
        for (var i = 0; i < parking.Props.Count; i++)
        {
            var prop = parking.Props[i];
            var path = $"$.parking.props[{i}]";
            if (Array.IndexOf(Kinds, prop.Kind) < 0)
            {
                yield return (path + ".kind", $"prop kind '{prop.Kind}' is not one of {string.Join(", ", Kinds)}");
                continue;
            }
            if (Point(prop.At) is { } bad)
            {
                yield return (path + ".at", bad);
                continue;
            }
            // One fault is reported per prop from here on. The length matters only for a barrier,
            // but the paint range is applied to every kind, cones included.
            if (!float.IsFinite(prop.Heading)) yield return (path + ".heading", "a heading is degrees, 0 along +z");
            else if (prop.Kind == "barrier" && !(prop.Length is >= 0.5f and <= 12)) yield return (path + ".length", "a barrier is 0.5 to 12 m long");
            else if (prop.Paint < 0 || prop.Paint >= TrafficCarModels.PaintCount) yield return (path + ".paint", $"paint is a number from 0 to {TrafficCarModels.PaintCount - 1}");
            else if (!OnMap(city, Ground.At(prop.At))) yield return (path + ".at", "the prop stands past the map's edge");
            else
            {
                // The outline is a 7 by 7 grid over the whole footprint, inside as well as edge,
                // so a way that runs right across a large prop is also found. On an 8 m truck the
                // points lie about 1.33 m apart lengthwise.
                var outline = ParkingGeometry.Outline(prop, ParkingGeometry.Footprint(prop.Kind, prop.Length)!.Value).ToList();
                if (bayFine && outline.Any(p => ParkingGeometry.InBay(parking.Bay!, p, 0))) yield return (path + ".at", "a prop stands in the bay");
                else if (way != null && outline.Min(p => ParkingGeometry.Distance(way, p)) is var near && near < Clearance)
                    yield return (path + ".at", $"the prop stands {near:0.0} m from the middle of the bus's way; the bus needs {Clearance} m");
            }
        }
    }

    /// <summary>
    /// Returns the message for a bad position and null for a usable one, so callers match a
    /// non-null result as the fault. A null array counts as bad.
    /// </summary>
    static string? Point(float[]? at) =>
        at is not { Length: 2 } || !float.IsFinite(at[0]) || !float.IsFinite(at[1]) ? "a position is [x, z]" : null;

    /// <summary>
    /// The lot has no heading, so its sides run along X and Z. Centre [10, 20] with size [40, 30]
    /// covers X from -10 to 30 and Z from 5 to 35.
    /// </summary>
    static IEnumerable<Vector3> LotCorners(ParkingLotData lot)
    {
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            yield return new Vector3(lot.Centre[0] + x * lot.Size[0] / 2, 0, lot.Centre[1] + z * lot.Size[1] / 2);
    }

    /// <summary>
    /// The extra centimetre keeps a bay laid flush with the lot's edge from failing on rounding.
    /// </summary>
    static bool OnLot(ParkingLotData lot, Vector3 p) =>
        MathF.Abs(p.X - lot.Centre[0]) <= lot.Size[0] / 2 + 0.01f && MathF.Abs(p.Z - lot.Centre[1]) <= lot.Size[1] / 2 + 0.01f;

    /// <summary>
    /// Does nothing for a level without a parking section. The bay is built before the course is
    /// attached, because the course needs the stop board and its parent.
    /// </summary>
    public static void Build(LevelParts parts)
    {
        if (parts.Data.Parking is not { } parking) return;
        var scene = parts.Scene;
        Lot(scene, parts.CityRoot, parking.Lot!);
        var props = scene.CreateObject(PropsName, parts.CityRoot);
        var (cone, band) = ParkingProps.ConeLook();
        foreach (var at in ParkingGeometry.Cones(parking)) ParkingProps.Cone(scene, props, at, cone, band);
        foreach (var prop in parking.Props) Prop(scene, props, prop, cone, band);
        var board = Bay(scene, parts.CityRoot, parking.Bay!);

        var course = board.Transform.Parent!.SceneObject.AddComponent<ParkingCourse>();
        // The two lines differ in path and end. In a 14 m bay the autopilot's line ends 7 + 3 = 10
        // m beyond the middle, past the board, while the guidance line ends 7 - 0.6 = 6.4 m beyond
        // it, still inside the bay.
        course.Line = ParkingGeometry.DriveLine(parking, toBoard: false);
        course.EndPoint = board;
        Guidance(scene, parts.Level, ParkingGeometry.DriveLine(parking, toBoard: true));

        ParkingProps.Equip(scene, parts.Bus, parts.Canvas, parts.Level);
        if (parts.Data.Guided)
        {
            var hint = LevelUi.Message(parts.Canvas, parts.Level, HintName, "Park in the marked bay", "把车停进标记的车位", 0.3f);
            hint.AddComponent<ShowFor>().Seconds = 6;
            hint.SetActive(true);
        }
    }

    static void Lot(Scene scene, SceneObject root, ParkingLotData lot)
    {
        var size = new Vector3(lot.Size[0], 0.02f, lot.Size[1]);
        var tarmac = new Material("Lot Tarmac", Color.White)
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Asphalt, Lanes = 1, Base = new Color(0.26f, 0.26f, 0.28f), Accent = new Color(0.26f, 0.26f, 0.28f) },
            MainTextureScale = new Vector2(size.X / 5, size.Z / 8),
        };
        Widgets.Solid(scene, "Lot", Mesh.Box, Ground.At(lot.Centre, 0.01f), size, tarmac, root).IsStatic = true;
    }

    static void Prop(Scene scene, SceneObject parent, ParkingPropData prop, Material cone, Material band)
    {
        var at = Ground.At(prop.At);
        // The default arm takes "bus" and any kind not named above it, and depends on Check having
        // refused unknown kinds. The heading is applied afterwards, the same way for every kind.
        var o = prop.Kind switch
        {
            "cone" => ParkingProps.Cone(scene, parent, at, cone, band),
            "barrier" => ParkingProps.Barrier(scene, parent, at, prop.Length),
            "car" => ParkingProps.ParkedCar(scene, parent, TrafficCarKind.Car, prop.Paint, at),
            "van" => ParkingProps.ParkedCar(scene, parent, TrafficCarKind.Van, prop.Paint, at),
            "truck" => ParkingProps.ParkedCar(scene, parent, TrafficCarKind.Truck, prop.Paint, at),
            _ => ParkedBus(scene, parent, at),
        };
        o.Transform.LocalRotation = ParkingGeometry.Turn(prop.Heading);
    }

    static SceneObject ParkedBus(Scene scene, SceneObject parent, Vector3 at)
    {
        var bus = ParkingProps.Prop(scene, "Parked Bus", parent, at, new Vector3(BusBodies.Width, 3.3f, BusBodies.Length));
        BusBodies.Model(scene, bus, "Parked Bus", Parked);
        var tyre = new Material("Parked Bus Tyre", new Color(0.1f, 0.1f, 0.1f));
        // Wheel centres in the bus's own frame, two at the front and two at the back. The quarter
        // turn about Z lays the cylinder's thin axis across the bus, so the tyre stands upright.
        foreach (var (x, z) in new[] { (-1.05f, 2.7f), (1.05f, 2.7f), (-1.05f, -3.3f), (1.05f, -3.3f) })
            Widgets.Solid(scene, "Tyre", Mesh.Cylinder, new Vector3(x, 0.5f, z), new Vector3(1f, 0.2f, 1f), tyre, bus).Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return bus;
    }

    /// <summary>The bay's row, turned to its heading: white lines of the unmarked bays either side and the marked bay with its end point.</summary>
    static SceneObject Bay(Scene scene, SceneObject root, ParkingBayData bay)
    {
        var o = scene.CreateObject(BayName, root);
        o.Transform.Position = Ground.At(bay.At);
        o.Transform.Rotation = ParkingGeometry.Turn(bay.Heading);
        if (bay.Row > 0)
        {
            var white = new Material("Bay Lines", new Color(0.95f, 0.95f, 0.92f), MaterialShader.Unlit);
            // Lines start one full bay out, so the marked bay's own edges are not drawn here. With
            // width 4.6 and Row 2 they lie 6.9 and 11.5 m either side of the middle, and the row
            // line below is 5 · 4.6 = 23 m long, just reaching the outermost ones.
            for (var i = 1; i <= bay.Row; i++)
                foreach (var side in new[] { -1f, 1f })
                    Widgets.Solid(scene, "Bay Line", Mesh.Box, new Vector3(side * (bay.Width / 2 + i * bay.Width), 0.025f, 0), new Vector3(0.18f, 0.02f, bay.Length), white, o).IsStatic = true;
            // Closes the row at the end away from the mouth. It lies a millimetre lower than the
            // bay lines, so the top faces do not coincide where they meet.
            Widgets.Solid(scene, "Row Line", Mesh.Box, new Vector3(0, 0.024f, bay.Length / 2), new Vector3((2 * bay.Row + 1) * bay.Width, 0.02f, 0.18f), white, o).IsStatic = true;
        }
        return ParkingProps.MarkedBay(scene, o, Vector3.Zero, bay.Width, bay.Length);
    }

    /// <summary>The guidance arrow leads along the lane and into the bay.</summary>
    static void Guidance(Scene scene, InGameManagerScript level, List<Vector3> way)
    {
        if (level.checkpoints is not { } group) return;
        // Numbering carries on from the children the group already has, so the parking points are
        // added after the existing ones.
        var n = group.SceneObject.Children.Count;
        var since = 0f;
        for (var i = 1; i < way.Count; i++)
        {
            since += Vector3.Distance(way[i - 1], way[i]);
            // Places a point once at least 10 m have been covered since the last one, so 2 m steps
            // give every fifth. The final point is placed however short the remainder, so that the
            // arrow leads right into the bay.
            if (since < 10f && i < way.Count - 1) continue;
            scene.CreateObject("Point " + n++, group.SceneObject).Transform.Position = way[i] + new Vector3(0, 1, 0);
            since = 0;
        }
    }
}
