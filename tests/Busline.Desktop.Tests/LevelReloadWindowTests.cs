using System.Diagnostics;
using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// F5 in the window while the level's author edits its file: a moved stop reloads the level, a broken save leaves it
/// running with the fault on the screen. The pictures are kept beside the tests for a look.
/// </summary>
public class LevelReloadWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "reload-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-reload-window-");

    public void Dispose() => data.Delete(recursive: true);

    static bool Red(Raylib_cs.Color c) => c.R > 110 && c.G < 50 && c.B < 50;

    [WindowFact]
    public void F5_reloads_an_edited_level_and_shows_a_broken_save_without_stopping_it()
    {
        var levels = Directory.CreateDirectory(Path.Combine(data.FullName, "levels"));
        var file = Path.Combine(levels.FullName, "Hop.json");
        var text = LevelCheckTests.Small.Replace("\"Small\"", "\"Hop\"", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        File.WriteAllText(Path.Combine(data.FullName, "ads.json"), """{"consent":{"requirement":"never"}}""");
        var replay = Path.Combine(data.FullName, "reload.jsonl");
        File.WriteAllLines(replay,
        [
            """{"scene":"Custom:Hop","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":200,"key":"F5","down":true}""", """{"frame":202,"key":"F5","down":false}""",
            """{"frame":260,"key":"F12","down":true}""", """{"frame":262,"key":"F12","down":false}""",
            """{"frame":400,"key":"F5","down":true}""", """{"frame":402,"key":"F5","down":false}""",
            """{"frame":460,"key":"F12","down":true}""", """{"frame":462,"key":"F12","down":false}""",
        ]);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--replay", replay, "--frames", "480", "--fixed-step", "--draw-every", GameProcess.DrawEvery, "--data-dir", data.FullName, "--offline", "--summary", "-" })
            start.ArgumentList.Add(a);
        using var share = Machine.Take(window: true);
        share.Apply(start);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var err = new System.Text.StringBuilder();
        // The author saves while the level runs: a moved stop once it has loaded, a broken file once that reloaded.
        string? line;
        while ((line = game.StandardError.ReadLine()) != null)
        {
            err.AppendLine(line);
            if (line.StartsWith("Scene loaded: Custom:Hop", StringComparison.Ordinal) && !err.ToString().Contains("Reloaded", StringComparison.Ordinal))
                File.WriteAllText(file, text.Replace("\"at\": 0.7", "\"at\": 0.35", StringComparison.Ordinal));
            if (line.StartsWith("Reloaded Custom:Hop", StringComparison.Ordinal))
                File.WriteAllText(file, text.Replace("\"B-C\", \"at\": 0.6", "\"C-A\", \"at\": 0.6", StringComparison.Ordinal));
        }
        Assert.True(game.WaitForExit(120_000));
        var stderr = err.ToString();
        Assert.True(game.ExitCode == 0, stderr);
        Assert.Contains("Reloaded Custom:Hop", stderr);
        Assert.Contains("Reload: Hop.json:14: stops[1].street: no street 'C-A'", stderr);
        var summary = JsonDocument.Parse(stdout.Result).RootElement;
        // Still the level, and still going: the broken save stopped nothing.
        Assert.Equal("Custom:Hop", summary.GetProperty("scene").GetString());
        Assert.False(summary.GetProperty("level").GetProperty("missionFailed").GetBoolean());

        var shots = Directory.GetFiles(Path.Combine(data.FullName, "screenshots"), "busline-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, shots.Length);
        Directory.CreateDirectory(Kept);
        File.Copy(shots[0], Path.Combine(Kept, "reloaded.png"), overwrite: true);
        File.Copy(shots[1], Path.Combine(Kept, "broken-save.png"), overwrite: true);
        using (var reloaded = new PngFacts(shots[0])) Assert.True(reloaded.Count(300, 134, 980, 230, Red) < 2000, "a fault card after a good reload");
        using (var broken = new PngFacts(shots[1])) Assert.True(broken.Count(300, 134, 980, 230, Red) > 20_000, "no fault card on the screen");
    }
}
