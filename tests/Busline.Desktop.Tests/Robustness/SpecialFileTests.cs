using System.Diagnostics;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>
/// A pipe, a device or a huge file where the game reads a file of its own or of the player's: each is one line and
/// the game goes on (a settings file) or stops at once with exit code 2 (a level or a replay), never a hang.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-special-");

    public void Dispose() => root.Delete(recursive: true);

    string P(string name) => Path.Combine(root.FullName, name);

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("ads.json", "fifo", 0, "ads.json was not used, the default ad settings apply: it is not a regular file")]
    [InlineData("consent.json", "fifo", 0, "consent.json could not be read, consent will be asked again: it is not a regular file")]
    [InlineData("ads.json", "huge", 0, "ads.json was not used, the default ad settings apply: it is 1048576 bytes, more than the 65536")]
    [InlineData("level", "fifo", 2, "Level1.json: cannot be read: it is not a regular file")]
    [InlineData("level", "huge", 2, "Level1.json: cannot be read: it is 8388608 bytes")]
    [InlineData("settings.db", "fifo", 0, "settings: '{path}' is damaged (settings.db is not a regular file but a pipe, a socket or a device); moved it")]
    [InlineData("settings.db-wal", "fifo", 0, "(settings.db-wal is not a regular file but a pipe, a socket or a device); moved it")]
    [InlineData("analytics.jsonl", "fifo", 0, "analytics.jsonl is a pipe, which would hold the game until something reads it")]
    [InlineData("busline.log", "fifo", 0, "The log file cannot be written ({path} is a pipe")]
    [InlineData("replay", "fifo", 2, "--replay: {path}: cannot be read (it is not a regular file")]
    [InlineData("replay", "/dev/zero", 2, "--replay: {path}: cannot be read (it is not a regular file")]
    [InlineData("replay", "long line", 2, "--replay: {path} line 2: the line is longer than 65536 bytes")]
    public void A_pipe_a_device_or_an_oversized_file_is_one_line_never_a_hang(string file, string what, int exit, string fault)
    {
        var data = P("data");
        Directory.CreateDirectory(data);
        var game = file == "level" ? GameCopy.Make(P("game")) : null;
        var path = file switch
        {
            "level" => Path.Combine(game!.Folder, "content", "levels", "Level1.json"),
            "replay" => P("run.jsonl"),
            _ => Path.Combine(data, file),
        };
        File.Delete(path);
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "huge": File.WriteAllBytes(path, new byte[file == "level" ? 8 << 20 : 1 << 20]); break;
            case "long line": File.WriteAllText(path, "{\"scene\":\"Level1\"}\n{\"frame\":1,\"click\":\"" + new string('x', 1 << 20) + "\"}\n"); break;
            default: File.CreateSymbolicLink(path, what); break;
        }
        string[] args = file switch
        {
            "replay" => ["--replay", path],
            // The splash starts the ads and the consent flow, which read their files.
            "level" => ["--scene", "Level1"],
            "ads.json" or "consent.json" => [],
            _ => ["--scene", "Level1"],
        };

        var dll = game is null ? GameProcess.GameDll() : Path.Combine(game.Folder, "busline.dll");
        // A game held by a read that never ends hangs for good: the usual bound tells that apart from a slow start.
        var (code, _, stderr) = GameProcess.Exec("dotnet", [dll, .. args, "--headless", "--frames", "120", "--data-dir", data]);

        Assert.True(code == exit, stderr);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("error: ", StringComparison.Ordinal) ||
            l.StartsWith("busline: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(fault.Replace("{path}", file == "settings.db-wal" ? path[..^4] : path), Assert.Single(lines), StringComparison.Ordinal);
    }
}
