using System.Diagnostics;
using System.Text.Json;
using Busline.Engine.Storage;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>The signals that ask a program to end: each ends the game as Ctrl-C does, with the summary and the store closed.</summary>
public sealed class SignalTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-signal-");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_to_end_writes_the_summary_and_closes_the_store(string signal)
    {
        var data = Path.Combine(root.FullName, "data");
        var summary = Path.Combine(root.FullName, "summary.json");
        // Started from a background job (or under nohup) the game would inherit an ignored signal: it gets each as a player's has it.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--default-signal=INT,TERM,HUP", "dotnet", GameProcess.GameDll(), "--headless", "--scene", "Level1", "--seconds", "100000",
                     "--data-dir", data, "--summary", summary })
            start.ArgumentList.Add(a);
        using var share = Machine.Take(window: false);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEndAsync();
        // With the store open and its WAL beside it; the game listens for the signals from before it opens the store.
        var wal = Path.Combine(data, SqliteSettingsStore.FileName + "-wal");
        var hang = Stopwatch.StartNew();
        while (!File.Exists(wal) && !game.HasExited && hang.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);

        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!game.WaitForExit(120_000))
        {
            game.Kill();
            game.WaitForExit();
            Assert.Fail($"SIG{signal} did not end the game: {stderr.Result}");
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        Assert.Equal("Level1", JsonDocument.Parse(File.ReadAllText(summary)).RootElement.GetProperty("scene").GetString());
        Assert.False(File.Exists(wal), "the store was left open: its WAL is still there");
    }
}
