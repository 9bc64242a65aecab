using Busline.Game.Content.Levels;

namespace Busline.Desktop.Tests;

/// <summary><c>busline map</c>: a top-down picture of a level, painted without a window.</summary>
public class LevelMapTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("busline-map-");

    public void Dispose() => folder.Delete(recursive: true);

    static bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    /// <summary>Each kind of level shows what is its own: stops, the sea, rings, the parking cones.</summary>
    [Theory]
    [InlineData("Level3", "stop", 40, 170, 80, 800)]
    [InlineData("Career6", "sea", 40, 110, 170, 100_000)]
    [InlineData("Fly2", "rings", 120, 230, 255, 800)]
    [InlineData("Parking2", "cones", 255, 120, 20, 1500)]
    public void The_picture_shows_the_level_from_above(string level, string what, int r, int g, int b, int least)
    {
        var png = Path.Combine(folder.FullName, level + ".png");
        var (code, stdout, stderr) = GameProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = "" }, "map", LevelFile.PathOf(level), "--out", png);
        Assert.True(code == 0, stdout + stderr);
        using var picture = new PngFacts(png);
        Assert.Equal($"{png}: {picture.Width}x{picture.Height}", stdout.Trim());
        Assert.Equal(1200, Math.Max(picture.Width, picture.Height - 44));
        Assert.True(picture.Count(0, 0, picture.Width, picture.Height, c => Near(c, 58, 60, 66)) > 20_000, "no roads");
        var seen = picture.Count(0, 0, picture.Width, picture.Height, c => Near(c, r, g, b));
        Assert.True(seen >= least, $"{what}: {seen} pixels");
    }

    [Fact]
    public void A_broken_file_gets_its_line_and_no_picture()
    {
        var file = Path.Combine(folder.FullName, "Small.json");
        File.WriteAllText(file, LevelCheckTests.Small.Replace("\"B-C\", \"at\": 0.6", "\"C-A\", \"at\": 0.6", StringComparison.Ordinal));
        var png = Path.Combine(folder.FullName, "small.png");
        var (code, stdout, _) = GameProcess.Run("map", file, "--out", png);
        Assert.Equal(1, code);
        Assert.StartsWith(file + ":14: stops[1].street: no street 'C-A'", stdout.Trim());
        Assert.False(File.Exists(png));
    }

    [Theory]
    [InlineData("no --out picture given", "x.json")]
    [InlineData("no level file given", "--out", "x.png")]
    [InlineData("--size takes", "x.json", "--out", "x.png", "--size", "9")]
    public void Bad_usage_exits_2(string words, params string[] args)
    {
        var (code, _, stderr) = GameProcess.Run(["map", .. args]);
        Assert.Equal(2, code);
        Assert.Contains(words, stderr);
    }
}
