using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Tests;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Robustness;

public sealed class SoakTests(ITestOutputHelper output)
{
    // A level's longest share of a long soak; the autopilot finishes every level well inside it.
    const int MaxFramesPerLevel = 6 * 60 * 60;

    [Fact]
    public void The_autopilot_plays_every_level_back_to_back_in_one_game_with_no_error_and_its_memory_comes_back()
    {
        var catalogue = GameCatalogue.Create();
        var levels = catalogue.Entries.Where(e => e.Kind == SceneKind.Level).Select(e => e.Name).ToList();
        Assert.NotEmpty(levels);
        var device = new Engine.Devices.DeviceProfile { UrlLauncher = new NoBrowser() };
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Device = device });
        host.AddSystem(new AutopilotSystem());
        Assert.True(host.Start(GameCatalogue.MainMenu));

        var totalFrames = (long)(LongRun.SoakMinutes * 60 * 60);
        // A short soak still plays every level twice after a first round, so each third visit is held to the second.
        var perLevel = (int)Math.Min(MaxFramesPerLevel, totalFrames / (2 * levels.Count));
        long frames = 0;
        var played = 0;
        var completed = 0;
        var memory = new List<long>();
        var firstVisit = new Dictionary<string, long>();
        var worst = 0.0;
        while (frames < totalFrames || played < 3 * levels.Count)
        {
            var level = levels[played % levels.Count];
            Scenes.Load(level);
            var doneAt = -1;
            for (var i = 0; i < perLevel && (doneAt < 0 || i < doneAt + 120); i++, frames++)
            {
                host.RunFrame(1f / 60f);
                Assert.True(host.Log.ErrorCount == 0, $"{level}, level {played + 1}: {string.Join(" | ", host.Log.Lines(LogLevel.Error))}");
                if (doneAt < 0 && InGameManagerScript.instance is { MissionComplete: true }) doneAt = i;
            }
            played++;
            if (doneAt >= 0) completed++;

            // Measured back in the menu, where the player goes after each level, with the level's scene gone.
            Scenes.Load(GameCatalogue.MainMenu);
            host.RunFrames(5);
            var bytes = ManagedBytes();
            memory.Add(bytes);
            // Each level is held to what the game kept after its first measured visit: the levels differ in size (the
            // menu keeps the last level's shared meshes), but playing one again must not keep more. The first round
            // only warms up what the game builds once and keeps (texture variants, per-type tables), which grows with
            // the number of levels and is no leak.
            if (played <= levels.Count) continue;
            if (!firstVisit.TryAdd(level, bytes))
            {
                var growth = (double)(bytes - firstVisit[level]) / firstVisit[level];
                worst = Math.Max(worst, growth);
                Assert.True(growth <= 0.10,
                    $"after level {played} ({level}) managed memory is {bytes:N0} bytes, {growth:P1} above the {firstVisit[level]:N0} after its first visit; all: {string.Join(", ", memory)}");
            }
        }
        output.WriteLine($"soak: {played} levels played, {completed} completed, {frames / 3600.0:F1} game minutes, {frames} frames, " +
            $"managed memory at most {worst:P1} above each level's first visit; after each level: {string.Join(", ", memory.Select(b => b / 1024))} KiB");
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
