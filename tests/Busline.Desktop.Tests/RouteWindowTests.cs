using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The first stop of the test route in a real window: the bus held with its doors open, the stop view, and three
/// passengers walking from the shelter to the front door. The picture is kept beside the tests for a look.
/// </summary>
public class RouteWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "route-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-route-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void Passengers_walk_to_the_open_front_door_of_the_held_bus()
    {
        var replay = Path.Combine(data.FullName, "drive.jsonl");
        File.WriteAllLines(replay, ["""{"scene":"TestRoute"}""", """{"frame":5,"key":"Up","down":true}"""]);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, "route-boarding.png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--seconds", "8.4", "--screenshot", shot,
            "--data-dir", Path.Combine(data.FullName, "data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // Held at the stop: the level timer stands still while the doors are open.
        Assert.InRange(summary.RootElement.GetProperty("level").GetProperty("timer").GetDouble(), 80, 88);

        using var png = new PngFacts(shot);
        // The stop view from behind and beside the bus: its yellow side fills the left half.
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        Assert.True(png.Count(0, 240, 660, 520, Yellow) > 30000, "no bus side in the stop view");
        // The green boarding mark on the road below the front door.
        static bool Mark(Raylib_cs.Color c) => c.G > 170 && c.R < 110 && c.B < 140 && c.G > c.R + 60;
        Assert.True(png.Count(540, 380, 760, 470, Mark) > 300, "no boarding mark at the front door");
        // The walkers between the shelter and the door: red, blue and green coats, dark trousers.
        static bool Red(Raylib_cs.Color c) => c.R > 160 && c.G < 80 && c.B < 80;
        static bool Blue(Raylib_cs.Color c) => c.B > 170 && c.R < 90 && c.G is > 70 and < 160;
        static bool Trousers(Raylib_cs.Color c) => c.R < 60 && c.G < 65 && c.B is > 40 and < 100;
        Assert.True(png.Count(560, 280, 820, 480, Red) > 40, "no red coat near the door");
        Assert.True(png.Count(560, 280, 820, 480, Blue) > 40, "no blue coat near the door");
        Assert.True(png.Count(560, 280, 820, 490, Trousers) > 150, "no walking legs near the door");
    }
}
