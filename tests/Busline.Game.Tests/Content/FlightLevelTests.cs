using System.Numerics;
using System.Text;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Game.Addons;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes.Flight;
using Busline.Game.Level;

namespace Busline.Game.Tests.Content;

public class FlightLevelTests
{
    // A small fly level; each bad case below changes one line of it (line numbers are 1-based).
    const string Good = """
        {
          "name": "Hop",
          "kind": "fly",
          "junctions": { "A": [0, 0], "B": [400, 0], "C": [400, 300], "D": [0, 300] },
          "streets": [
            { "from": "A", "to": "B" }, { "from": "B", "to": "C" }, { "from": "C", "to": "D" }, { "from": "D", "to": "A" }
          ],
          "start": { "street": "A-B", "at": 0.05 },
          "stops": [ { "street": "C-D", "at": 0.5, "passengers": 2, "board": true } ],
          "flight": {
            "takeOff": { "street": "A-B", "at": 0.3 },
            "checkpoints": [
              [300, 24, -3.5],
              [403.5, 16, 40]
            ],
            "landing": { "street": "B-C", "at": 0.4 },
            "balloons": [ [200, 20, -3.5] ],
            "speed": 6
          }
        }
        """;

    static LevelData Parse(string text) => LevelFile.Parse(Encoding.UTF8.GetBytes(text), "Hop.json", "Hop");

    [Fact]
    public void A_good_flight_reads_whole()
    {
        var flight = Parse(Good).Flight!;
        Assert.Equal(("A-B", 2, "B-C", 1, 6f), (flight.TakeOff!.Street, flight.Checkpoints.Count, flight.Landing!.Street, flight.Balloons.Count, flight.Speed));
    }

    [Theory]
    [InlineData("[300, 24, -3.5],", "[300, 4, -3.5],", 13, "checkpoints[0]: a checkpoint ring is 4 m up; it flies 8 to 80 m")]
    [InlineData("[403.5, 16, 40]", "[403.5, 16, 900]", 14, "checkpoints[1]: a checkpoint ring at [404, 900] is outside the city")]
    [InlineData("[403.5, 16, 40]", "[320, 24, 10]", 14, "checkpoints[1]: the ring is 24 m on from the ring before; it needs 60 m")]
    [InlineData("[403.5, 16, 40]", "[403.5, 70, 40]", 14, "the bus climbs or descends at most 30 m in 100")]
    [InlineData("[403.5, 16, 40]", "[403.5, 30, 40]", 16, "landing: the last ring is 30 m up but only 81 m from the strip")]
    [InlineData("\"landing\": { \"street\": \"B-C\", \"at\": 0.4 }", "\"landing\": { \"street\": \"B-C\", \"at\": 0.8 }", 16, "landing.at: the landing strip leaves 57 m of street ahead; it needs 100 m")]
    [InlineData("\"start\": { \"street\": \"A-B\", \"at\": 0.05 },", "\"start\": { \"street\": \"A-B\", \"at\": 0.05 }, \"volumes\": [ { \"kind\": \"blocked\", \"street\": \"B-C\", \"at\": 0.9 } ],", 16, "landing.street: the landing strip is on street B-C, which is closed")]
    [InlineData("\"takeOff\": { \"street\": \"A-B\", \"at\": 0.3 },", "\"takeOff\": { \"street\": \"A-C\", \"at\": 0.3 },", 11, "takeOff.street: no street 'A-C' for the take-off pad")]
    [InlineData("\"takeOff\": { \"street\": \"A-B\", \"at\": 0.3 },", "\"takeOff\": { \"street\": \"A-B\", \"at\": 0.95 },", 11, "the take-off pad leaves 19 m of street ahead; it needs 45 m")]
    [InlineData("[ [200, 20, -3.5] ]", "[ [200, 0, -3.5] ]", 17, "balloons[0]: a balloon is 0 m up")]
    [InlineData("\"speed\": 6", "\"speed\": 20", 18, "speed: the flight speed is 3 to 12")]
    [InlineData("\"kind\": \"fly\",", "\"kind\": \"route\",", 10, "flight: only a level of kind 'fly' has a flight")]
    public void A_bad_flight_names_its_line_and_fault(string find, string replace, int line, string fault)
    {
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelFileException>(() => Parse(Good.Replace(find, replace)));
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Problem);
    }

    [Fact]
    public void A_fly_level_without_its_flight_is_refused()
    {
        var start = Good.IndexOf(",\n  \"flight\"", StringComparison.Ordinal);
        var e = Assert.Throws<LevelFileException>(() => Parse(Good[..start] + "\n}"));
        Assert.Equal(3, e.Line);
        Assert.Contains("a fly level needs its flight", e.Problem);
    }

    static GameHost Start(string scene)
    {
        var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        Assert.True(host.Start(scene));
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Balloons_touched_by_the_bus_count_once_each_on_the_label()
    {
        using var host = Start("Fly4");
        var bus = InGameManagerScript.instance!.bus!;
        var board = UIManager.instance!.balloonScoreBoard!;
        Assert.Equal("0", board.Text);
        var balloons = new List<SceneObject>();
        host.FindAllWithTag(Balloon.BalloonTag, balloons);
        Assert.Equal(3, balloons.Count);

        foreach (var (balloon, count) in new[] { (balloons[0], "1"), (balloons[2], "2") })
        {
            balloon.Transform.Position = bus.Transform.Position + new Vector3(0, 2, 0);
            host.RunFrames(5);
            Assert.True(balloon.IsDestroyed);
            Assert.Equal(count, board.Text);
        }
        // Standing where they were picked up counts nothing more; the one left is still there to be had.
        host.RunFrames(30);
        Assert.Equal(2, bus.GetComponent<Balloon>()!.score);
        Assert.False(balloons[1].IsDestroyed);
    }

    [Fact]
    public void The_flight_buttons_climb_and_turn_the_flying_bus_and_let_go_when_hidden()
    {
        using var host = Start("Fly1");
        var level = InGameManagerScript.instance!;
        level.FlyingBus();
        host.RunFrames(60);
        Assert.True(level.flightscript!.IsFlying);
        Assert.Equal(12f, level.Slider!.GetComponentInChildren<Engine.Ui.Slider>()!.MaxValue);
        var buttons = new List<FlightButton>();
        level.FlyingControls!.GetComponentsInChildren(buttons);
        var climb = buttons.Single(b => b.SceneObject.Name == "ClimbButton");
        var right = buttons.Single(b => b.SceneObject.Name == "TurnRightButton");

        var height = level.flightscript.CruiseAltitude;
        var heading = level.bus!.Transform.EulerAngles.Y;
        climb.Press();
        right.Press();
        host.RunFrames(60);
        Assert.InRange(level.flightscript.CruiseAltitude - height, 4f, 6f);
        var turned = GameControllerHeading(heading, level.bus.Transform.EulerAngles.Y);
        Assert.InRange(turned, 25f, 50f);

        // The pause menu hides the flight controls while both are held: neither stays on.
        level.pauseButton();
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Vertical));
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Steer));
        Assert.False(climb.IsHeld);
    }

    /// <summary>Degrees turned to the right from <paramref name="from"/> to <paramref name="to"/>, -180 to 180.</summary>
    static float GameControllerHeading(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }

    [Fact]
    public void A_broken_flight_is_told_what_is_wrong()
    {
        using var host = Start("Fly1");
        var level = InGameManagerScript.instance!;
        level.FlyingCheck_Pionts[2].SetActive(true);
        level.flightscript!.SpeedSlider = null;
        level.FlyingCheck_Pionts[1].Tag = "Untagged";
        level.bus!.GetComponent<Balloon>()!.Destroy();
        host.RunFrames(1);
        var faults = ContractChecker.Check(host);
        Assert.Contains("2 fly checkpoints are shown at once; only the next one is", faults);
        Assert.Contains("the flight controller's SpeedSlider is not the level's Slider", faults);
        Assert.Contains("fly checkpoint 1 'Checkpoint 1' is tagged 'Untagged', not 'FlyCheckPiont'", faults);
        Assert.Contains("the level has balloons but the player's bus has no balloon collector", faults);
    }

    [Fact]
    public void The_stop_waits_hidden_until_the_bus_has_landed()
    {
        using var host = Start("Fly1");
        var level = InGameManagerScript.instance!;
        Assert.False(level.bussmarks[0].ActiveSelf);
        // The first-timer is told to drive onto the pad, and once up, to fly through the rings.
        Assert.True(host.Find("FlyHint")!.ActiveSelf);
        Assert.False(host.Find("FlyAirHint", includeInactive: true)!.ActiveSelf);
        level.FlyingBus();
        host.RunFrames(120);
        Assert.True(host.Find("FlyAirHint")!.ActiveSelf);
        Assert.False(level.bussmarks[0].ActiveSelf);
        level.LandBus();
        host.RunFrames(2);
        Assert.True(level.bussmarks[0].ActiveSelf);
        Assert.Equal((1, 1), (level.SceneObject.GetComponent<FlightCourse>()!.TakeOffs, level.SceneObject.GetComponent<FlightCourse>()!.Landings));
    }
}
