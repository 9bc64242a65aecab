using System.Text.Json;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Desktop.Tests;

/// <summary>
/// The fly list driven headless by the autopilot, from the summary's flight block: each level is flown as a player
/// must fly it, one take-off, every ring, one landing on the wheels, and the balloons on the way picked up. And one
/// picture of the bus in the air, wings out, with the next ring ahead.
/// </summary>
public class FlightLevelRunTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-flight-");

    public void Dispose() => data.Delete(recursive: true);

    static IEnumerable<string> FlyLevels() => LevelCatalogue.Levels.Where(l => l.List == LevelCatalogue.FlyList).Select(l => l.Name);

    [Fact]
    public void Every_fly_level_takes_off_once_flies_every_ring_and_lands_on_its_wheels()
    {
        var names = FlyLevels().ToArray();
        Assert.Equal(5, names.Length);
        var runs = names.Select(name => Task.Run(() =>
            GameProcess.Run("--headless", "--scene", name, "--autopilot", "--seconds", "400", "--summary", "-",
                "--data-dir", Path.Combine(data.FullName, name)))).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            var (code, stdout, stderr) = runs[i].Result;
            Assert.True(code == 0, stderr);
            var level = JsonDocument.Parse(stdout).RootElement.GetProperty("level");
            var flight = level.GetProperty("flight");
            var file = LevelFile.Load(LevelFile.PathOf(names[i]));
            Assert.True(level.GetProperty("missionComplete").GetBoolean(), names[i] + " not completed");
            Assert.Equal((names[i], 1, 1, 1), (names[i], flight.GetProperty("takeOffs").GetInt32(), flight.GetProperty("landings").GetInt32(),
                flight.GetProperty("uprightLandings").GetInt32()));
            Assert.Equal(file.Flight!.Checkpoints.Count, flight.GetProperty("rings").GetInt32());
            Assert.Equal(file.Flight.Checkpoints.Count, flight.GetProperty("ringsPassed").GetInt32());
            var balloons = flight.GetProperty("balloons").GetInt32();
            if (file.Flight.Balloons.Count > 0) Assert.InRange(balloons, 1, file.Flight.Balloons.Count);
            else Assert.Equal(0, balloons);
        }
    }

    [WindowFact]
    public void The_bus_flies_with_its_wings_out_towards_the_next_ring()
    {
        var shot = Path.Combine(ScreenshotFolder(), "fly.png");
        var (code, stdout, stderr) = GameProcess.Run("--scene", "Fly1", "--autopilot", "--seconds", "40", "--screenshot", shot, "--summary", "-",
            "--data-dir", Path.Combine(data.FullName, "window"));
        Assert.True(code == 0, stderr);
        var flight = JsonDocument.Parse(stdout).RootElement.GetProperty("level").GetProperty("flight");
        Assert.Equal((1, 0, 2), (flight.GetProperty("takeOffs").GetInt32(), flight.GetProperty("landings").GetInt32(), flight.GetProperty("ringsPassed").GetInt32()));

        using var png = new PngFacts(shot);
        // The third ring's orange and yellow rim ahead, above the bus.
        static bool Rim(Raylib_cs.Color c) => c.R > 200 && c.G is > 80 and < 240 && c.B < 120;
        Assert.True(png.Count(440, 60, 840, 260, Rim) > 400, "no ring ahead of the bus");
        // The bus from behind in the middle: its yellow back and its two jet flames.
        static bool Paint(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        Assert.True(png.Count(540, 220, 740, 380, Paint) > 1500, "no bus in the middle of the view");
        // The wings stand out to both sides of the roof, light against the sky and the fields.
        static bool Wing(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        Assert.True(png.Count(470, 175, 570, 200, Wing) > 60, "no left wing");
        Assert.True(png.Count(710, 175, 810, 200, Wing) > 60, "no right wing");
    }

    /// <summary>Beside the tests: the pictures in docs/ are chosen by hand, so a test run leaves the tree as it was.</summary>
    static string ScreenshotFolder()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "campaign-screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
