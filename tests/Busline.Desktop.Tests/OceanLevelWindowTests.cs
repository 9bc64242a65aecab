using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>The career ocean crossing in a real window under the autopilot: on the sea bed with mines in sight.</summary>
public class OceanLevelWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "campaign-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-career-ocean-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void On_the_sea_bed_the_bus_runs_on_its_turbine_along_the_lit_road_towards_a_mine()
    {
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, "career-ocean.png");
        // 46 s in, the autopilot is out on the sea bed, passing a mine beside its lane with more ahead.
        var (code, stdout, stderr) = GameProcess.Run("--scene", "Career6", "--autopilot", "--seconds", "46", "--language", "en",
            "--screenshot", shot, "--data-dir", Path.Combine(data.FullName, "data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        var level = summary.RootElement.GetProperty("level");
        Assert.False(level.GetProperty("missionFailed").GetBoolean() || level.GetProperty("failurePanel").GetBoolean(), "a mine was hit");

        using var png = new PngFacts(shot);
        static bool Teal(Raylib_cs.Color c) => c.R < 70 && c.G > 60 && c.B > 70 && Math.Abs(c.G - c.B) < 45;
        static bool Sand(Raylib_cs.Color c) => c.R > 120 && c.G > 120 && c.B > 80 && c.R > c.B;
        static bool Orange(Raylib_cs.Color c) => c.R > 180 && c.G > 80 && c.G < 190 && c.B < 90;
        static bool MineShell(Raylib_cs.Color c) => c.R < 40 && c.G < 45 && c.B < 50;
        // Water where the sky was, and no blue sky anywhere.
        Assert.True(png.Count(380, 110, 900, 250, Teal) > 0.85 * 520 * 140, $"no water above the sea bed: {png[640, 180]}");
        Assert.True(png.Count(0, 100, 1000, 280, c => c.B > c.G + 60) < 500, "blue sky above the water");
        Assert.True(png.Count(0, 380, 400, 560, Sand) + png.Count(880, 330, 1280, 500, Sand) > 20000, "no sand either side of the road");
        Assert.True(png.Count(540, 420, 760, 600, Orange) > 400, "no turbine on the bus");
        // A mine's black shell in the water beside or ahead of the bus, clear of the HUD's buttons.
        var shells = png.Count(0, 250, 540, 560, MineShell) + png.Count(740, 250, 960, 500, MineShell) + png.Count(540, 250, 740, 330, MineShell)
            + png.Count(960, 270, 1280, 500, MineShell);
        Assert.True(shells > 150, $"no mine in sight ({shells} px of mine shell)");
    }
}
