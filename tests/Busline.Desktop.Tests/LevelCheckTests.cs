using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Desktop.Tests;

/// <summary><c>busline check</c> as an author runs it: every shipped level passes, each broken file gets its line.</summary>
public class LevelCheckTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("busline-check-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>A small route: two junction rows, a stop on and a stop off.</summary>
    internal const string Small = """
        {
          "name": "Small",
          "kind": "route",
          "title": "Small",
          "unlock": 1,
          "junctions": { "A": [0, 0], "B": [120, 0], "C": [120, 120] },
          "streets": [
            { "from": "A", "to": "B" },
            { "from": "B", "to": "C" }
          ],
          "start": { "street": "A-B", "at": 0.1 },
          "stops": [
            { "street": "A-B", "at": 0.7, "passengers": 2 },
            { "street": "B-C", "at": 0.6, "passengers": 2, "board": false }
          ]
        }
        """;

    string Write(string name, string text)
    {
        var path = Path.Combine(folder.FullName, name + ".json");
        File.WriteAllText(path, text.Replace("\"Small\"", $"\"{name}\"", StringComparison.Ordinal));
        return path;
    }

    [Fact]
    public void Every_shipped_level_passes_and_the_autopilot_finishes_it()
    {
        var files = LevelCatalogue.Levels.Select(l => LevelFile.PathOf(l.Name)).ToArray();
        var (code, stdout, stderr) = GameProcess.Run(["check", "--prove", .. files]);
        Assert.True(code == 0, stdout + stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(files.Length, lines.Length);
        for (var i = 0; i < files.Length; i++) Assert.Matches($@"^{Regex(files[i])}: ok \(autopilot \d+\.\d s\)$", lines[i]);
    }

    /// <summary>Each broken file: its text, and the line and words of its one fault.</summary>
    public static TheoryData<string, string, int, string> Broken() => new()
    {
        { "Syntax", Small.Replace("\"kind\": \"route\",", "\"kind\": \"route\"", StringComparison.Ordinal), 4, "not valid JSON" },
        { "Field", Small.Replace("\"title\"", "\"titel\"", StringComparison.Ordinal), 4, "unknown field 'titel'" },
        { "Renamed", Small.Replace("\"name\": \"Small\"", "\"name\": \"Other\"", StringComparison.Ordinal), 2, "name: the file of level 'Renamed' names itself 'Other'" },
        { "NoStreet", Small.Replace("\"street\": \"B-C\"", "\"street\": \"C-A\"", StringComparison.Ordinal), 14, "stops[1].street: no street 'C-A'" },
        { "TooFar", Small.Replace("\"at\": 0.7", "\"at\": 1.7", StringComparison.Ordinal), 13, "stops[0].at: at is how far along the street, from 0 to 1" },
        { "Kind", Small.Replace("\"route\"", "\"boat\"", StringComparison.Ordinal), 3, "kind: kind 'boat' is not one the game builds" },
        { "Nobody", Small.Replace("\"passengers\": 2, \"board\"", "\"passengers\": 3, \"board\"", StringComparison.Ordinal), 14, "stops[1].passengers: 3 would get off, but only 2 are aboard" },
    };

    [Fact]
    public void Each_broken_file_gets_one_line_with_its_place_and_the_run_fails()
    {
        var cases = Broken().Select(row => ((string)row[0], (string)row[1], (int)row[2], (string)row[3])).ToList();
        var paths = cases.Select(c => Write(c.Item1, c.Item2)).ToList();
        var good = Write("Good", Small);
        var (code, stdout, _) = GameProcess.Run(["check", .. paths, good]);
        Assert.Equal(1, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < cases.Count; i++)
        {
            var (_, _, line, words) = cases[i];
            var mine = Assert.Single(lines, l => l.StartsWith(paths[i] + ":", StringComparison.Ordinal));
            Assert.StartsWith($"{paths[i]}:{line}: ", mine);
            Assert.Contains(words, mine);
        }
        // A good file among broken ones still passes, and says so.
        Assert.Contains(good + ": ok", lines);
    }

    [Fact]
    public void Every_fault_the_reader_finds_in_a_file_gets_its_own_line()
    {
        var both = Write("Both", Small.Replace("\"at\": 0.7", "\"at\": 1.7", StringComparison.Ordinal).Replace("\"route\"", "\"boat\"", StringComparison.Ordinal));
        var (code, stdout, _) = GameProcess.Run("check", both);
        Assert.Equal(1, code);
        Assert.Collection(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => Assert.StartsWith(both + ":3: kind: ", l),
            l => Assert.StartsWith(both + ":13: stops[0].at: ", l));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_a_fault_of_its_own()
    {
        var missing = Path.Combine(folder.FullName, "Missing.json");
        // A pipe in a level's place is refused, never read: read, it would hold the check for ever.
        var pipe = Path.Combine(folder.FullName, "Pipe.json");
        Assert.Equal(0, GameProcess.Exec("mkfifo", [pipe]).Code);
        var (code, stdout, _) = GameProcess.Run("check", missing, folder.FullName, pipe);
        Assert.Equal(1, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(lines,
            l => Assert.StartsWith(missing + ":0: file: cannot be read", l),
            l => Assert.StartsWith(folder.FullName + ":0: file: is a folder", l),
            l => Assert.StartsWith(pipe + ":0: file: cannot be read: it is not a regular file", l));
    }

    [Fact]
    public void Proving_drives_the_level_and_gives_its_time_or_says_where_it_fell_short()
    {
        var good = Write("Good", Small);
        var timed = Write("Hurried", Small.Replace("\"title\": \"Small\",", "\"title\": \"Small\", \"timeLimit\": 8,", StringComparison.Ordinal));
        var (code, stdout, _) = GameProcess.Run("check", "--prove", good, timed);
        Assert.Equal(1, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches($@"^{Regex(good)}: ok \(autopilot \d+\.\d s\)$", lines[0]);
        Assert.Matches($@"^{Regex(timed)}:1: autopilot: the time ran out at stops\[0\] \(stop 1 of 2\) \(time limit 8 s\)$", lines[1]);
    }

    static string Regex(string text) => System.Text.RegularExpressions.Regex.Escape(text);

    [Theory]
    [InlineData("no level file given")]
    [InlineData("unknown option '--fast'", "--fast", "x.json")]
    public void Bad_usage_exits_2_with_one_line(string words, params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(["check", .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(words, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
