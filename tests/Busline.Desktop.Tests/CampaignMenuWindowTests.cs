using System.Text.Json;
using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Busline.Game.Content;
using Busline.Game.Frontend;

namespace Busline.Desktop.Tests;

/// <summary>
/// The level selection of a player part way through every list: each tab pictured, with the levels the stored
/// counts open bright in the list's colour and the rest dimmed under their locks.
/// </summary>
public class CampaignMenuWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "campaign-screenshots");

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-menu-lists-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>The stored counts, and the levels of each list they leave open.</summary>
    static readonly (string List, string Key, int Count, int Open)[] Progress =
    [
        (LevelCatalogue.FirstList, "UnlockedLevels", 4, 4),
        (LevelCatalogue.CareerList, "UnlockedTowLevels", 2, 3),
        (LevelCatalogue.FlyList, "UnlockedFlyLevels", 1, 2),
        (LevelCatalogue.ParkingList, "parkinglevels", 3, 4),
    ];

    [WindowFact]
    public void Every_list_shows_its_open_and_locked_levels()
    {
        var dataDir = Path.Combine(data.FullName, "data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "ads.json"), """{"consent":{"requirement":"never"}}""");
        using (var store = SqliteSettingsStore.Open(dataDir, new GameLog()))
        {
            store.SetInt("Privacypolicy", 1);
            foreach (var (_, key, count, _) in Progress) store.SetInt(key, count);
        }

        var events = new List<(int Frame, string Line)> { (300, "\"click\":\"PlayButton\"") };
        for (var i = 0; i < Progress.Length; i++)
        {
            var at = 330 + i * 40;
            events.Add((at, $"\"click\":\"Tab {Progress[i].List}\""));
            events.Add((at + 20, "\"key\":\"F12\",\"down\":true"));
            events.Add((at + 22, "\"key\":\"F12\",\"down\":false"));
        }
        var replay = Path.Combine(data.FullName, "lists.jsonl");
        var header = """{"scene":"Splash","device":{"memoryMb":4096,"language":"en"}}""";
        File.WriteAllLines(replay, [header, .. events.Select(e => "{\"frame\":" + e.Frame + "," + e.Line + "}")]);
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--frames", "520", "--data-dir", dataDir, "--offline", "--summary", "-");
        Assert.True(code == 0, stderr);
        Assert.Equal(0, JsonDocument.Parse(stdout).RootElement.GetProperty("errors").GetInt32());
        Assert.DoesNotContain("found no active", stderr);

        var shots = Directory.GetFiles(Path.Combine(dataDir, "screenshots"), "busline-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Progress.Length, shots.Length);
        Directory.CreateDirectory(Kept);
        for (var i = 0; i < shots.Length; i++)
        {
            var (list, _, _, open) = Progress[i];
            File.Copy(shots[i], Path.Combine(Kept, $"menu-{list}.png"), overwrite: true);
            using var png = new PngFacts(shots[i]);
            // A corner of each place, clear of its number and caption: open ones carry the list's colour at full strength.
            var brightness = Enumerable.Range(1, MainMenuScene.ButtonsPerList).Select(n =>
            {
                var c = png[80 + 24 + (n - 1) % 4 * 290, 278 + 24 + (n - 1) / 4 * 168];
                return c.R + c.G + c.B;
            }).ToArray();
            var dimmest = brightness.Take(open).Min();
            var brightest = brightness.Skip(open).Max();
            Assert.True(dimmest > brightest + 60, $"{list}: places 1-{open} should be open and the rest locked; brightness {string.Join(", ", brightness)}");
        }
    }
}
