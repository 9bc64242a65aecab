using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;
using Busline.Game.Content;
using Busline.Tests;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Robustness;

public sealed class SoakTests(ITestOutputHelper output)
{
    // A level's share of a long soak: long enough to drive, stop, fail or time out, and see the panels.
    const int FramesPerLevel = 90 * 60;

    [Fact]
    public void Every_level_played_back_to_back_in_one_game_logs_no_error_and_gives_its_memory_back()
    {
        var catalogue = GameCatalogue.Create();
        var levels = catalogue.Entries.Where(e => e.Kind is SceneKind.Level or SceneKind.Test).Select(e => e.Name).ToList();
        var device = new Engine.Devices.DeviceProfile { UrlLauncher = new NoBrowser() };
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Device = device });
        var driver = new SoakDriver(LongRun.Seed);
        Assert.True(host.Start(GameCatalogue.MainMenu));
        host.Input.Source = driver;

        var totalFrames = (long)(LongRun.SoakMinutes * 60 * 60);
        // A short soak still plays every level twice: the first round sets the baseline, the second is held to it.
        var perLevel = (int)Math.Min(FramesPerLevel, totalFrames / (2 * levels.Count));
        long frames = 0;
        var played = 0;
        long? firstBytes = null;
        var worst = 0.0;
        while (frames < totalFrames)
        {
            var level = levels[played % levels.Count];
            Scenes.Load(level);
            for (var i = 0; i < perLevel && frames < totalFrames; i++, frames++)
            {
                host.RunFrame(1f / 60f);
                Assert.True(host.Log.ErrorCount == 0, $"{level}, level {played + 1}: {string.Join(" | ", host.Log.Lines(LogLevel.Error))}");
            }
            played++;

            // Measured back in the menu, where the player goes after each level, with the level's scene gone.
            Scenes.Load(GameCatalogue.MainMenu);
            host.RunFrames(5);
            var bytes = ManagedBytes();
            // The first visit of each scene fills what the game keeps for good (shared meshes, fonts, pools), so the
            // baseline is taken once every level has been played, and every level after that must come back to it.
            if (played < levels.Count) continue;
            firstBytes ??= bytes;
            var growth = (double)(bytes - firstBytes.Value) / firstBytes.Value;
            worst = Math.Max(worst, growth);
            Assert.True(growth <= 0.10, $"after level {played} ({level}) managed memory is {bytes:N0} bytes, {growth:P1} above the {firstBytes:N0} after the first round");
        }
        output.WriteLine($"soak: {played} levels, {frames / 3600.0:F1} game minutes, {frames} frames, managed memory at most {worst:P1} above the first round's");
    }

    static long ManagedBytes()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

/// <summary>Drives as a steady player does: mostly on the throttle, steering in long sweeps, now and then braking.</summary>
internal sealed class SoakDriver(int seed) : IInputSource
{
    readonly Random random = new(seed);
    int steer;
    int hold;

    public void Poll(InputFrame frame, long frameNumber)
    {
        if (--hold <= 0)
        {
            hold = 30 + random.Next(150);
            steer = random.Next(3) - 1;
        }
        frame.SetKey(Key.Up, hold % 200 > 20);
        frame.SetKey(Key.Down, hold % 200 <= 20);
        frame.SetKey(Key.Left, steer < 0);
        frame.SetKey(Key.Right, steer > 0);
    }
}
