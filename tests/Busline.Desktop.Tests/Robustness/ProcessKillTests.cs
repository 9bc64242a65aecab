using System.Diagnostics;
using Busline.Engine.Logging;
using Busline.Engine.Storage;
using Busline.Tests;
using Xunit.Abstractions;

namespace Busline.Desktop.Tests.Robustness;

public sealed class ProcessKillTests(ITestOutputHelper output) : IDisposable
{
    static readonly string[] Progress = ["Score", "UnlockedLevels", "UnlockedTowLevels", "UnlockedFlyLevels", "parkinglevels", "currentlevelparking"];

    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busline-kill-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void Killed_at_random_moments_of_play_and_of_completion_the_game_always_restarts_on_its_progress()
    {
        var data = Path.Combine(root.FullName, "data");
        string[] Args(int level) => ["--headless", "--autopilot", "--scene", $"Level{level}", "--seconds", "600", "--data-dir", data];

        // One whole run first: the autopilot must really complete the level, or the kills would test nothing.
        var whole = Stopwatch.StartNew();
        var (code, _, err) = GameProcess.Run(Args(1));
        Assert.True(code == 0, err);
        var runMs = (int)whole.ElapsedMilliseconds;
        var best = Read(data);
        Assert.Equal((500, 2), (best["Score"], best["UnlockedLevels"]));

        var random = new Random(LongRun.Seed);
        var kills = LongRun.Kills;
        var atCompletion = 0;
        for (var i = 0; i < kills; i++)
        {
            // Every other kill waits for the level's completion and strikes while its keys are being written.
            var whileCompleting = i % 2 == 1;
            atCompletion += KillDuring(Args(1 + random.Next(3)), data, whileCompleting ? null : random.Next(50, runMs)) ? 1 : 0;
            var now = Read(data);
            foreach (var key in Progress)
                Assert.True(now[key] >= best[key], $"kill {i + 1}: {key} went down from {best[key]} to {now[key]}");
            best = now;
        }
        output.WriteLine($"{kills} kills survived ({atCompletion} during a completion); progress now Score {best["Score"]}, UnlockedLevels {best["UnlockedLevels"]}");
        if (kills >= 4) Assert.True(atCompletion > 0, "no kill landed during a completion");
    }

    [Fact]
    public void Two_games_completing_levels_on_one_data_folder_at_once_lose_neither_one_s_progress()
    {
        var data = Path.Combine(root.FullName, "shared");
        Read(data);
        string[] Args(int level) => ["--headless", "--autopilot", "--scene", $"Level{level}", "--seconds", "600", "--data-dir", data];

        // Both start on the same stored values; each adds its 500 and raises its own unlock on top of the other's.
        var runs = new[] { 1, 2 }.Select(level => Task.Run(() => GameProcess.Run(Args(level)))).ToArray();
        Task.WaitAll(runs);
        foreach (var run in runs) Assert.True(run.Result.Code == 0, run.Result.Err);

        var stored = Read(data);
        var told = string.Join("\n---\n", runs.Select(r => r.Result.Err));
        Assert.True(stored["Score"] == 1000, $"Score {stored["Score"]}; the games said:\n{told}");
        Assert.Equal(3, stored["UnlockedLevels"]);
    }

    /// <summary>
    /// Starts the game and SIGKILLs it: after <paramref name="delayMs"/>, or, without one, the moment the first key of
    /// the level's completion reaches the file, while the others are still being written. True when it struck there.
    /// </summary>
    static bool KillDuring(string[] args, string data, int? delayMs)
    {
        using var watch = SqliteSettingsStore.Open(data, new GameLog());
        var before = watch.GetInt("Score");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var share = Machine.Take(window: false);
        using var game = Process.Start(start)!;
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        var struck = false;
        if (delayMs is { } delay) Thread.Sleep(delay);
        else
        {
            var bound = Stopwatch.StartNew();
            while (!game.HasExited && bound.Elapsed < TimeSpan.FromSeconds(60))
            {
                watch.Refresh();
                if (watch.GetInt("Score") > before)
                {
                    struck = true;
                    break;
                }
            }
        }
        try
        {
            game.Kill();
        }
        catch (InvalidOperationException)
        {
            // It finished before the blow landed: a clean end, checked like any other.
        }
        game.WaitForExit();
        return struck;
    }

    static Dictionary<string, int> Read(string data)
    {
        var log = new GameLog();
        using var store = SqliteSettingsStore.Open(data, log);
        Assert.IsType<SqliteSettingsStore>(store);
        Assert.True(log.ErrorCount == 0, string.Join(" | ", log.Lines(LogLevel.Error)));
        Assert.Empty(Directory.GetFiles(data, "*damaged*"));
        return Progress.ToDictionary(k => k, store.GetInt);
    }
}
