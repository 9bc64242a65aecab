using System.Text.Json;
using Busline.Engine.Logging;
using Busline.Engine.Storage;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>Damaged and unusable files as a player's machine may have them: one clear line each, and no progress lost.</summary>
public sealed class BadDataTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-bad-");

    public void Dispose() => root.Delete(recursive: true);

    string Data => Path.Combine(root.FullName, "data");

    string Db => Path.Combine(Data, SqliteSettingsStore.FileName);

    /// <summary>A store holding the player's progress, closed as the game leaves it.</summary>
    void StoreProgress()
    {
        using var store = SqliteSettingsStore.Open(Data, new GameLog());
        store.SetInt("Score", 1500);
        store.SetInt("UnlockedLevels", 3);
        for (var i = 0; i < 200; i++) store.SetInt($"FirstAttemptLevel{i}", 1);
    }

    [Theory]
    [InlineData("empty", 0)]
    [InlineData("garbage", 1)]
    [InlineData("truncated", 1)]
    public void A_damaged_store_is_one_line_the_game_plays_on_and_the_old_file_is_kept(string damage, int errors)
    {
        StoreProgress();
        var original = File.ReadAllBytes(Db);
        File.WriteAllBytes(Db, damage switch
        {
            "empty" => [],
            "garbage" => Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray(),
            _ => original[..(original.Length / 2)],
        });
        var damaged = File.ReadAllBytes(Db);

        var (code, stdout, stderr) = GameProcess.RunHere("--headless", "--scene", "Level1", "--autopilot", "--seconds", "120", "--data-dir", Data, "--summary", "-");

        Assert.True(code == 0, stderr);
        Assert.Equal(errors, ErrorLines(stderr).Count);
        Assert.True(Stored(stdout, "Score") == 500, stdout);
        if (errors > 0)
        {
            var kept = Assert.Single(Directory.GetFiles(Data, "settings.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Equal(damaged, File.ReadAllBytes(kept));
            Assert.Contains(kept, ErrorLines(stderr)[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_read_only_data_folder_shows_the_stored_progress_and_changes_nothing()
    {
        // Root ignores permission bits, so the folder is bound read-only in a mount namespace of its own.
        StoreProgress();
        var before = File.ReadAllBytes(Db);
        var game = $"exec dotnet \"{GameProcess.GameDll()}\" --headless --scene Level1 --autopilot --seconds 120 --data-dir \"{Data}\" --summary -";
        var (code, stdout, stderr) = GameProcess.Exec("unshare", ["-m", "sh", "-c", $"mount --bind -o ro \"{Data}\" \"{Data}\" && {game}"]);
        if (code != 0 && stderr.Contains("unshare", StringComparison.Ordinal))
        {
            // No mount namespaces here (not root, or a sandbox without them): a folder under a file fails for anyone.
            var underFile = Path.Combine(Db, "data");
            (code, stdout, stderr) = GameProcess.RunHere("--headless", "--scene", "Level1", "--frames", "60", "--data-dir", underFile, "--summary", "-");
            Assert.Equal(0, code);
            Assert.Contains("cannot be written", Assert.Single(ErrorLines(stderr)), StringComparison.Ordinal);
            return;
        }
        Assert.True(code == 0, stderr);
        var line = Assert.Single(ErrorLines(stderr));
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
        Assert.Contains("showing the", line, StringComparison.Ordinal);
        // The stored 1500 was shown and the level's 500 added in memory; the file is exactly as it was.
        Assert.True(Stored(stdout, "Score") == 2000, stdout);
        Assert.Equal(before, File.ReadAllBytes(Db));
    }

    [Fact]
    public void Analytics_on_a_full_disk_is_one_line_and_the_completed_level_is_still_stored()
    {
        Directory.CreateDirectory(Data);
        // The analytics file points at the kernel's always-full device: every write of an event fails with ENOSPC.
        File.CreateSymbolicLink(Path.Combine(Data, "analytics.jsonl"), "/dev/full");

        var (code, stdout, stderr) = GameProcess.RunHere("--headless", "--scene", "Level1", "--autopilot", "--seconds", "120", "--data-dir", Data, "--summary", "-");

        Assert.True(code == 0, stderr);
        Assert.Contains("No space left on device", Assert.Single(ErrorLines(stderr)), StringComparison.Ordinal);
        using var store = SqliteSettingsStore.Open(Data, new GameLog());
        Assert.Equal((500, 2), (store.GetInt("Score"), store.GetInt("UnlockedLevels")));
    }

    [Theory]
    [InlineData("timeLimit", "\"soon\"", "timeLimit: expected a number")]
    [InlineData("stops", null, "stops: a route needs at least one stop")]
    [InlineData("kind", "\"submarine\"", "kind 'submarine' is not one the game builds")]
    [InlineData("volumes", "[ { \"kind\": \"hole\" } ]", "volume kind 'hole' is not one of")]
    public void A_broken_level_file_started_from_the_command_line_is_one_line_naming_it_and_exit_code_2(string field, string? value, string fault)
    {
        var copy = GameCopy.Make(Path.Combine(root.FullName, "game"));
        var level = Path.Combine(copy.Folder, "content", "levels", "Level1.json");
        var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(level))!;
        if (value is null) json.Remove(field);
        else json[field] = JsonDocument.Parse(value).RootElement;
        File.WriteAllText(level, JsonSerializer.Serialize(json));

        var (code, _, stderr) = copy.Run("--headless", "--scene", "Level1", "--frames", "30", "--data-dir", Data);
        Assert.Equal(Cli.Usage, code);
        var line = Assert.Single(ErrorLines(stderr));
        Assert.Contains("Level1.json", line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);

    }

    static List<string> ErrorLines(string stderr) =>
        stderr.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();

    static int Stored(string summary, string key) =>
        JsonDocument.Parse(summary).RootElement.GetProperty("stored").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
}
