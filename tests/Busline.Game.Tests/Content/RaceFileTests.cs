/*
 * Checks how the race section of a level file is read and refused. The good text is parsed whole
 * and its route turned into a RaceLoop on the CityLayout, whose length and waypoints are then
 * measured. The bad cases swap one piece of that text for another and expect a LevelFileException
 * with the right line and words. The line numbers in the cases count from the text's opening
 * brace, so adding or moving a line in it means renumbering them.
 */
using System.Text;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes.Race;

namespace Busline.Game.Tests.Content;

public class RaceFileTests
{
    // A small valid race on a square of four streets; each bad case changes one line (line numbers are 1-based).
    const string Good = """
        {
          "name": "Tiny",
          "kind": "career",
          "timeLimit": 90,
          "junctions": { "A": [0, 0], "B": [120, 0], "C": [120, 120], "D": [0, 120] },
          "streets": [ { "from": "A", "to": "B" }, { "from": "B", "to": "C" }, { "from": "C", "to": "D" }, { "from": "D", "to": "A" } ],
          "start": { "street": "D-C", "at": 0.1 },
          "stops": [ { "street": "C-B", "at": 0.5, "passengers": 1 } ],
          "race": {
            "route": ["A", "B", "C", "D", "A"],
            "start": { "street": "A-B", "at": 0.2 },
            "stop": { "street": "A-B", "at": 0.7 },
            "finish": { "street": "B-C", "at": 0.6 },
            "increase": [ { "street": "A-B", "at": 0.4 } ],
            "topSpeed": 18,
            "speedButton": "toggle"
          }
        }
        """;

    /// <summary>
    /// The name handed over matches the one in the text, so the cases fail for their own fault and
    /// not for a name that differs.
    /// </summary>
    static LevelData Parse(string text) => LevelFile.Parse(Encoding.UTF8.GetBytes(text), "Tiny.json", "Tiny");

    [Fact]
    public void A_good_race_reads_whole_and_its_loop_starts_just_ahead_of_the_AI_bus()
    {
        var level = Parse(Good);
        var race = level.Race!;
        // The route counts 5, not 4, because A stands at both ends to close the loop.
        Assert.Equal((5, 18f, "toggle", 1), (race.Route.Count, race.TopSpeed, race.SpeedButton, race.Increase.Count));
        var city = new CityLayout(level);
        var loop = new RaceLoop(city, race.Route);
        // Four sides of 120 m make 480 m; the closing A adds no length.
        Assert.Equal(480f, loop.Length, 0.01f);
        var points = loop.Waypoints(race.Start!);
        var start = city.Place(race.Start!);
        var ahead = points[0] - start.Position;
        // The start is 0.2 along A-B, 24 m from A. A positive dot product puts the first waypoint
        // in front of the bus, and the length keeps it within 12 m, so the bus neither turns back
        // nor skips part of the loop.
        Assert.True(System.Numerics.Vector3.Dot(ahead, start.Direction) > 0 && ahead.Length() < 12f, $"first waypoint {points[0]} is not just ahead of {start.Position}");
        // Round the loop without a jump: waypoints close together, also from the last back to the first.
        for (var i = 0; i < points.Count; i++)
            Assert.InRange(System.Numerics.Vector3.Distance(points[i], points[(i + 1) % points.Count]), 0.5f, 9f);
    }

    /// <summary>
    /// Each replacement stays on its own line, so the numbers below it hold. Faults in a list are
    /// named by an index from 0: in A, B, D, C, A the missing street B to D is reported at
    /// route[2], the D. In the finish case the loop starts 24 m along A-B and meets the finish at
    /// 60 m before the stop at 84 m.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"career\",", "\"kind\": \"route\",", 3, "kind: a race against the AI bus is a career level")]
    [InlineData("\"timeLimit\": 90,", "\"timeLimit\": 0,", 4, "timeLimit: a race runs against the clock")]
    [InlineData("\"route\": [\"A\", \"B\", \"C\", \"D\", \"A\"],", "\"route\": [\"A\", \"B\", \"C\", \"D\"],", 10, "race.route: the AI bus drives round")]
    [InlineData("\"route\": [\"A\", \"B\", \"C\", \"D\", \"A\"],", "\"route\": [\"A\", \"B\", \"D\", \"C\", \"A\"],", 10, "race.route[2]: no street joins B and D")]
    [InlineData("\"route\": [\"A\", \"B\", \"C\", \"D\", \"A\"],", "\"route\": [\"A\", \"B\", \"C\", \"B\", \"A\"],", 10, "race.route[2]: the AI bus cannot turn round at C")]
    [InlineData("\"start\": { \"street\": \"A-B\", \"at\": 0.2 },", "\"start\": { \"street\": \"B-A\", \"at\": 0.2 },", 11, "race.start.street: 'B-A' is not a street of the AI bus's loop")]
    [InlineData("\"stop\": { \"street\": \"A-B\", \"at\": 0.7 },", "\"stop\": { \"street\": \"A-B\", \"at\": 1.7 },", 12, "race.stop.at: at is how far along")]
    [InlineData("\"finish\": { \"street\": \"B-C\", \"at\": 0.6 },", "\"finish\": { \"street\": \"A-B\", \"at\": 0.5 },", 13, "race.finish: the AI bus reaches its finish before its stop")]
    [InlineData("\"increase\": [ { \"street\": \"A-B\", \"at\": 0.4 } ],", "\"increase\": [ { \"street\": \"C-A\", \"at\": 0.4 } ],", 14, "race.increase[0].street")]
    [InlineData("\"topSpeed\": 18,", "\"topSpeed\": 60,", 15, "race.topSpeed: the AI bus's top speed is from 8 to 24")]
    [InlineData("\"speedButton\": \"toggle\"", "\"speedButton\": \"turbo\"", 16, "race.speedButton: speed button 'turbo' is not one of hold, toggle")]
    [InlineData("\"topSpeed\": 18,", "\"topspeed\": 18,", 15, "unknown field 'topspeed'")]
    [InlineData("\"stops\": [ { \"street\": \"C-B\", \"at\": 0.5, \"passengers\": 1 } ],",
        "\"stops\": [ { \"street\": \"C-B\", \"at\": 0.5, \"passengers\": 1 }, { \"street\": \"B-A\", \"at\": 0.5, \"passengers\": 1 } ],", 8, "stops: a race has one stop")]
    public void A_bad_race_names_its_line_and_fault(string find, string replace, int line, string fault)
    {
        // Replace does nothing when the text is not found. This check makes a stale case fail for
        // that reason, and not later because a good race threw no exception.
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelFileException>(() => Parse(Good.Replace(find, replace)));
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Problem);
    }
}
