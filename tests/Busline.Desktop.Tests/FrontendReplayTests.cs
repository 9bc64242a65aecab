using System.Text.Json;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Level;

namespace Busline.Desktop.Tests;

/// <summary>
/// A player's way through the front end, replayed on the command line: the splash, the menu, level 1 of the first
/// list driven to its end by the autopilot, Next back to the level selection, and the second level open.
/// </summary>
public class FrontendReplayTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-frontend-");

    public void Dispose() => data.Delete(recursive: true);

    (JsonElement Summary, string Log) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        lock (GameProcess.Here)
        {
            using var share = Machine.Take(window: false);
            code = Cli.Run([.. args, "--headless", "--autopilot", "--summary", "-"], stdout, stderr, GameCatalogue.Create);
        }
        Assert.True(code == 0, stderr.ToString());
        return (JsonDocument.Parse(stdout.ToString()).RootElement.Clone(), stderr.ToString());
    }

    [Fact]
    public void Splash_menu_level_and_back_to_the_level_selection_recorded_and_played_again_the_same()
    {
        var script = Path.Combine(data.FullName, "player.jsonl");
        File.WriteAllLines(script,
        [
            """{"scene":"Splash","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":300,"click":"PrivacyAccept"}""",
            // After the menu's first interstitial has closed by itself.
            """{"frame":700,"click":"PlayButton"}""",
            """{"frame":720,"click":"Level first 1"}""",
            // The autopilot drives the level's two stops; it is over well before Next.
            """{"frame":4500,"click":"NextButton"}""",
        ]);
        var recorded = Path.Combine(data.FullName, "recorded.jsonl");
        var (first, log) = Run("--replay", script, "--record", recorded, "--frames", "4600", "--data-dir", Path.Combine(data.FullName, "a"));

        Assert.Equal(GameCatalogue.MainMenu, first.GetProperty("scene").GetString());
        var events = first.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(1, events.Count(e => e == "Level1_click"));
        Assert.True(events.IndexOf("Level1_click") < events.IndexOf("start_Level1"));
        Assert.Contains("next_Level1", events);
        var stored = first.GetProperty("stored");
        Assert.Equal(0, stored.GetProperty("Current_Bus").GetInt32());
        Assert.Equal(2, stored.GetProperty("UnlockedLevels").GetInt32());
        Assert.Equal(500, stored.GetProperty("Score").GetInt32());
        Assert.Equal(0, stored.GetProperty("NextS").GetInt32());
        Assert.Equal(0, first.GetProperty("errors").GetInt32());
        Assert.DoesNotContain("found no active", log);
        Assert.Contains("Scene loaded: MainMenu (1)", log.Split("Scene loaded: Level1")[1]);

        var (second, _) = Run("--replay", recorded, "--frames", "4600", "--data-dir", Path.Combine(data.FullName, "b"));
        Assert.Equal(Strip(first), Strip(second));
    }

    static string Strip(JsonElement summary)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(summary.GetRawText())!.AsObject();
        o.Remove("realSeconds");
        o.Remove("frameMs");
        o.Remove("phases");
        o.Remove("fps");
        o.Remove("allocatedBytesPerFrame");
        o.Remove("allocatingFrames");
        return o.ToJsonString();
    }
}
