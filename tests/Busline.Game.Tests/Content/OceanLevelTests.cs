/*
 * Tests levels with a sea crossing, from the JSON rules to a bus driving over the sea bed. The
 * first tests parse the small level Sea and check OceanLayout's heights and the error lines. The
 * others run shipped levels: Crossing starts Career6 with held keys or the autopilot, and Place
 * sets the bus down where a case begins, so that shores, a mine blast and the planned way round
 * mines can be checked. A further run follows the guidance arrow in Career8, and the last breaks a
 * running scene on purpose to see what ContractChecker reports.
 */
using System.Numerics;
using System.Text;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes.Ocean;
using Busline.Game.Level;
using Busline.Game.Tests.Cameras;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Content;

public class OceanLevelTests
{
    // A crossing from A to B with a town junction at each end; each bad case below changes one line (1-based).
    const string Sea = """
        {
          "name": "Sea",
          "kind": "career",
          "junctions": { "A": [0, 0], "B": [0, 300], "C": [120, 0], "D": [120, 300] },
          "streets": [ { "from": "C", "to": "A" }, { "from": "A", "to": "B" }, { "from": "B", "to": "D" } ],
          "start": { "street": "C-A", "at": 0.2 },
          "stops": [ { "street": "B-D", "at": 0.5, "passengers": 1 } ],
          "ocean": {
            "streets": ["A-B"],
            "depth": 10,
            "shore": 50,
            "mines": [
              { "street": "A-B", "at": 0.5, "offset": 3.5 }
            ]
          }
        }
        """;

    static LevelData Parse(string text) => LevelFile.Parse(Encoding.UTF8.GetBytes(text), "Sea.json", "Sea");

    [Fact]
    public void A_crossing_reads_with_its_sea_between_the_two_shore_junctions()
    {
        var level = Parse(Sea);
        var sea = new OceanLayout(level);
        Assert.Equal(["A", "B"], sea.Chain);
        Assert.Equal(Vector3.UnitZ, sea.Axis);
        // Flat past the junction's pavements, down the shore, along the bed, up again.
        Assert.Equal(0f, sea.GroundAtU(sea.SeaStart));
        // Halfway down the 50 m shore the ground is at half the 10 m depth.
        Assert.Equal(-5f, sea.GroundAtU(sea.SeaStart + 25), 3);
        Assert.Equal(-10f, sea.GroundAtU(150));
        Assert.Equal(0f, sea.GroundAtU(300));
        var mine = sea.MineAnchor(level.Ocean!.Mines[0])!.Value;
        // Half of the 300 m street gives z = 150, the offset of 3.5 goes to the right of travel,
        // which is +X when heading north, and the anchor sits on the bed at -10.
        Assert.Equal(new Vector3(3.5f, -10, 150), mine);
    }

    /// <summary>
    /// The numbers follow from a 300 m street, a depth of 10 and shores of 50. A 20 m shore would
    /// fall 1 in 2; two of 120 m leave less than 60 m between them, which is reported on the
    /// streets' line. A mine at 0.1 is 30 m from the junction, under the 45 m limit, while one at
    /// 0.15 just meets that limit but is still above the shore.
    /// </summary>
    [Theory]
    [InlineData("\"depth\": 10,", "\"depth\": 3,", 10, "ocean.depth: the sea is 5 to 30 m deep")]
    [InlineData("\"shore\": 50,", "\"shore\": 20,", 11, "ocean.shore: a shore goes down at most 1 in 3")]
    [InlineData("\"shore\": 50,", "\"shore\": 120,", 9, "not for 40 m of sea bed")]
    [InlineData("\"streets\": [\"A-B\"],", "\"streets\": [\"A-X\"],", 9, "ocean.streets[0]: no street 'A-X'")]
    [InlineData("\"streets\": [\"A-B\"],", "\"streets\": [\"A-B\", \"C-A\"],", 9, "the crossing runs on from B; street C-A starts at C")]
    [InlineData("\"D\": [120, 300]", "\"D\": [120, 150]", 4, "junctions.D: junction D stands in the sea")]
    [InlineData("{ \"from\": \"B\", \"to\": \"D\" } ]", "{ \"from\": \"B\", \"to\": \"D\" }, { \"from\": \"C\", \"to\": \"D\" } ]", 5, "street C-D runs into the sea but is not listed")]
    [InlineData("\"street\": \"B-D\", \"at\": 0.5", "\"street\": \"A-B\", \"at\": 0.5", 7, "stops[0].street: stops stand on the land")]
    [InlineData("\"street\": \"C-A\", \"at\": 0.2", "\"street\": \"A-B\", \"at\": 0.2", 6, "start.street: the bus starts on the land")]
    [InlineData("{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 3.5 }", "{ \"street\": \"B-D\", \"at\": 0.5, \"offset\": 3.5 }", 13, "mines[0].street: mine on 'B-D', which is not a street under water")]
    [InlineData("{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 3.5 }", "{ \"street\": \"A-B\", \"at\": 0.1, \"offset\": 3.5 }", 13, "mines[0].at: a mine keeps 45 m from the junctions")]
    [InlineData("{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 3.5 }", "{ \"street\": \"A-B\", \"at\": 0.15, \"offset\": 3.5 }", 13, "mines[0].at: a mine floats over the sea bed, not over a shore")]
    [InlineData("{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 3.5 }", "{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 55 }", 13, "mines[0].offset: a mine stands at most 40 m")]
    [InlineData("{ \"street\": \"A-B\", \"at\": 0.5, \"offset\": 3.5 }", "{ \"street\": \"A-B\", \"at\": 0.5, \"depth\": 3.5 }", 13, "unknown field 'depth'")]
    public void A_bad_ocean_names_its_line_and_fault(string find, string replace, int line, string fault)
    {
        // Guards against a fragment that no longer occurs in Sea, which would leave the valid text
        // to be parsed.
        Assert.Contains(find, Sea);
        var e = Assert.Throws<LevelFileException>(() => Parse(Sea.Replace(find, replace)));
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>Career6 crosses north along x = 123.5 (its right-hand lane) from the shore junction at z = 120.</summary>
    sealed class Crossing : IDisposable
    {
        public readonly LevelGame Game = new();
        public readonly HeldInput Keys = new();
        public readonly AutopilotSystem Autopilot = new();

        /// <summary>
        /// The input source and the autopilot are put in place before Start, so they are there from
        /// the level's first frame.
        /// </summary>
        public Crossing(bool autopilot = false)
        {
            Game.Host.Input.Source = Keys;
            if (autopilot) Game.Host.AddSystem(Autopilot);
            Game.Start("Career6");
        }

        public UnderWaterGameController Water => Game.Level.bus!.GetComponent<UnderWaterGameController>()!;

        /// <summary>
        /// The layout the running scene was built from, so the tests measure with the same numbers
        /// as the road.
        /// </summary>
        public OceanLayout Sea => Scenes.FindObjectOfType<SeaRoad>()!.Layout!;

        /// <summary>
        /// Compares by reference: the bus counts as under water while the scene's sky is the very
        /// object the controller uses for the ocean.
        /// </summary>
        public bool UnderWater => ReferenceEquals(RenderSettings.Skybox, Water.OceanSkyBox);

        /// <summary>Sets the bus down on the lane at <paramref name="z"/>, heading north at <paramref name="speed"/>.</summary>
        public void Place(float z, float speed) => Game.PutBus(new Vector3(123.5f, Sea.GroundAt(new Vector3(123.5f, 0, z)) + 0.05f, z), speed);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_city_gives_way_to_the_sea_and_the_shores_switch_the_bus_between_land_and_water()
    {
        using var run = new Crossing();
        var water = run.Water;
        var sea = run.Sea;
        // Nothing of the city stands in the sea; each shore's buildings are in the group that the water hides or shows.
        foreach (var o in Scenes.Find("City")!.Children)
            // The map's edge runs on along the sea's sides.
            if (o.ActiveSelf && !o.CompareTag(CityBuilder.VolumeTag)) Assert.False(sea.InSea(o.Transform.Position), $"'{o.Name}' stands in the sea at {o.Transform.Position}");
        // U measures along the crossing from the near shore junction, so a negative value is land
        // behind the start and anything past SeaEnd is the far side.
        Assert.Contains(water.Land!.Children, o => o.Name == "Building" && sea.U(o.Transform.Position) < 0);
        Assert.All(water.OutFromOcean!.Children, o => Assert.True(sea.U(o.Transform.Position) > sea.SeaEnd));
        Assert.NotEmpty(water.OutFromOcean.Children);
        // The state at the start: near town and water surface shown, far town hidden. The later
        // steps build on one another, so their order matters.
        Assert.True(water.Land.ActiveSelf);
        Assert.True(water.OceanPlane!.ActiveSelf);
        Assert.False(water.OutFromOcean.ActiveSelf);
        Assert.False(run.UnderWater);

        // Down the near shore on the keys: under the surface the water's look, turbine and sound come on.
        run.Place(120 + sea.ShoreAt(1, near: true), 6);
        run.Keys.Hold(Key.Up);
        run.Game.Seconds(1.5);
        Assert.True(run.UnderWater);
        Assert.True(run.Game.Level.bus!.Transform.Position.Y < -1);
        Assert.True(water.BusWaterTurbine!.ActiveSelf);
        Assert.True(water.UnderWaterSound!.ActiveSelf);
        Assert.False(water.Land.ActiveSelf);
        Assert.False(water.OceanPlane.ActiveSelf);
        Assert.Equal(OceanBuilder.OceanFog, RenderSettings.FogColor);
        // The sea bed carries the bus: it drives along it at the bed's depth.
        run.Place(250, 8);
        run.Game.Seconds(1);
        // The band allows for the bus's height above the bed and a little give in its suspension.
        Assert.InRange(run.Game.Level.bus.Transform.Position.Y, -sea.Depth - 0.2f, -sea.Depth + 0.5f);

        // Up the far shore and out onto the land, whose town is shown now.
        run.Place(120 + sea.ShoreAt(2.5f, near: false), 8);
        run.Game.Seconds(1.5);
        Assert.False(run.UnderWater);
        Assert.True(water.OutFromOcean.ActiveSelf);
        Assert.True(water.OceanPlane.ActiveSelf);
        Assert.False(water.BusWaterTurbine.ActiveSelf);
        // The near town stays hidden after the crossing; coming up on the far side shows only that
        // side's buildings.
        Assert.False(water.Land.ActiveSelf);
        Assert.Equal(0, run.Game.Log.ErrorCount);
    }

    [Fact]
    public void A_mine_in_the_bus_s_way_blasts_it_to_a_stop_and_the_failure_panel_follows_three_seconds_later()
    {
        using var run = new Crossing(autopilot: true);
        run.Game.Frames(30);
        var water = run.Water;
        // The mine in the lane 120 m out: the bus is set down close in front of it at speed, too late to swerve.
        var mine = Scenes.Find("Mines")!.Children.Single(m => MathF.Abs(m.Transform.Position.X - 123.5f) < 0.1f);
        // At speed 8 the 9 m take little more than a second, well inside the 120 frames allowed
        // below.
        run.Place(mine.Transform.Position.Z - 9, 8);
        for (var i = 0; i < 120 && !water.MineBlast!.ActiveSelf; i++) run.Game.Frames(1);
        // Read in the frame in which the blast first shows, as the start of the three seconds.
        var blastAt = run.Game.Host.Clock.GameTime;
        Assert.True(water.MineBlast!.ActiveSelf);
        Assert.True(water.ExplosionSound!.ActiveSelf);
        Assert.Equal(UnderWaterGameController.BlastDrag, run.Game.Body.Drag);
        run.Game.Frames(20);
        Assert.True(run.Game.Body.Velocity.Length() < 0.5f, $"still moving at {run.Game.Body.Velocity}");
        // The autopilot lets go of the throttle: nothing saves the level now.
        Assert.Equal(0f, run.Autopilot.Current!.Throttle);

        // Counts only the frames still missing to 2.9 s after the blast, since 20 have already
        // run: about 154 at 60 a second. The panel must then appear within the next 0.2 s, so
        // between 2.9 and 3.1 s.
        run.Game.Frames((int)((blastAt + 2.9 - run.Game.Host.Clock.GameTime) * 60));
        Assert.False(run.Game.Shown("MissonFailedPanel"));
        run.Game.Seconds(0.2);
        Assert.True(run.Game.Shown("MissonFailedPanel"));
        // Time is checked a little after the panel shows, by when the game must have been stopped.
        run.Game.Frames(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(run.Game.Level.MissionComplete);
    }

    [Fact]
    public void The_autopilot_s_way_across_the_sea_swerves_round_every_mine_in_its_lane()
    {
        using var run = new Crossing(autopilot: true);
        var level = run.Game.Level;
        // Through the first stop, until the way to the far shore's stop is planned: that frame's swerving allocates nothing.
        for (var s = 0; s < 120 && level.bussmarks[0].ActiveSelf; s++) run.Game.Seconds(0.5);
        // Starts at -1 so that the test fails, rather than passing with 0, if the second stop
        // never becomes the target.
        long planning = -1;
        // Goes on until the autopilot aims at the second stop and the bus is free to move again.
        // Each frame with that target overwrites the figure, so the one kept is from the last
        // frame, when the bus is released.
        for (var f = 0; f < 60 * 60 && !(run.Autopilot.Current?.Target == level.bussmarks[1] && !run.Game.Body.IsKinematic); f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Game.Frames(1);
            if (run.Autopilot.Current?.Target == level.bussmarks[1]) planning = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, planning);
        var plan = run.Autopilot.Current!.Plan;
        Assert.Same(level.bussmarks[1], run.Autopilot.Current.Target);
        // Heights are dropped so that the clearance is measured on the map, whatever the depth of
        // the mine or the bus.
        var from = level.bus!.Transform.Position with { Y = 0 };
        var mines = Scenes.Find("Mines")!.Children.Select(m => m.Transform.Position with { Y = 0 }).ToList();
        // Measured against the whole line from the bus through the planned points, because a leg
        // can pass close to a mine though both its ends are far away.
        var closest = mines.Min(m => Distance(m, from, plan));
        Assert.True(closest >= Autopilot.MineClearance - 0.05f, $"the way passes {closest:0.00} m from a mine");
        // It did leave the lane to get round them.
        Assert.Contains(plan, p => p.Z > 150 && p.Z < 400 && MathF.Abs(p.X - 123.5f) > 3);
        // And it drives that way: over the sea bed the bus never comes near a mine, and it reaches the far stop.
        var nearest = float.MaxValue;
        for (var f = 0; f < 60 * 60 && level.bussmarks[1].ActiveSelf; f++)
        {
            run.Game.Frames(1);
            var bus = level.bus.Transform.Position with { Y = 0 };
            // Keeps the smallest distance over the whole drive, which also catches a close pass
            // that sets nothing off.
            nearest = MathF.Min(nearest, mines.Min(m => Vector3.Distance(m, bus)));
        }
        Assert.False(run.Water.MineBlast!.ActiveSelf);
        Assert.False(run.Game.Body.Drag >= UnderWaterGameController.BlastDrag);
        Assert.False(level.bussmarks[1].ActiveSelf);
        Assert.True(nearest > 2.5f, $"the bus's middle came {nearest:0.0} m from a mine");
    }

    [Fact]
    public void The_guidance_arrow_leads_round_the_corners_on_the_sea_bed_to_the_far_shore()
    {
        using var game = new LevelGame();
        var autopilot = new AutopilotSystem();
        game.Host.AddSystem(autopilot);
        game.Start("Career8");
        var level = game.Level;
        var arrow = level.bus!.GetComponentInChildren<Busline.Game.Route.lookAtDest>()!;
        var sea = Scenes.FindObjectOfType<SeaRoad>()!.Layout!;
        // The arrow gathers its points a moment after the start.
        game.Seconds(1);
        // Its points at the two junctions on the sea bed lie down there, where the bus passes them.
        var wet = arrow.path.FindAll(p => sea.OnBed(p.Position));
        Assert.Equal(2, wet.Count);
        // The points hang 1 m above the bed; left at street height they would be far over the
        // bus's roof.
        Assert.All(wet, p => Assert.Equal(-sea.Depth + 1, p.Position.Y, 3));
        // Drives for at most 200 seconds, and 20 m past the sea's end so that the arrow has time
        // to move on.
        for (var s = 0; s < 200 && sea.U(level.bus.Transform.Position) < sea.SeaEnd + 20; s++) game.Seconds(1);
        Assert.True(sea.U(level.bus.Transform.Position) > sea.SeaEnd, "the bus never came out on the far shore");
        // The counter has to be beyond the last point on the bed, or the arrow would still lead
        // back into the water.
        Assert.True(arrow.counter > arrow.path.IndexOf(wet[^1]), $"the arrow still points at point {arrow.counter}");
    }

    /// <summary>
    /// Shortest distance from a point to the line that runs from the start through the planned
    /// points, taken leg by leg. An empty plan gives float.MaxValue.
    /// </summary>
    static float Distance(Vector3 p, Vector3 from, IReadOnlyList<Vector3> plan)
    {
        var best = float.MaxValue;
        var a = from;
        foreach (var b in plan)
        {
            var ab = b - a;
            // t is how far along the leg the nearest spot lies. For a leg from z = 0 to z = 10 and
            // a point at x = 3, z = 4 it is 40 / 100 = 0.4, giving a distance of 3; at z = 14 it
            // is held to 1, giving 5 from the end. A leg without length uses its start, which
            // avoids dividing by zero.
            var t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
            a = b;
        }
        return best;
    }

    [Fact]
    public void The_contract_checker_finds_an_untagged_shore_a_fuse_that_is_no_trigger_and_a_missing_land()
    {
        using var run = new Crossing();
        // The untouched level must have no faults, so whatever is found later comes from the three
        // changes below.
        Assert.Empty(ContractChecker.Check(run.Game.Host));
        // The object is found by its name, which is the same text as its tag. Taking the tag away
        // gives two faults: the object is wrongly tagged, and nothing carries the tag any more.
        Scenes.Find(UnderWaterGameController.OceanToLandTag)!.Tag = "Untagged";
        Scenes.Find("Mines")!.Children[0].GetComponent<Collider>()!.IsTrigger = false;
        run.Water.Land = null;
        var faults = ContractChecker.Check(run.Game.Host);
        Assert.Contains(faults, f => f.Contains("'OceanToLand' is tagged 'Untagged'", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("nothing is tagged 'OceanToLand'", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("'Mine' (Mine) has no trigger collider", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("UnderWaterGameController.Land is not set", StringComparison.Ordinal));
    }
}
