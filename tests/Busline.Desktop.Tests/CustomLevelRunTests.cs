using System.Text.Json;
using System.Text.RegularExpressions;

namespace Busline.Desktop.Tests;

/// <summary>
/// The worked example of docs/levels.md, taken from the page as an author would copy it, dropped into the data
/// folder: it checks and proves, the menu lists it under Custom, the autopilot drives it from the menu to its end
/// headless, and its progress is stored under its own key.
/// </summary>
public class CustomLevelRunTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-custom-run-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>The guide's worked example: its JSON block that names the schema.</summary>
    static string Example()
    {
        var guide = File.ReadAllText(Path.Combine(GameProcess.SourceRoot(), "docs", "levels.md"));
        var blocks = Regex.Matches(guide, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value);
        return Assert.Single(blocks, b => b.Contains("\"$schema\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_guides_example_is_listed_under_Custom_driven_to_its_end_and_its_progress_stored()
    {
        var levels = Directory.CreateDirectory(Path.Combine(data.FullName, "levels"));
        var file = Path.Combine(levels.FullName, "Harbour.json");
        File.WriteAllText(file, Example());

        var (checkCode, checkOut, _) = GameProcess.Run("check", "--prove", file);
        Assert.True(checkCode == 0, checkOut);
        Assert.Matches(@"^.*Harbour\.json: ok \(autopilot \d+\.\d s\)\s*$", checkOut);

        var (listCode, list, _) = GameProcess.Run("--list-scenes", "--data-dir", data.FullName);
        Assert.Equal(0, listCode);
        Assert.EndsWith("\tCustom:Harbour\tlevel\tcustom\t1", list.TrimEnd());

        File.WriteAllText(Path.Combine(data.FullName, "ads.json"), """{"consent":{"requirement":"never"}}""");
        var replay = Path.Combine(data.FullName, "menu.jsonl");
        File.WriteAllLines(replay,
        [
            """{"scene":"MainMenu","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":30,"click":"PrivacyAccept"}""",
            """{"frame":60,"click":"PlayButton"}""",
            """{"frame":90,"click":"Tab custom"}""",
            """{"frame":120,"click":"Level custom 1"}""",
        ]);
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--replay", replay, "--autopilot", "--seconds", "220", "--data-dir", data.FullName,
            "--offline", "--summary", "-");
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal("Custom:Harbour", summary.GetProperty("scene").GetString());
        var level = summary.GetProperty("level");
        Assert.True(level.GetProperty("missionComplete").GetBoolean(), stderr);
        Assert.False(level.GetProperty("timeFinished").GetBoolean());
        var stored = summary.GetProperty("stored");
        Assert.Equal(1, stored.GetProperty("Custom:Harbour").GetInt32());
        // Its own key and nothing of the game's lists: no route count raised, no points.
        Assert.False(stored.TryGetProperty("UnlockedLevels", out var unlocked) && unlocked.GetInt32() != 0);
        Assert.False(stored.TryGetProperty("Score", out var score) && score.GetInt32() != 0);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
