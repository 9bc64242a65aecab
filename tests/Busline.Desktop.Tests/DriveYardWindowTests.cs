using System.Text.Json;

namespace Busline.Desktop.Tests;

public class DriveYardWindowTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-drive-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    [WindowFact]
    public void Driving_the_yard_shows_the_bus_from_behind_the_inset_map_and_the_controls()
    {
        var replay = File("drive.jsonl");
        System.IO.File.WriteAllLines(replay,
        [
            """{"scene":"DriveYard"}""",
            """{"frame":10,"key":"Up","down":true}""",
        ]);
        var shot = File("drive.png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--seconds", "4", "--screenshot", shot,
            "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // A window run tells how many pictures it showed a second, and times the drawing phases too.
        Assert.True(summary.RootElement.GetProperty("fps").GetDouble() > 0);
        var phases = summary.RootElement.GetProperty("phases");
        Assert.Equal(["input", "physics", "update", "lateUpdate", "renderCollect", "draw", "present"], phases.EnumerateObject().Select(p => p.Name));
        Assert.True(phases.GetProperty("draw").GetDouble() > 0);

        using var png = new PngFacts(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var sky = png[640, 150];
        Assert.True(sky.B > sky.R + 30, $"no sky above the road: {sky}");
        // The chase view: the yellow bus fills the middle of the picture.
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        Assert.True(png.Count(440, 300, 840, 620, Yellow) > 5000, "no bus in the middle of the chase view");
        // The inset map in the top right: grass round a yellow arrow at its centre, and the road.
        Assert.True(png.Count(1010, 30, 1250, 258, c => c.G > c.R + 30 && c.G > c.B + 30) > 15000, "no map of the field in the top right");
        Assert.True(png.Count(1095, 100, 1165, 190, Yellow) > 300, "no bus arrow in the middle of the map");
        // Heading up, the road the bus drives on runs straight up the map under the arrow.
        Assert.True(png.Count(1105, 200, 1155, 258, c => c.R < 150 && Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 25) > 800, "no road under the bus on the map");
        // The accelerator pedal at the bottom right.
        var gas = png[1180, 540];
        Assert.True(gas.G > 120 && gas.R < 90, $"no accelerator at the bottom right: {gas}");
    }
}
