using System.Text.Json;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Level;

namespace Busline.Desktop.Tests;

/// <summary>
/// A player's way through the front end, replayed on the command line: the splash, the menu, level 1 of the first
/// list, the drive to its last stop, Next back to the level selection, and the second level open. Until the real
/// levels are in the catalogue, the test route stands in as level 1 and the drive yard as level 2.
/// </summary>
public class FrontendReplayTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-frontend-");

    public void Dispose() => data.Delete(recursive: true);

    static SceneCatalogue Levels()
    {
        var c = new SceneCatalogue { ResetStatics = GameStatics.Reset };
        c.Add(GameCatalogue.Splash, SceneKind.Splash, StartScenes.BuildSplash);
        c.Add(GameCatalogue.MainMenu, SceneKind.Menu, StartScenes.BuildMainMenu);
        c.Add(TestRoute.Name, SceneKind.Level, TestRoute.Build, "first", 1);
        c.Add(DriveYard.Name, SceneKind.Level, DriveYard.Build, "first", 2);
        return c;
    }

    (JsonElement Summary, string Log) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run([.. args, "--headless", "--summary", "-"], stdout, stderr, Levels);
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
            """{"frame":760,"key":"Up","down":true}""",
            """{"frame":2400,"key":"Up","down":false}""",
            """{"frame":2420,"click":"NextButton"}""",
        ]);
        var recorded = Path.Combine(data.FullName, "recorded.jsonl");
        var (first, log) = Run("--replay", script, "--record", recorded, "--frames", "2500", "--data-dir", Path.Combine(data.FullName, "a"));

        Assert.Equal(GameCatalogue.MainMenu, first.GetProperty("scene").GetString());
        var events = first.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(1, events.Count(e => e == "TestRoute_click"));
        Assert.True(events.IndexOf("TestRoute_click") < events.IndexOf("start_TestRoute"));
        Assert.Contains("next_TestRoute", events);
        var stored = first.GetProperty("stored");
        Assert.Equal(0, stored.GetProperty("Current_Bus").GetInt32());
        Assert.Equal(2, stored.GetProperty("UnlockedLevels").GetInt32());
        Assert.Equal(500, stored.GetProperty("Score").GetInt32());
        Assert.Equal(0, stored.GetProperty("NextS").GetInt32());
        Assert.Equal(0, first.GetProperty("errors").GetInt32());
        Assert.DoesNotContain("found no active", log);
        Assert.Contains("Scene loaded: MainMenu (1)", log.Split("Scene loaded: TestRoute")[1]);

        var (second, _) = Run("--replay", recorded, "--frames", "2500", "--data-dir", Path.Combine(data.FullName, "b"));
        Assert.Equal(Strip(first), Strip(second));
    }

    static string Strip(JsonElement summary)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(summary.GetRawText())!.AsObject();
        o.Remove("realSeconds");
        o.Remove("frameMs");
        o.Remove("allocatedBytesPerFrame");
        return o.ToJsonString();
    }
}
