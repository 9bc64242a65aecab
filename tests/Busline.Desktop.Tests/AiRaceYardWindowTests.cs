using System.Text.Json;

namespace Busline.Desktop.Tests;

public class AiRaceYardWindowTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-race-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    [WindowFact]
    public void Just_after_the_start_the_red_AI_bus_pulls_away_beside_the_players_yellow_bus()
    {
        var shot = File("race.png");
        var (code, stdout, stderr) = GameProcess.Run("--scene", "AiRaceYard", "--seconds", "6", "--screenshot", shot,
            "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        Assert.False(summary.RootElement.GetProperty("level").GetProperty("missionFailed").GetBoolean());

        using var png = new PngFacts(shot);
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        static bool Red(Raylib_cs.Color c) => c.R > 120 && c.G < 50 && c.B < 50;
        // The chase view of the player's bus in the middle, the AI bus ahead in the lane to its right.
        Assert.True(png.Count(440, 300, 840, 620, Yellow) > 5000, "no yellow bus in the middle of the chase view");
        Assert.True(png.Count(760, 300, 1100, 520, Red) > 4000, "no red AI bus ahead on the right");
        // Both on the map: the red arrow beside the yellow one.
        Assert.True(png.Count(1095, 90, 1175, 190, Red) > 200, "no AI bus arrow on the map");
    }
}
