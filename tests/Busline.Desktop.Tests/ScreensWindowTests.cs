using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The level selection in real windows of five shapes, checked by the UI's own rectangles, and the loading screen a
/// level button brings up before the level builds. The pictures are kept beside the tests for a look.
/// </summary>
public class ScreensWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "screens-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-screens-");

    public void Dispose() => data.Delete(recursive: true);

    static bool Amber(Raylib_cs.Color c) => c.R > 200 && c.G > 140 && c.B < 80;

    (string Stdout, string Data) Run(string name, string[] replay, params string[] args)
    {
        var path = Path.Combine(data.FullName, name + ".jsonl");
        File.WriteAllLines(path, replay);
        var dir = Path.Combine(data.FullName, "data-" + name);
        // No consent form: it would cover the screens pictured here.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "ads.json"), """{"consent":{"requirement":"never"}}""");
        var (code, stdout, stderr) = GameProcess.Run([.. args, "--replay", path, "--data-dir", dir, "--offline", "--summary", "-"]);
        Assert.True(code == 0, stderr);
        return (stdout, dir);
    }

    [WindowFact]
    public void The_level_selection_fits_every_window_shape_with_no_widget_cut()
    {
        Directory.CreateDirectory(Kept);
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            var shot = Path.Combine(Kept, $"levels-{w}x{h}.png");
            var (stdout, _) = Run($"levels-{w}x{h}",
                ["""{"scene":"MainMenu","device":{"memoryMb":4096,"language":"en"}}""", """{"frame":5,"click":"PrivacyAccept"}""",
                    """{"frame":10,"click":"PlayButton"}"""],
                "--frames", "40", "--width", w.ToString(), "--height", h.ToString(), "--screenshot", shot);
            var summary = JsonDocument.Parse(stdout).RootElement;
            Assert.Equal(0, summary.GetProperty("errors").GetInt32());
            var ui = summary.GetProperty("ui");
            Assert.Equal((w, h), (ui.GetProperty("screenWidth").GetInt32(), ui.GetProperty("screenHeight").GetInt32()));
            Assert.True(ui.GetProperty("clippedWidgets").GetInt32() == 0, $"{w}x{h} cuts {ui.GetProperty("clipped")}");
            using var png = new PngFacts(shot);
            Assert.Equal((w, h), (png.Width, png.Height));
            // The level card stands in the middle: its first tile (blue) left of the centre, the padlocks right of it.
            var tile = png[w / 2 - (int)(370 * Math.Min(w / 1280.0, h / 720.0)), h / 2 - (int)(30 * Math.Min(w / 1280.0, h / 720.0))];
            Assert.True(tile.B > 150 && tile.R < 90, $"{w}x{h}: no first tile left of the centre: {tile}");
        }
    }

    [WindowFact]
    public void A_level_button_brings_up_the_loading_screen_before_the_level_builds()
    {
        Directory.CreateDirectory(Kept);
        var (stdout, dir) = Run("loading",
        [
            """{"scene":"MainMenu","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":5,"click":"PrivacyAccept"}""",
            """{"frame":10,"click":"PlayButton"}""",
            // The picture is of the frame the button is pressed in: the level is not built until that frame is drawn.
            """{"frame":30,"click":"Level first 1"}""",
            """{"frame":30,"key":"F12","down":true}""",
            """{"frame":32,"key":"F12","down":false}""",
        ], "--frames", "90");
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal("Level1", summary.GetProperty("scene").GetString());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        var shots = Directory.GetFiles(Path.Combine(dir, "screenshots"), "*.png");
        var shot = Assert.Single(shots);
        var kept = Path.Combine(Kept, "loading.png");
        File.Copy(shot, kept, overwrite: true);
        using var png = new PngFacts(kept);
        // The dark full screen, the logo's yellow bus in the middle and the amber spinner at the bottom right.
        var behind = png[200, 600];
        Assert.True(behind.R < 30 && behind.G < 30 && behind.B < 40, $"the menu shows through: {behind}");
        Assert.True(png.Count(530, 200, 750, 300, Amber) > 3000, "no logo on the loading screen");
        Assert.True(png.Count(1170, 620, 1240, 690, c => c.R > 150 && c.G > 100 && c.B < 80) > 30, "no spinner");
        // While the level built, the window drew the loading screen between frames.
        Assert.Contains("Loading screen drawn", File.ReadAllText(Path.Combine(dir, "busline.log")));
    }
}
