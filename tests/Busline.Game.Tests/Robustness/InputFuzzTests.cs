using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Content;
using Busline.Tests;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Robustness;

public sealed class InputFuzzTests(ITestOutputHelper output)
{
    // Twenty seconds at 60 frames: far longer than any fade or countdown the game shows while stopped.
    const int StuckFrames = 1200;

    public static TheoryData<string> Scenes() => new(GameCatalogue.Create().Entries.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_never_throws_logs_an_error_breaks_the_time_scale_or_strands_the_player(string scene)
    {
        // Each scene its own stream, the same on every run and machine (string hashes differ between processes).
        var seed = LongRun.Seed * 7919 + scene.Aggregate(17, (h, c) => h * 31 + c);
        var frames = LongRun.FuzzFrames;
        var host = Start(scene);
        var fuzzer = new InputFuzzer(host, seed);
        host.Input.Source = fuzzer;
        var visited = new HashSet<string> { scene };
        var stoppedFor = 0;
        var restarts = 0;
        var presses = 0;
        try
        {
            for (var frame = 1; frame <= frames; frame++)
            {
                var where = $"seed {seed} (BUSLINE_SEED={LongRun.Seed}), scene {scene}, frame {frame} in {Scenes_.ActiveName}";
                try
                {
                    host.RunFrame(1f / 60f);
                }
                catch (Exception e)
                {
                    Assert.Fail($"{where}: the frame threw {e}");
                }
                Assert.True(host.Log.ErrorCount == 0, $"{where}: {string.Join(" | ", host.Log.Lines(LogLevel.Error))}");
                var scale = Time.TimeScale;
                Assert.True(scale is 0 or 1 or 2 or 3, $"{where}: time scale {scale}");
                visited.Add(Scenes_.ActiveName);

                stoppedFor = scale == 0 && !host.ApplicationPaused && fuzzer.ShownButtons().Count == 0 ? stoppedFor + 1 : 0;
                Assert.True(stoppedFor < StuckFrames,
                    $"{where}: stuck: the game stands still with no button to press; shown: {Shown(host)}");

                if (host.QuitRequested)
                {
                    // The player left through the menu's exit; a new start goes on with the same stream.
                    presses += fuzzer.Presses;
                    host.Dispose();
                    host = Start(scene);
                    host.Input.Source = fuzzer = new InputFuzzer(host, seed + ++restarts);
                }
            }
        }
        finally
        {
            host.Dispose();
        }
        output.WriteLine($"{scene}: {frames} frames, seed {seed}, {presses + fuzzer.Presses} presses, {restarts} restarts after the menu's exit, scenes {string.Join(", ", visited)}");
    }

    static GameHost Start(string scene)
    {
        // Links the player taps are counted, not opened: a test must not start browsers.
        var device = new Engine.Devices.DeviceProfile { UrlLauncher = new NoBrowser() };
        var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Device = device });
        Assert.True(host.Start(scene));
        return host;
    }

    static string Shown(GameHost host) =>
        string.Join(", ", host.Ui.DrawList.Select(g => g.SceneObject.Name).Distinct().Take(20));
}

sealed class NoBrowser : Engine.Devices.IUrlLauncher
{
    public void Launch(Uri address)
    {
    }
}

file static class Scenes_
{
    public static string ActiveName => Engine.Scenes.ActiveName;
}
