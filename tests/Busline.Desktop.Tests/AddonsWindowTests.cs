using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The ocean crossing and the parking yard in a real window, driven on the keys: under water on the sea bed, and
/// the marked bay ahead at the end of the lane. The pictures are kept beside the tests for a look.
/// </summary>
public class AddonsWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "addons-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-addons-");

    public void Dispose() => data.Delete(recursive: true);

    (PngFacts Png, JsonElement Summary) Drive(string scene, string name, string seconds)
    {
        var replay = Path.Combine(data.FullName, name + ".jsonl");
        File.WriteAllLines(replay, [$$"""{"scene":"{{scene}}"}""", """{"frame":2,"key":"Up","down":true}"""]);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, name + ".png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--seconds", seconds, "--language", "en", "--screenshot", shot,
            "--data-dir", Path.Combine(data.FullName, "data-" + name), "--summary", "-");
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement.Clone();
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.False(summary.GetProperty("level").GetProperty("missionFailed").GetBoolean());
        return (new PngFacts(shot), summary);
    }

    static bool Teal(Raylib_cs.Color c) => c.R < 70 && c.G > 50 && c.B > 60 && Math.Abs(c.G - c.B) < 45;

    [WindowFact]
    public void Under_water_the_bus_runs_on_its_turbine_along_the_sea_bed_under_the_ocean_sky()
    {
        var (png, _) = Drive("OceanCrossing", "ocean-underwater", "11");
        using var _ = png;
        // Murky teal water where the sky was, no blue sky anywhere above the sea bed.
        Assert.True(png.Count(380, 110, 900, 270, Teal) > 0.9 * 520 * 160, $"no water above the sea bed: {png[640, 200]}");
        Assert.True(png.Count(0, 100, 1280, 280, c => c.B > c.G + 60) < 500, "blue sky above the water");
        // Pale sand either side of the road and the road's light lines.
        static bool Sand(Raylib_cs.Color c) => c.R > 120 && c.G > 120 && c.B > 80 && c.R > c.B;
        Assert.True(png.Count(0, 420, 380, 560, Sand) > 15000, $"no sand on the sea bed: {png[250, 500]}");
        // The turbine's orange rotor at the back of the bus.
        static bool Orange(Raylib_cs.Color c) => c.R > 180 && c.G > 80 && c.G < 190 && c.B < 90;
        Assert.True(png.Count(560, 400, 720, 560, Orange) > 400, "no turbine on the bus");
        // The inset map still shows the sea bed from above: the water's fog stays out of it.
        Assert.True(png.Count(1010, 30, 1250, 258, Sand) > 20000, $"the map is lost in the fog: {png[1060, 150]}");
        // The balloon count has come up from 0 on the HUD (white digits on its dark plate).
        Assert.True(png.Count(100, 130, 160, 165, c => c.R > 200 && c.G > 200 && c.B > 200) > 40, "no balloon count");
    }

    [WindowFact]
    public void Up_the_lane_the_marked_bay_lies_ahead_between_parked_cars()
    {
        var (png, summary) = Drive("ParkingYard", "parking-bay", "5.2");
        using var _ = png;
        Assert.Equal(0, summary.GetProperty("stored").TryGetProperty("parkinglevels", out var p) ? p.GetInt32() : 0);
        static bool Yellow(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 80;
        static bool Black(Raylib_cs.Color c) => c.R < 40 && c.G < 40 && c.B < 40;
        // Beyond the bus: the bay's yellow side lines with the P painted between them, and the striped board at its head.
        Assert.True(png.Count(588, 305, 622, 352, Yellow) > 40, $"no left bay line: {png[606, 330]}");
        Assert.True(png.Count(658, 305, 692, 352, Yellow) > 40, $"no right bay line: {png[674, 330]}");
        // The end point's green arrow bobs over the bay and may stand in front of the P or the board when the shot is taken.
        static bool Arrow(Raylib_cs.Color c) => c.G > 200 && c.R < 120 && c.B < 140;
        Assert.True(png.Count(622, 315, 658, 342, Yellow) > 30 || png.Count(622, 315, 658, 342, Arrow) > 300, $"no P in the bay: {png[640, 328]}");
        Assert.True(png.Count(610, 290, 670, 310, Yellow) > 30 && png.Count(610, 290, 670, 310, Black) > 20 ||
            png.Count(610, 290, 670, 310, Arrow) > 300, "no stop board");
        // White lines of the other bays, and cars parked in them.
        Assert.True(png.Count(360, 312, 570, 350, c => c.R > 220 && c.G > 220 && c.B > 220) > 100, "no bay lines on the left");
        Assert.True(png.Count(420, 290, 485, 332, c => c.R > 150 && c.G < 60 && c.B < 60) > 150, "no red car parked on the left");
        // No crash warning: the lane was driven clean.
        Assert.True(png.Count(500, 130, 780, 200, c => c.R > 180 && c.G < 60 && c.B < 60) < 200, "the crash warning is up");
    }
}
