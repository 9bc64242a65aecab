/*
 * Tests parking levels from their JSON up to the running game. The fault cases go through Break,
 * which spoils a freshly read tree, and then through LevelFile.Parse, whose exception must carry
 * the right words and line. The geometry tests work on plain points from ParkingGeometry and need
 * no host. The scene tests start a host, through Load or LevelGame, and look at the objects that
 * were built. The level files are read from disk and changed only in memory, so the tests do not
 * depend on one another's order.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes;
using Busline.Game.Content.Modes.Parking;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Content.Parking;

/// <summary>The parking levels' files, their checks, the scene built from them and the way the autopilot drives.</summary>
public class ParkingLevelTests
{
    /// <summary>
    /// The order matters: a level's place here, counted from 1, must equal its Unlock number, so
    /// Parking3 at index 2 has to unlock at 3. Two tests also take Parking1 as the exception, with
    /// guidance and a hint but no timer.
    /// </summary>
    static readonly string[] Shipped = ["Parking1", "Parking2", "Parking3", "Parking4", "Parking5"];

    static JsonNode File(string name) => JsonNode.Parse(System.IO.File.ReadAllText(LevelFile.PathOf(name)))!;

    static JsonNode Parking(JsonNode level) => level["parking"]!;

    /// <summary>Each breaks the second parking level in one way: the fault's words, and the key the line it names must hold.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "prop in bay", "a prop stands in the bay", "\"at\"" },
        { "prop on the way", "m from the middle of the bus's way; the bus needs 1.4 m", "\"at\"" },
        { "bay off the lot", "the bay lies off the lot's ground", "\"at\"" },
        { "bay too narrow", "a bay is 3.2 to 8 m wide", "\"width\"" },
        { "course off the bay's line", "the course ends on the bay's middle line", "[52, 108]" },
        { "corner too tight", "the corner needs 16 m of straight before and after it", "[50, -3]" },
        { "course far from the bus", "the course starts where the bus stands", "[-20, -3]" },
        { "course off the map", "the course runs past the map's edge", "[50, 400]" },
        { "unknown prop", "prop kind 'tree' is not one of", "\"kind\"" },
        { "no section", "a parking level needs its parking section", "\"kind\"" },
        { "section on a route", "only a level of kind 'parking' has a parking section", "\"parking\"" },
    };

    /// <summary>
    /// Changes the given tree in place and returns it, except for the route case, which returns
    /// another level's tree; callers must go on with the returned node. A fault name without a case
    /// here leaves the level whole, and the test then fails because nothing is thrown.
    /// </summary>
    static JsonNode Break(string fault, JsonNode level)
    {
        if (fault == "section on a route")
        {
            var route = File("Level1");
            // A JsonNode can have only one parent, so the section is cloned; assigning it while it
            // still hangs in the parking level would throw.
            route["parking"] = Parking(level).DeepClone();
            return route;
        }
        var parking = Parking(level);
        var props = parking["props"]!.AsArray();
        var course = parking["course"]!.AsArray();
        switch (fault)
        {
            case "prop in bay": props[0]!["at"] = new JsonArray(50, 128); break;
            case "prop on the way": props[0]!["at"] = new JsonArray(47.4, 45); break;
            case "bay off the lot": parking["bay"]!["at"] = new JsonArray(50, 148); break;
            case "bay too narrow": parking["bay"]!["width"] = 3; break;
            case "course off the bay's line": course[^1] = new JsonArray(52, 108); break;
            // The first point moves to (40, -3), only 10 m before the corner at (50, -3), which
            // needs 16 m. The error is expected on the corner's line, not on the line that was
            // edited.
            case "corner too tight": course[0] = new JsonArray(40, -3); break;
            case "course far from the bus": course[0] = new JsonArray(-20, -3); break;
            case "course off the map": course.Insert(2, new JsonArray(50, 400)); break;
            case "unknown prop": props[0]!["kind"] = "tree"; break;
            // With the section gone there is no line of its own to blame, so the error is expected
            // on the line with the level's kind.
            case "no section": level.AsObject().Remove("parking"); break;
        }
        return level;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_parking_file_with_a_fault_names_its_line(string fault, string message, string onLine)
    {
        var level = Break(fault, File("Parking2"));
        // The name is read after the break, because the route case has swapped in Level1 and the
        // name passed to Parse must belong to the tree being parsed.
        var name = level["name"]!.GetValue<string>();
        var text = level.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Numbers of a corner stand on one line, as in the shipped files, so a corner's line can be told.
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\[\s*(-?[\d.]+),\s*(-?[\d.]+)\s*\]", "[$1, $2]");
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Encoding.UTF8.GetBytes(text), name + ".json", name));
        Assert.Contains(message, e.Problem);
        // The reported line counts from 1 and the array from 0. The text searched is the very text
        // that was parsed, so the two numberings agree.
        var line = text.Split('\n')[e.Line - 1];
        Assert.True(line.Contains(onLine, StringComparison.Ordinal), $"line {e.Line} is '{line.Trim()}', for: {e.Problem}");
    }

    [Fact]
    public void Every_shipped_parking_level_is_read_with_its_bay_and_course()
    {
        foreach (var name in Shipped)
        {
            var level = LevelFile.Load(LevelFile.PathOf(name));
            Assert.Equal(LevelFile.ParkingKind, level.Kind);
            Assert.Empty(level.Stops);
            Assert.NotNull(level.Parking?.Bay);
            Assert.Equal(name == "Parking1", level.Guided);
            // Ties the unlock order to the array: Parking1 gives 0 + 1 = 1, and Parking5 gives 4 +
            // 1 = 5.
            Assert.Equal(Array.IndexOf(Shipped, name) + 1, level.Unlock);
        }
    }

    [Fact]
    public void The_lane_is_coned_on_both_sides_and_no_cone_stands_on_the_way_in_the_bay_or_on_a_prop()
    {
        foreach (var name in Shipped)
        {
            var parking = LevelFile.Load(LevelFile.PathOf(name)).Parking!;
            var cones = ParkingGeometry.Cones(parking);
            var way = ParkingGeometry.DriveLine(parking, toBoard: true);
            var lane = ParkingGeometry.Lane(ParkingGeometry.Corners(parking), parking.TurnRadius);
            // Assert.All passes on an empty list, so without this count a level with no cones
            // would pass the three checks below.
            Assert.True(cones.Count > 20, $"{name}: {cones.Count} cones");
            Assert.All(cones, c => Assert.False(ParkingGeometry.InBay(parking.Bay!, c, 0.5f), $"{name}: a cone at {c} in the bay"));
            // The floor is half the lane's width less 0.35 m: in a 6 m lane no cone may come
            // nearer than 2.65 m to the line driven.
            Assert.All(cones, c => Assert.InRange(ParkingGeometry.Distance(way, c), parking.LaneWidth / 2 - 0.35f, float.MaxValue));
            Assert.All(cones, c => Assert.DoesNotContain(parking.Props, p => ParkingGeometry.Covers(p, c, 0.3f)));
            // Both rows: cones stand on the left and on the right of the lane's first run.
            var d = Vector3.Normalize(lane[1] - lane[0]);
            // The dot product with d is the distance along the first run, so only cones in its
            // first 10 m count. The vector (d.Z, 0, -d.X) is d turned a quarter on the ground, and
            // the sign tells the side: heading +Z, a cone at x = 3 gives 1 and one at x = -3 gives
            // -1.
            var sides = cones.Where(c => Vector3.Dot(c - lane[0], d) is > 0 and < 10).Select(c => MathF.Sign(Vector3.Dot(c - lane[0], new Vector3(d.Z, 0, -d.X)))).Distinct();
            Assert.Equal(2, sides.Count());
        }
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(20f)]
    public void On_a_turn_the_rear_axle_keeps_inside_so_the_swinging_nose_and_the_inner_side_leave_equal_room(float radius)
    {
        // A left turn from east to north: the rear axle's line runs inside the lane's middle by the hug.
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(40, 0, 0), new Vector3(40, 0, 40) };
        var middle = ParkingGeometry.Lane(corners, radius);
        var axle = ParkingGeometry.Lane(corners, radius, hug: true);
        // The arc touches both legs, so its centre lies one radius back from the corner and one
        // radius up: (26, 0, 14) for a radius of 14. The legs are equally long, which is why the
        // middle entry of a line is taken as a point on the arc.
        var centre = new Vector3(40 - radius, 0, radius);
        var hug = ParkingGeometry.Hug(radius);
        Assert.InRange(hug, 0.8f, 1.6f);
        Assert.Equal(radius, Vector3.Distance(middle[middle.Count / 2], centre), 0.05f);
        var r = Vector3.Distance(axle[axle.Count / 2], centre);
        Assert.Equal(radius - hug, r, 0.05f);
        // The nose's outer corner, 9.35 m ahead of the rear axle, swings out as far past the middle as the inner side comes in.
        var outer = MathF.Sqrt((r + 1.25f) * (r + 1.25f) + 9.35f * 9.35f) - radius;
        // Both sides use a half width of 1.25 m. They come out equal when the hug is 9.35² / (4 ×
        // (radius + 1.25)), which is about 1.43 m for a radius of 14 and 1.03 m for 20; at 14 each
        // side then takes about 2.68 m.
        var inner = radius - (r - 1.25f);
        Assert.Equal(inner, outer, 0.01f);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. A scene that does not start fails
    /// here, before the caller's own checks.
    /// </summary>
    static (GameHost Host, GameLog Log) Load(SceneCatalogue catalogue, string scene)
    {
        var log = new GameLog();
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = log, ResetStatics = GameStatics.Reset });
        Assert.True(host.Start(scene));
        return (host, log);
    }

    [Fact]
    public void A_parking_level_without_its_end_point_trigger_or_with_untagged_props_is_told_what_is_wrong()
    {
        // The three faults are made inside the scene's build step, after LevelBuilder has put up a
        // whole level, so the checker meets them as it would meet a builder's mistake.
        var catalogue = GameCatalogue.Create();
        catalogue.Add("Broken", SceneKind.Level, scene =>
        {
            LevelBuilder.Build(scene, LevelFile.Load(LevelFile.PathOf("Parking2")));
            // FindDescendant gives null for a root that lacks the name, so the first result that
            // is not null is taken. If no root has it, First throws and the test stops instead of
            // checking an unbroken scene.
            var props = scene.Roots.Select(r => r.FindDescendant(ParkingLevel.PropsName)).First(p => p != null)!;
            props.Children[0].Tag = "Untagged";
            var volume = scene.Roots.Select(r => r.FindDescendant("ParkingEndPoint Volume")).First(p => p != null)!;
            volume.Destroy();
            var bus = scene.Roots.First(r => r.CompareTag("Player"));
            bus.GetComponent<ParkingMode>()!.CrashIcon = null;
        });
        var (host, _) = Load(catalogue, "Broken");
        using (host)
        {
            var faults = string.Join("\n", ContractChecker.Check(host));
            Assert.Contains("the parking end point has no trigger volume", faults);
            Assert.Contains("'Cone' among the parking props has a collider but is not tagged 'ParkingProp'", faults);
            Assert.Contains("the bus's ParkingMode has no CrashIcon", faults);
        }
    }

    [Theory]
    [InlineData(0, "Park in the marked bay")]
    [InlineData(1, "把车停进标记的车位")]
    public void The_first_parking_level_shows_its_hint_in_the_players_language_for_a_while(int language, string text)
    {
        using var game = new LevelGame();
        // The language is stored before the level starts, so the hint comes up in it from the
        // beginning.
        game.Set("Language", language);
        game.Start("Parking1");
        var hint = game.Find(ParkingLevel.HintName);
        Assert.True(hint.ActiveSelf);
        var labels = new List<Label>();
        hint.GetComponentsInChildren(labels, includeInactive: true);
        // Hidden labels are gathered too and then filtered out, so the comparison with a single
        // text proves that no second language shows beside it.
        var shown = labels.Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Text).ToList();
        Assert.Equal([text], shown);
        game.Seconds(7);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Later_parking_levels_show_no_hint_and_all_carry_the_crash_warning_and_a_timer_from_the_second_on()
    {
        foreach (var name in Shipped)
        {
            using var game = new LevelGame();
            game.Start(name);
            // Inactive objects are searched as well, so a hint that was built but hidden would
            // still fail the later levels.
            Assert.Equal(name == "Parking1", game.Host.Find(ParkingLevel.HintName, includeInactive: true) != null);
            var mode = game.Level.bus!.GetComponent<ParkingMode>()!;
            Assert.False(mode.CrashIcon!.ActiveSelf);
            Assert.Equal(name != "Parking1", game.Level.useTimer);
        }
    }
}
