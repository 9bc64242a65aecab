using System.Text.Json;
using Busline.Engine.Logging;
using Busline.Engine.Storage;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>A store that is there but cannot be opened for writing: the progress is shown, said once, and nothing crashes.</summary>
public sealed class StoreFaultTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-store-");

    public void Dispose() => root.Delete(recursive: true);

    string Data => Path.Combine(root.FullName, "data");

    [Theory]
    [InlineData("its WAL's name taken by a folder")]
    [InlineData("a full disk")]
    public void A_store_that_cannot_be_opened_shows_the_stored_progress_read_only(string fault)
    {
        using (var store = SqliteSettingsStore.Open(Data, new GameLog()))
        {
            store.SetInt(Busline.Game.StoredKeys.Score, 1500);
            store.SetInt(Busline.Game.StoredKeys.UnlockedLevels, 3);
        }
        var db = Path.Combine(Data, SqliteSettingsStore.FileName);
        var game = $"dotnet \"{GameProcess.GameDll()}\" --headless --scene Level1 --autopilot --seconds 120 --data-dir \"{Data}\" --summary -";
        (int Code, string Out, string Err) run;
        if (fault == "a full disk")
        {
            // A small disk of its own in a mount namespace, filled to the last byte after the store was put on it.
            var kept = Path.Combine(root.FullName, "kept.db");
            File.Move(db, kept);
            run = GameProcess.Exec("unshare", ["-m", "sh", "-c",
                $"mount -t tmpfs -o size=1m tmpfs \"{Data}\" && cp \"{kept}\" \"{db}\" && (dd if=/dev/zero of=\"{Data}/fill\" bs=4k 2>/dev/null; true) && exec {game}"]);
            if (run.Code != 0 && run.Err.Contains("unshare", StringComparison.Ordinal)) return;
        }
        else
        {
            Directory.CreateDirectory(db + "-wal");
            run = GameProcess.Exec("sh", ["-c", "exec " + game]);
        }

        Assert.True(run.Code == 0, run.Err);
        Assert.DoesNotContain("Unhandled exception", run.Err, StringComparison.Ordinal);
        var line = Assert.Single(run.Err.Split('\n'), l => l.Contains("settings: ", StringComparison.Ordinal) && l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains("showing the 2 stored values", line, StringComparison.Ordinal);
        // The stored 1500 was shown and the level's 500 added to it in memory.
        Assert.Equal(2000, JsonDocument.Parse(run.Out).RootElement.GetProperty("stored").GetProperty(Busline.Game.StoredKeys.Score).GetInt32());
    }
}
