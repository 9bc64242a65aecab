using System.Text.Json;
using Busline.Game.Content;

namespace Busline.Desktop.Tests;

/// <summary>
/// The parking list driven by the autopilot: each bay reached without touching a cone, barrier or parked vehicle,
/// the progress stored by the stop board; and a picture of the last level's bay between parked buses, from the lane.
/// </summary>
public class ParkingLevelRunTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-parking-");

    public void Dispose() => data.Delete(recursive: true);

    public static TheoryData<string> Levels()
    {
        var levels = new TheoryData<string>();
        foreach (var (name, list) in LevelCatalogue.Levels)
            if (list == LevelCatalogue.ParkingList) levels.Add(name);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_autopilot_parks_without_touching_a_prop_and_the_board_opens_the_next_level(string name)
    {
        var (code, stdout, stderr) = await LevelAutopilotTests.RunOf(name);
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        var level = summary.GetProperty("level");
        Assert.True(level.GetProperty("completionPanel").GetBoolean(), $"{name} not parked");
        Assert.Equal(0, level.GetProperty("propsTouched").GetInt32());
        // Entered without the menu, the level being played is number 0: the board raises both keys to 1.
        var stored = summary.GetProperty("stored");
        Assert.Equal((1, 1), (stored.GetProperty("parkinglevels").GetInt32(), stored.GetProperty("currentlevelparking").GetInt32()));
        Assert.False(stored.TryGetProperty("Score", out var score) && score.GetInt32() != 0, "parking added points");
    }

    [WindowFact]
    public void On_the_last_straight_the_bay_waits_between_the_parked_buses()
    {
        // Kept beside the tests; the pictures in docs/ are chosen by hand, so a test run leaves the tree as it was.
        var folder = Path.Combine(AppContext.BaseDirectory, "campaign-screenshots");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "parking.png");
        var (code, stdout, stderr) = GameProcess.Run("--scene", "Parking5", "--autopilot", "--seconds", "35", "--language", "en", "--screenshot", shot,
            "--data-dir", data.FullName, "--summary", "-");
        Assert.True(code == 0, $"exit {code}: {stderr} {stdout}");
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal(0, summary.GetProperty("level").GetProperty("propsTouched").GetInt32());
        using var png = new PngFacts(shot);
        static bool Yellow(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 80;
        static bool Blue(Raylib_cs.Color c) => c.B > c.R + 60 && c.B > c.G + 30;
        static bool Orange(Raylib_cs.Color c) => c.R > 200 && c.G is > 70 and < 170 && c.B < 70;
        // Ahead of the bus: the bay's yellow lines and P, the parked blue buses on either side of it.
        // The end point's green arrow bobs over the bay and may stand in front of the P when the shot is taken.
        Assert.True(png.Count(590, 285, 700, 330, Yellow) > 100, $"no marked bay ahead: {png[645, 310]}");
        Assert.True(png.Count(420, 250, 620, 320, Blue) > 1200, "no parked buses left of the bay");
        Assert.True(png.Count(680, 250, 750, 320, Blue) > 300, "no parked bus right of the bay");
        // The lane's cones either side of the bus.
        Assert.True(png.Count(360, 440, 520, 700, Orange) > 300, "no cones on the left");
        Assert.True(png.Count(740, 440, 900, 700, Orange) > 300, "no cones on the right");
        // No crash warning over the bus.
        Assert.True(png.Count(490, 560, 790, 630, c => c.R > 180 && c.G < 60 && c.B < 60) < 2000, "the crash warning is up");
    }
}
