/*
 * Checks how level JSON becomes LevelData and how a bad text is reported. Most cases start from
 * the constant Good, pass through Parse as UTF-8 bytes, and either compare the result or swap one
 * fragment and inspect the file, line and problem of the thrown LevelFileException. The last test
 * loads each catalogue level by name, then lets a GameHost start a scene whose text is broken and
 * looks at what is left in the scene and the log.
 */
using System.Text;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Game.Tests.Content;

public class LevelFileTests
{
    // A small valid level; each bad case below changes one line of it (line numbers are 1-based).
    const string Good = """
        {
          "name": "Tiny",
          "kind": "route",
          "timeLimit": 90,
          "junctions": { "A": [0, 0], "B": [120, 0], "C": [120, 120], "D": [0, 120] },
          "streets": [
            { "from": "A", "to": "B" }, { "from": "B", "to": "C" }, { "from": "C", "to": "D" }, { "from": "D", "to": "A" }
          ],
          "start": { "street": "A-B", "at": 0.1 },
          "stops": [
            { "street": "B-C", "at": 0.5, "passengers": 2, "board": true },
            { "street": "C-D", "at": 0.5, "passengers": 2, "board": false }
          ],
          "traffic": [ { "route": ["A", "D", "C", "B", "A"], "cars": 2 } ]
        }
        """;

    /// <summary>
    /// The file name ends up in error messages, while the last argument is the name the level must
    /// carry, which is why a text calling itself 'Huge' is refused.
    /// </summary>
    static LevelData Parse(string text) => LevelFile.Parse(Encoding.UTF8.GetBytes(text), "Tiny.json", "Tiny");

    [Fact]
    public void A_good_file_reads_whole()
    {
        var level = Parse(Good);
        Assert.Equal(("Tiny", 90f, 4, 2), (level.Name, level.TimeLimit, level.Streets.Count, level.Stops.Count));
        Assert.False(level.Stops[1].Board);
        // Good gives no road width, so 14 is the value a level gets when its file leaves the field
        // out.
        Assert.Equal(14f, level.RoadWidth);
    }

    /// <summary>
    /// Lines count from the opening brace of Good, so the first stop is on 11 and the traffic on
    /// 14. The missing comma is reported on 5, not 4, since the parser only trips over the next
    /// token. A route index names the junction where a leg ends: in A, D, C, B, A the closed leg
    /// D-C is route[2].
    /// </summary>
    [Theory]
    [InlineData("\"timeLimit\": 90,", "\"timeLimit\": 90", 5, "not valid JSON")]
    [InlineData("\"timeLimit\": 90,", "\"timeLimit\": \"soon\",", 4, "timeLimit: expected a number")]
    [InlineData("\"timeLimit\": 90,", "\"timelimit\": 90,", 4, "unknown field 'timelimit'")]
    [InlineData("\"kind\": \"route\",", "\"kind\": \"race\",", 3, "kind 'race' is not one the game builds")]
    [InlineData("{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 2, \"board\": true },", "{ \"street\": \"B-X\", \"at\": 0.5, \"passengers\": 2, \"board\": true },", 11, "stops[0].street: no street 'B-X'")]
    [InlineData("{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 2, \"board\": true },", "{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 2, \"walkers\": 1 },", 11, "stops[0].walkers: 1 walkers cannot make the 2 passes")]
    [InlineData("{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 2, \"board\": true },", "{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 0, \"board\": true },", 11, "doors never close")]
    [InlineData("{ \"street\": \"B-C\", \"at\": 0.5, \"passengers\": 2, \"board\": true },", "{ \"street\": \"B-C\", \"at\": 1.5, \"passengers\": 2, \"board\": true },", 11, "stops[0].at: at is how far along")]
    [InlineData("\"passengers\": 2, \"board\": false }", "\"passengers\": 3, \"board\": false }", 12, "3 would get off, but only 2 are aboard")]
    [InlineData("[\"A\", \"D\", \"C\", \"B\", \"A\"]", "[\"A\", \"D\", \"C\", \"B\"]", 14, "traffic[0].route: traffic drives round")]
    [InlineData("[\"A\", \"D\", \"C\", \"B\", \"A\"]", "[\"A\", \"C\", \"D\", \"A\"]", 14, "traffic[0].route[1]: no street joins A and C")]
    [InlineData("\"cars\": 2 } ]", "\"cars\": 2 } ], \"volumes\": [ { \"kind\": \"blocked\", \"street\": \"C-D\", \"at\": 0.5 } ]", 14, "traffic[0].route[2]: street D-C is closed")]
    [InlineData("\"cars\": 2 } ]", "\"cars\": 2 } ], \"volumes\": [ { \"kind\": \"hole\" } ]", 14, "volumes[0].kind: volume kind 'hole' is not one of")]
    [InlineData("{ \"from\": \"C\", \"to\": \"D\" }", "{ \"from\": \"C\", \"to\": \"E\" }", 7, "streets[2].to: no junction is named 'E'")]
    [InlineData("\"name\": \"Tiny\",", "\"name\": \"Huge\",", 2, "names itself 'Huge'")]
    public void A_bad_file_names_its_line_and_fault(string find, string replace, int line, string fault)
    {
        // Replace does nothing when the fragment is absent, so without this check an edit to Good
        // could leave a case parsing the valid level.
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelFileException>(() => Parse(Good.Replace(find, replace)));
        Assert.Equal("Tiny.json", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Problem);
        Assert.StartsWith($"Tiny.json:{line}: ", e.Message);
    }

    [Fact]
    public void Every_shipped_level_reads_and_is_built_whole_or_not_at_all()
    {
        foreach (var (name, _) in LevelCatalogue.Levels)
        {
            var level = LevelFile.Load(LevelFile.PathOf(name));
            Assert.Equal(name, level.Name);
        }
        // A missing or broken file leaves an empty scene and an error line, never half a city.
        var log = new Engine.Logging.GameLog();
        var catalogue = new SceneCatalogue();
        // Parse is evaluated as an argument, before Build is entered, so its exception comes while
        // the scene is still empty.
        catalogue.Add("Broken", SceneKind.Level, scene => LevelBuilder.Build(scene, LevelFile.Parse("{ \"name\": 3 }"u8, "Broken.json")));
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = log });
        // The host turns the exception into a false result, so the fault itself has to be read
        // from the log.
        Assert.False(host.Start("Broken"));
        Assert.Empty(host.ActiveScene.Roots);
        Assert.Contains(log.Lines(), l => l.Contains("Broken.json:1: name: expected a text in quotes", StringComparison.Ordinal));
    }
}
