/*
 * Turns a checked level into flat lists of shapes, lines, dots and labels, plus the bounds a
 * painter needs to frame them. Of is the way in: it lays out the city, takes the city's bounds as
 * a first frame, then runs one drawing step after another, and each appends to the shared lists.
 * Large ground areas and pavements go in before what lies on them, so painting a list in its own
 * order keeps the detail on top. Steps for the sea, parking, career, race and flight add nothing
 * when the level lacks that part. Grow has to come last, because it measures what the other steps
 * have drawn.
 */
using System.Globalization;
using System.Numerics;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes.Ocean;
using Busline.Game.Content.Modes.Parking;

namespace Busline.Game.Content;

/// <summary>
/// A checked level as a top-down drawing for its author: streets with their names, junctions, the stops numbered in
/// route order, the way the autopilot plans, traffic loops, the bus's start, a flight's rings, a parking course and the
/// sea. Points are map metres seen from above: x to the right, the world's z up the picture (so y = -z), which keeps
/// the right-hand lane on the right of the way it is driven. The desktop paints it.
/// </summary>
public sealed class LevelMap
{
    /// <summary>What a shape shows; the painter gives each its colour.</summary>
    public enum Ink { Sea, Lot, Pavement, Road, Junction, Closed, Traffic, Rival, Route, Course, Cone, Bay, Prop, Start, Stop, StopOff, Ring, Balloon, Mine, Mark, Text, StreetText }

    /// <summary>
    /// Width is in map metres, as streets pass their real road width here; only a label's size is
    /// in pixels.
    /// </summary>
    public readonly record struct Line(Vector2 A, Vector2 B, float Width, Ink Ink, bool Dashed = false);

    /// <summary>A disc of <see cref="Radius"/> metres, with a short text on it (a stop's number) when given.</summary>
    public readonly record struct Dot(Vector2 At, float Radius, Ink Ink, string? Text = null);

    /// <summary>
    /// The corners go round the edge in order, and the first is not repeated at the end.
    /// </summary>
    public readonly record struct Shape(Vector2[] Points, Ink Ink);

    /// <summary>A text centred at a point, <see cref="Size"/> in pixels whatever the map's scale.</summary>
    public readonly record struct Label(Vector2 At, string Text, float Size, Ink Ink);

    public List<Shape> Shapes { get; } = new();
    public List<Line> Lines { get; } = new();
    public List<Dot> Dots { get; } = new();
    public List<Label> Labels { get; } = new();
    /// <summary>
    /// Min and Max hold the city's own bounds until Grow widens them.
    /// </summary>
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    public string Title { get; private set; } = "";

    /// <summary>
    /// Height is dropped and z changes sign, so (3, 5, 20) becomes (3, -20).
    /// </summary>
    static Vector2 Flat(Vector3 p) => new(p.X, -p.Z);

    /// <summary>
    /// Takes an x, z pair as level files write it; the array must hold at least two numbers.
    /// </summary>
    static Vector2 Flat(float[] xz) => new(xz[0], -xz[1]);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The data needs a Start, because the bus is drawn there on every map.
    /// </summary>
    public static LevelMap Of(LevelData data)
    {
        var map = new LevelMap();
        var city = new CityLayout(data);
        // The time limit shows only when it is above zero: 150 gives ", 150 s", while 0 leaves the
        // kind alone in the brackets.
        map.Title = $"{data.Name}: {data.Title} ({data.Kind}{(data.TimeLimit > 0 ? $", {data.TimeLimit.ToString("0", CultureInfo.InvariantCulture)} s" : "")})";
        var min = Flat(city.BoundsMin);
        var max = Flat(city.BoundsMax);
        // Flat turns z over, so the corner with the lowest z gets the highest y: z from -50 to 200
        // becomes y 50 and -200. Sorting each axis again keeps Min below Max.
        map.Min = Vector2.Min(min, max);
        map.Max = Vector2.Max(min, max);

        if (data.Ocean != null) map.Sea(data);
        if (data.Parking != null) map.Parking(data.Parking);
        map.Streets(city, data);
        foreach (var t in data.Traffic) map.Loop(city.LaneLoop(t.Route), Ink.Traffic, 1.2f);
        if (data.Race is { } race)
        {
            map.Loop(city.LaneLoop(race.Route), Ink.Rival, 1.6f);
            foreach (var (place, text) in new[] { (race.Start, "AI start"), (race.Stop, "AI stop"), (race.Finish, "AI finish") })
                if (place != null) map.Mark(city.Place(place).Position, text, Ink.Rival);
        }
        map.Route(city, data);
        map.Career(city, data);
        map.Stops(city, data);
        if (data.Flight is { } flight) map.Flight(city, flight);
        var start = city.Place(data.Start!);
        map.Bus(start.Position, start.Direction);
        map.Grow();
        return map;
    }

    void Streets(CityLayout city, LevelData data)
    {
        // The road plus a pavement on both sides: a 10 m road with 4 m pavements makes 18 m.
        var corridor = data.RoadWidth + 2 * data.PavementWidth;
        // Every pavement goes in before the first road. Added street by street, a later pavement
        // would cover the roads it meets at a junction.
        foreach (var s in city.Streets) Lines.Add(new Line(Flat(s.A), Flat(s.B), corridor, Ink.Pavement));
        // Discs as wide as the street fill the notch left between the square ends of lines that
        // meet at an angle.
        foreach (var j in city.Junctions.Values) Dots.Add(new Dot(Flat(j), corridor / 2, Ink.Pavement));
        foreach (var s in city.Streets) Lines.Add(new Line(Flat(s.A), Flat(s.B), data.RoadWidth, Ink.Road));
        foreach (var j in city.Junctions.Values) Dots.Add(new Dot(Flat(j), data.RoadWidth / 2, Ink.Junction));
        foreach (var s in city.Streets)
            Labels.Add(new Label(Flat((s.A + s.B) / 2), s.From + "-" + s.To, 15, Ink.StreetText));
        foreach (var (name, at) in city.Junctions) Labels.Add(new Label(Flat(at), name, 19, Ink.Text));
        foreach (var v in data.Volumes)
        {
            if (v.Kind == "blocked" && v.Street != null && v.At is { } along)
            {
                var p = city.Place(new PlaceData { Street = v.Street, At = along });
                // Half the road's width to each side; the two lines below run corner to corner and
                // make a cross over the closed place.
                var across = p.Right * data.RoadWidth / 2;
                var ahead = p.Direction * 2;
                Lines.Add(new Line(Flat(p.Position - across - ahead), Flat(p.Position + across + ahead), 1.5f, Ink.Closed));
                Lines.Add(new Line(Flat(p.Position - across + ahead), Flat(p.Position + across - ahead), 1.5f, Ink.Closed));
            }
            else if (v.Kind == "edge" && v.Centre is { } c && v.Size is { Length: 2 } size)
                Rectangle(Flat(c), size[0], size[1], 0, Ink.Closed, outline: true);
        }
    }

    /// <summary>The way the autopilot plans from the start through every place of the route, as the guidance arrow shows it.</summary>
    void Route(CityLayout city, LevelData data)
    {
        if (data.Stops.Count == 0) return;
        var start = city.Place(data.Start!);
        // The planned corners are framed by the start and, below, the last place of the route, so
        // the dashed line reaches both ends.
        var points = new List<Vector3> { start.Position };
        points.AddRange(LevelBuilder.RoutePoints(city, data));
        // The whole route in order, of which only the last place is used; in a career level it
        // holds more than the stops.
        var last = Modes.Career.CareerLevel.Route(data);
        if (last.Count > 0) points.Add(city.Place(last[^1]).Position);
        for (var i = 1; i < points.Count; i++) Lines.Add(new Line(Flat(points[i - 1]), Flat(points[i]), 1.4f, Ink.Route, Dashed: true));
    }

    void Stops(CityLayout city, LevelData data)
    {
        for (var i = 0; i < data.Stops.Count; i++)
        {
            var stop = data.Stops[i];
            var p = city.Place(stop);
            // Beside the lane on the kerb, where the shelter stands.
            var at = p.Position + p.Right * (data.RoadWidth / 4 + data.PavementWidth / 2);
            Dots.Add(new Dot(Flat(at), 5.5f, stop.Board ? Ink.Stop : Ink.StopOff, Number(i + 1)));
        }
    }

    void Career(CityLayout city, LevelData data)
    {
        if (data.Career is not { } career) return;
        // Any kind other than "pick" is labelled as a drop.
        if (career.Tow is { } tow) Mark(city.Place(tow).Position, tow.Kind == "pick" ? "tow: pick up" : "tow: drop", Ink.Mark);
        if (career.Fuel is { } fuel) Mark(city.Place(fuel).Position, "fuel", Ink.Mark);
        if (career.Race is { } race) Mark(city.Place(race).Position, "race start", Ink.Mark);
        foreach (var stretch in career.WrongWay) Stretch(city, stretch);
        foreach (var stretch in career.BrokenBus) Stretch(city, stretch);
    }

    /// <summary>
    /// Draws a straight line from the stretch's place along its direction; it does not bend with
    /// the streets.
    /// </summary>
    void Stretch(CityLayout city, StretchData stretch)
    {
        var p = city.Place(stretch);
        Lines.Add(new Line(Flat(p.Position), Flat(p.Position + p.Direction * stretch.Length), 2.5f, Ink.Mark));
    }

    void Flight(CityLayout city, Modes.Flight.FlightData flight)
    {
        if (flight.TakeOff != null) Mark(city.Place(flight.TakeOff).Position, "take-off", Ink.Ring);
        if (flight.Landing != null) Mark(city.Place(flight.Landing).Position, "landing", Ink.Ring);
        for (var i = 0; i < flight.Checkpoints.Count; i++)
        {
            var c = flight.Checkpoints[i];
            // An entry without exactly x, height and z is skipped but keeps its number: if the
            // second of three is skipped, the rings read 1 and 3 with no dashed line between them.
            if (c.Length != 3) continue;
            var at = new Vector2(c[0], -c[2]);
            if (i > 0 && flight.Checkpoints[i - 1] is { Length: 3 } b)
                Lines.Add(new Line(new Vector2(b[0], -b[2]), at, 1f, Ink.Ring, Dashed: true));
            Dots.Add(new Dot(at, 6f, Ink.Ring, Number(i + 1)));
            // y grows downwards, so 11 m more puts the height just below the ring's 6 m disc.
            Labels.Add(new Label(at + new Vector2(0, 11), c[1].ToString("0", CultureInfo.InvariantCulture) + " m", 13, Ink.Ring));
        }
        foreach (var b in flight.Balloons)
            if (b.Length == 3) Dots.Add(new Dot(new Vector2(b[0], -b[2]), 2.5f, Ink.Balloon));
    }

    void Sea(LevelData data)
    {
        var sea = new OceanLayout(data);
        // The sea runs across the whole map between the shores; far enough either side covers any map.
        var far = sea.Across * 5000;
        var a = sea.Near + sea.Axis * sea.SeaStart;
        var b = sea.Near + sea.Axis * sea.SeaEnd;
        // Along one shore and back along the other; swapping the last two corners would cross the
        // shape over itself.
        Shapes.Add(new Shape([Flat(a - far), Flat(a + far), Flat(b + far), Flat(b - far)], Ink.Sea));
        foreach (var m in data.Ocean!.Mines)
            if (sea.MineAnchor(m) is { } at) Dots.Add(new Dot(Flat(at), 2.2f, Ink.Mine));
    }

    void Parking(ParkingData parking)
    {
        if (parking.Lot is { Centre.Length: 2, Size.Length: 2 } lot) Rectangle(Flat(lot.Centre), lot.Size[0], lot.Size[1], 0, Ink.Lot);
        if (parking.Bay is { At.Length: 2 } bay)
        {
            var facing = ParkingGeometry.Facing(bay.Heading);
            // Row counts the neighbours on each side: 2 draws five bays, r from -2 to 2, with the
            // marked one at 0.
            for (var r = -bay.Row; r <= bay.Row; r++)
            {
                var centre = Ground.At(bay.At) + CityLayout.RightOf(facing) * (r * bay.Width);
                Rectangle(Flat(centre), bay.Width, bay.Length, bay.Heading, r == 0 ? Ink.Bay : Ink.Lot, outline: true);
            }
        }
        var corners = ParkingGeometry.Corners(parking);
        if (corners.Count >= 2)
        {
            var lane = ParkingGeometry.Lane(corners, parking.TurnRadius);
            for (var i = 1; i < lane.Count; i++)
            {
                var d = lane[i] - lane[i - 1];
                // Points closer than a millimetre are passed over, since normalizing a zero step
                // would give NaN sides.
                if (d.LengthSquared() < 1e-6f) continue;
                var side = CityLayout.RightOf(Vector3.Normalize(d)) * (parking.LaneWidth / 2);
                Lines.Add(new Line(Flat(lane[i - 1]), Flat(lane[i]), 1f, Ink.Course, Dashed: true));
                Lines.Add(new Line(Flat(lane[i - 1] + side), Flat(lane[i] + side), 0.8f, Ink.Cone));
                Lines.Add(new Line(Flat(lane[i - 1] - side), Flat(lane[i] - side), 0.8f, Ink.Cone));
            }
        }
        foreach (var prop in parking.Props)
        {
            if (prop.At.Length != 2) continue;
            // Width and length in metres. Only a barrier brings its own length, and a kind not
            // listed gets a bus-sized box.
            var (w, l) = prop.Kind switch { "cone" => (0.8f, 0.8f), "barrier" => (0.6f, prop.Length), "car" => (1.9f, 4.4f), "van" => (2.1f, 5.2f), "truck" => (2.5f, 8f), _ => (2.6f, 12f) };
            Rectangle(Flat(prop.At), w, l, prop.Heading, Ink.Prop);
        }
    }

    void Loop(List<Vector3> points, Ink ink, float width)
    {
        // The remainder joins the last point to the first: four points give 0-1, 1-2, 2-3 and 3-0.
        // An empty list draws nothing.
        for (var i = 0; i < points.Count; i++)
            Lines.Add(new Line(Flat(points[i]), Flat(points[(i + 1) % points.Count]), width, ink));
    }

    void Mark(Vector3 at, string text, Ink ink)
    {
        Dots.Add(new Dot(Flat(at), 3f, ink));
        Labels.Add(new Label(Flat(at) + new Vector2(0, -9), text, 14, ink));
    }

    /// <summary>The bus at its start: a long box pointing the way it faces, with its nose marked.</summary>
    void Bus(Vector3 at, Vector3 direction)
    {
        // Taking x before z measures degrees from +z towards +x, as Rectangle expects: facing +x
        // gives 90.
        var heading = MathF.Atan2(direction.X, direction.Z) * 180 / MathF.PI;
        Rectangle(Flat(at), 2.6f, 12f, heading, Ink.Start);
        // Half of the 12 m box, so the dot sits on the front edge.
        Dots.Add(new Dot(Flat(at + direction * 6), 1.6f, Ink.Text));
        Labels.Add(new Label(Flat(at - direction * 10), "start", 14, Ink.Start));
    }

    /// <summary>A box of <paramref name="width"/> across by <paramref name="length"/> along the heading (degrees from +z towards +x).</summary>
    void Rectangle(Vector2 centre, float width, float length, float heading, Ink ink, bool outline = false)
    {
        var rad = heading * MathF.PI / 180;
        // Half the length, pointing forwards; the cosine is negated because north is -y, so
        // heading 0 points up the picture.
        var along = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * (length / 2);
        // A quarter turn to the right, scaled from half the length to half the width. At heading
        // 0, a box 2 by 10 has along (0, -5) and across (1, 0). The length must not be zero, as it
        // is divided by.
        var across = new Vector2(-along.Y, along.X) / (length / 2) * (width / 2);
        // Rear left, rear right, front right, front left: neighbours in the list share an edge,
        // which the outline loop relies on.
        Vector2[] p = [centre - along - across, centre - along + across, centre + along + across, centre + along - across];
        if (!outline)
        {
            Shapes.Add(new Shape(p, ink));
            return;
        }
        for (var i = 0; i < 4; i++) Lines.Add(new Line(p[i], p[(i + 1) % 4], 0.6f, ink));
    }

    /// <summary>The bounds take in whatever lies past the city: rings, the lot, the course.</summary>
    void Grow()
    {
        var min = Min;
        var max = Max;
        // Only lines and dots are measured, so neither the sea's very long shape nor any other
        // filled one widens the picture.
        foreach (var l in Lines)
        {
            min = Vector2.Min(min, Vector2.Min(l.A, l.B));
            max = Vector2.Max(max, Vector2.Max(l.A, l.B));
        }
        foreach (var d in Dots)
        {
            min = Vector2.Min(min, d.At - new Vector2(d.Radius));
            max = Vector2.Max(max, d.At + new Vector2(d.Radius));
        }
        // A 10 m margin on all sides, which also gives some room to line widths and labels, as
        // these are not measured.
        Min = min - new Vector2(10);
        Max = max + new Vector2(10);
    }
}
