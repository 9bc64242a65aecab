using System.Collections.Concurrent;
using System.Text.Json;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Desktop.Tests;

/// <summary>
/// Every level driven from the start to its last stop by the autopilot, headless, each in a process of its own on a
/// fresh data folder: the run ends with the mission complete inside the level's time, 500 points stored and the
/// level's unlock granted. The levels run side by side; each row waits for its own.
/// </summary>
public class LevelAutopilotTests
{
    /// <summary>Game seconds an untimed level may take before the run gives up.</summary>
    const int UntimedCap = 400;

    static readonly ConcurrentDictionary<string, Lazy<Task<(int Code, string Out, string Err)>>> Runs = new();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in LevelCatalogue.Levels) data.Add(name);
        return data;
    }

    /// <summary>The autopilot run of a level, shared by every test that reads its summary.</summary>
    internal static Task<(int Code, string Out, string Err)> RunOf(string name) =>
        Runs.GetOrAdd(name, n => new Lazy<Task<(int, string, string)>>(() => Task.Run(() =>
        {
            var level = LevelFile.Load(LevelFile.PathOf(n));
            var cap = level.TimeLimit > 0 ? (int)level.TimeLimit + 5 : UntimedCap;
            var data = Directory.CreateTempSubdirectory("busline-autopilot-");
            try
            {
                return GameProcess.Run("--headless", "--scene", n, "--autopilot", "--seconds", cap.ToString(), "--summary", "-",
                    "--data-dir", data.FullName);
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }))).Value;

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_autopilot_completes_the_level_in_its_time(string name)
    {
        // Start every level's run on the first row, so they all drive at once.
        foreach (var (other, _) in LevelCatalogue.Levels) _ = RunOf(other);
        var (code, stdout, stderr) = await RunOf(name);
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        var level = summary.GetProperty("level");
        var file = LevelFile.Load(LevelFile.PathOf(name));
        Assert.True(level.GetProperty("completionPanel").GetBoolean(), $"{name} not completed in {summary.GetProperty("gameSeconds")} s");
        Assert.False(level.GetProperty("missionFailed").GetBoolean());
        Assert.False(level.GetProperty("timeFinished").GetBoolean());
        if (file.TimeLimit > 0) Assert.True(level.GetProperty("timer").GetDouble() > 0, $"{name} ran out of time");
        var stored = summary.GetProperty("stored");
        // A parking bay ends the level on its panel alone: no completion state, no points.
        if (file.Kind == LevelFile.ParkingKind) Assert.False(level.GetProperty("missionComplete").GetBoolean());
        else
        {
            Assert.True(level.GetProperty("missionComplete").GetBoolean());
            Assert.Equal(500, stored.GetProperty("Score").GetInt32());
        }
        // Entered without the menu, only a route raises its list's count; the others count through the menu's choice.
        if (file.Kind == LevelFile.RouteKind) Assert.Equal(file.Unlock, stored.GetProperty("UnlockedLevels").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
