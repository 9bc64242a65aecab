using System.Text.Json;
using Busline.Engine.Storage;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>
/// What a run writes (--summary, --record, --screenshot, its log) against what it reads and what the disk allows: a bad
/// output is refused before anything starts, and a disk that fills mid-run is said once and never crashes the game.
/// </summary>
public sealed class OutputFileTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-out-");

    public void Dispose() => root.Delete(recursive: true);

    string P(string name) => Path.Combine(root.FullName, name);

    string Data => P("data");

    const string Replay = "{\"scene\":\"Level1\",\"device\":{}}\n{\"frame\":5,\"key\":\"Up\",\"down\":true}\n";

    [Theory]
    // What the game reads, named again as an output: refused, the input untouched, nothing started.
    [InlineData("summary over the replay", "--replay {r} --summary {r}", "--summary: ")]
    [InlineData("record through a link to the replay", "--replay {r} --record {link} --headless", "--record: ")]
    [InlineData("summary over the store", "--headless --summary {data}/settings.db", "--summary: ")]
    [InlineData("record and summary the same file", "--headless --record {o} --summary {o}", "--record: {o} is the file --summary writes")]
    // Paths that cannot be written: refused before the first frame, not after the run.
    [InlineData("summary in a missing folder", "--headless --summary {root}/none/x.json", "--summary: cannot write")]
    [InlineData("record in a missing folder", "--headless --record {root}/none/x.jsonl", "--record: cannot write")]
    [InlineData("summary onto a folder", "--headless --summary {root}", "--summary: cannot write")]
    [InlineData("screenshot that is not a PNG", "--screenshot {root}/shot.bmp", "--screenshot saves a PNG")]
    [InlineData("screenshot under a file", "--screenshot {r}/shot.png", "--screenshot: cannot write")]
    [InlineData("screenshot onto a full device", "--screenshot {full}", "is not a regular file")]
    public void An_output_that_cannot_be_written_or_names_an_input_is_refused_before_anything_starts(string _, string line, string fault)
    {
        var replay = P("r.jsonl");
        File.WriteAllText(replay, Replay);
        File.CreateSymbolicLink(P("link.jsonl"), replay);
        File.CreateSymbolicLink(P("full.png"), "/dev/full");
        Directory.CreateDirectory(Data);
        using (var store = SqliteSettingsStore.Open(Data, new Engine.Logging.GameLog())) store.SetInt(Busline.Game.StoredKeys.Score, 700);
        var storeBytes = File.ReadAllBytes(Path.Combine(Data, SqliteSettingsStore.FileName));
        var analytics = Path.Combine(Data, "analytics.jsonl");

        var args = line.Replace("{r}", replay).Replace("{link}", P("link.jsonl")).Replace("{o}", P("out")).Replace("{full}", P("full.png")).Replace("{data}", Data)
            .Replace("{root}", root.FullName).Split(' ');
        var (code, stdout, stderr) = GameProcess.Run([.. args, "--frames", "30", "--data-dir", Data]);

        Assert.Equal(Cli.Usage, code);
        Assert.Contains(fault.Replace("{o}", P("out")), Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(Replay, File.ReadAllText(replay));
        Assert.Equal(storeBytes, File.ReadAllBytes(Path.Combine(Data, SqliteSettingsStore.FileName)));
        // Nothing started: no analytics event was sent, no output file was left behind.
        Assert.False(File.Exists(analytics));
        Assert.False(File.Exists(P("out")));
        Assert.Empty(stdout);
    }

    [Theory]
    // A full disk under an output mid-run: one line, the game plays to its end, the store closed with the progress.
    [InlineData("log", 0, "The log can no longer be written to")]
    [InlineData("record", 1, "--record: cannot write")]
    public void A_full_disk_under_an_output_is_one_line_and_the_game_plays_on(string output, int exit, string fault)
    {
        Directory.CreateDirectory(Data);
        var full = P("full");
        File.CreateSymbolicLink(output == "log" ? Path.Combine(Data, "busline.log") : full, "/dev/full");
        string[] args = output == "log" ? [] : ["--record", full];
        var (code, stdout, stderr) = GameProcess.Run([.. args, "--headless", "--scene", "Level1", "--autopilot", "--seconds", "120",
            "--data-dir", Data, "--summary", "-"]);

        Assert.True(code == exit, stderr);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
        Assert.Contains(fault, Assert.Single(stderr.Split('\n'), l => l.Contains(fault, StringComparison.Ordinal)), StringComparison.Ordinal);
        // The level was played out and its completion stored; the WAL was folded back when the store closed.
        Assert.True(JsonDocument.Parse(stdout).RootElement.GetProperty("level").GetProperty("missionComplete").GetBoolean(), stdout);
        using var store = SqliteSettingsStore.Open(Data, new Engine.Logging.GameLog());
        Assert.Equal(500, store.GetInt(Busline.Game.StoredKeys.Score));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_at_the_end_makes_the_run_a_failed_one()
    {
        var folder = P("shots");
        Directory.CreateDirectory(folder);
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--scene", "Level1", "--seconds", "6", "--screenshot", Path.Combine(folder, "last.png"), "--data-dir", Data })
            start.ArgumentList.Add(a);
        using var share = Machine.Take(window: true);
        share.Apply(start);
        using var game = System.Diagnostics.Process.Start(start)!;
        game.StandardOutput.ReadToEndAsync();
        // The path was fine at the start; once the level plays, and so before the last frame, a file stands where its folder was.
        var stderr = new System.Text.StringBuilder();
        for (var line = game.StandardError.ReadLine(); line != null; line = game.StandardError.ReadLine())
        {
            stderr.AppendLine(line);
            if (line.StartsWith("Scene loaded: Level1", StringComparison.Ordinal))
            {
                Directory.Delete(folder);
                File.WriteAllText(folder, "in the way");
            }
        }
        Assert.True(game.WaitForExit(120_000), "the game did not end");

        Assert.True(game.ExitCode == 1, stderr.ToString());
        Assert.Contains("busline: --screenshot: ", stderr.ToString(), StringComparison.Ordinal);
    }
}
