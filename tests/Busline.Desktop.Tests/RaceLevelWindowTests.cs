using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>The career races against the AI bus, as the game runs them: headless under the autopilot, and in a window.</summary>
public class RaceLevelWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "campaign-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-career-race-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    [Theory]
    [InlineData("Career5")]
    [InlineData("Career7")]
    public void Under_the_autopilot_the_player_reaches_the_race_stop_before_the_AI_bus_finishes(string name)
    {
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--scene", name, "--autopilot", "--seconds", "160", "--summary", "-",
            "--data-dir", File(name));
        Assert.True(code == 0, stderr);
        var level = JsonDocument.Parse(stdout).RootElement.GetProperty("level");
        Assert.True(level.GetProperty("reachedRaceStop").GetBoolean(), "the player never reached the race stop");
        Assert.False(level.GetProperty("aiBusFinished").GetBoolean(), "the AI bus finished first");
        Assert.True(level.GetProperty("missionComplete").GetBoolean());
        Assert.False(level.GetProperty("missionFailed").GetBoolean());
    }

    [WindowFact]
    public void The_start_countdown_stands_over_the_two_buses_with_the_boost_button_beside_the_pedals()
    {
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, "career-race.png");
        var (code, stdout, stderr) = GameProcess.Run("--scene", "Career5", "--seconds", "1.6", "--screenshot", shot,
            "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());

        using var png = new PngFacts(shot);
        static bool CountdownYellow(Raylib_cs.Color c) => c.R > 220 && c.G > 180 && c.G < 235 && c.B < 90;
        static bool BoostOrange(Raylib_cs.Color c) => c.R > 200 && c.G is > 110 and < 170 && c.B < 80;
        static bool BusYellow(Raylib_cs.Color c) => c.R > 150 && c.G > 120 && c.B < 60;
        static bool RivalRed(Raylib_cs.Color c) => c.R > 120 && c.G < 60 && c.B < 60;
        // The big "2" high in the middle of the screen, over the road; on the map the red AI bus waits ahead of the yellow one.
        Assert.True(png.Count(560, 90, 720, 250, CountdownYellow) > 800, "no countdown number in the middle");
        Assert.True(png.Count(1100, 22, 1160, 80, RivalRed) > 100, "no AI bus ahead on the map");
        // The boost button left of the brake pedal, clear of it.
        Assert.True(png.Count(850, 595, 950, 675, BoostOrange) > 5000, "no boost button beside the pedals");
        Assert.True(png.Count(440, 380, 840, 640, BusYellow) > 3000, "no bus standing at the start");
    }
}
