using System.Collections.Concurrent;
using System.Text.Json;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Desktop.Tests;

/// <summary>
/// A fresh player's way through the first three levels of each menu list, replayed from the splash: the list's tab,
/// level 1, driven by the autopilot, Next back to the level selection, level 2 now open, and so on; after the third,
/// level 4 opens and loads. The stored progress is what the list's rules give for three levels played in order.
/// </summary>
public class CampaignReplayTests
{
    const int LevelsPlayed = 3;
    /// <summary>Frames from pressing Next to picking the next level: the completion interstitial closes in them.</summary>
    const int MenuFrames = 420;

    static readonly ConcurrentDictionary<string, Lazy<Task<(int Code, string Out, string Err)>>> Runs = new();

    static readonly string[] AllLists = [LevelCatalogue.FirstList, LevelCatalogue.CareerList, LevelCatalogue.FlyList, LevelCatalogue.ParkingList];

    public static TheoryData<string> Lists() => new(AllLists);

    static List<string> LevelsOf(string list) => LevelCatalogue.Levels.Where(l => l.List == list).Select(l => l.Name).ToList();

    /// <summary>The replay: generous frames for each level (its time limit, or a cap), since the panel waits for Next.</summary>
    static (string[] Lines, int Frames) Script(string list)
    {
        var lines = new List<string>
        {
            """{"scene":"Splash","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":300,"click":"PrivacyAccept"}""",
            """{"frame":700,"click":"PlayButton"}""",
        };
        var levels = LevelsOf(list);
        var frame = 720;
        for (var n = 1; n <= LevelsPlayed + 1; n++)
        {
            lines.Add($$"""{"frame":{{frame}},"click":"Tab {{list}}"}""");
            lines.Add($$"""{"frame":{{frame + 20}},"click":"Level {{list}} {{n}}"}""");
            if (n > LevelsPlayed) return (lines.ToArray(), frame + 200);
            var limit = LevelFile.Load(LevelFile.PathOf(levels[n - 1])).TimeLimit;
            frame += 20 + (int)((limit > 0 ? limit : 300) * 60) + 240;
            lines.Add($$"""{"frame":{{frame}},"click":"NextButton"}""");
            frame += MenuFrames;
        }
        throw new InvalidOperationException("unreachable");
    }

    static Task<(int Code, string Out, string Err)> RunOf(string list) =>
        Runs.GetOrAdd(list, l => new Lazy<Task<(int, string, string)>>(() => Task.Run(() =>
        {
            var data = Directory.CreateTempSubdirectory("busline-campaign-");
            try
            {
                var (lines, frames) = Script(l);
                var script = Path.Combine(data.FullName, "player.jsonl");
                File.WriteAllLines(script, lines);
                return GameProcess.Run("--headless", "--autopilot", "--replay", script, "--frames", frames.ToString(), "--summary", "-",
                    "--data-dir", Path.Combine(data.FullName, "store"));
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }))).Value;

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task A_fresh_player_s_first_three_levels_open_the_next_ones(string list)
    {
        foreach (var other in AllLists) _ = RunOf(other);
        var (code, stdout, stderr) = await RunOf(list);
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        var levels = LevelsOf(list);
        var events = summary.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()).ToList();
        for (var n = 0; n < LevelsPlayed; n++)
        {
            Assert.Contains("start_" + levels[n], events);
            // A parking bay ends the level on its panel, without the completion events.
            if (list != LevelCatalogue.ParkingList) Assert.Contains("clear_" + levels[n] + "_overall", events);
            Assert.Contains("next_" + levels[n], events);
        }
        // The fourth level was open when its button was pressed: it is the scene the run ends in.
        Assert.Equal(levels[LevelsPlayed], summary.GetProperty("scene").GetString());

        var stored = summary.GetProperty("stored");
        int Stored(string key) => stored.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        switch (list)
        {
            case LevelCatalogue.FirstList:
                Assert.Equal(LevelsPlayed + 1, Stored("UnlockedLevels"));
                break;
            case LevelCatalogue.CareerList:
                Assert.Equal(LevelsPlayed, Stored("UnlockedTowLevels"));
                // Picking level 4 stored its number last.
                Assert.Equal(LevelsPlayed + 1, Stored("currentlevel"));
                break;
            case LevelCatalogue.FlyList:
                Assert.Equal(LevelsPlayed, Stored("UnlockedFlyLevels"));
                break;
            case LevelCatalogue.ParkingList:
                Assert.Equal(LevelsPlayed, Stored("parkinglevels"));
                Assert.Equal(LevelsPlayed + 1, Stored("currentlevelparking"));
                break;
        }
        // Only the other lists' counts stay where a fresh install has them.
        if (list != LevelCatalogue.FirstList) Assert.Equal(0, Stored("UnlockedLevels"));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
