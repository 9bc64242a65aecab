/*
 * Checks the order in which the host runs its systems and how its frame statistics count time and
 * allocations. Recorder systems write their calls to one shared list, so the list shows the order
 * across systems. The statistics tests set TimedByRunner, which stops the host from recording its
 * own frames, and then feed RecordFrame exact milliseconds and allocated bytes.
 */
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Platform;

public class HostPlatformTests
{
    sealed class Recorder(List<string> log, string name, int order) : IHostSystem
    {
        public int Order => order;

        public void BeginFrame() => log.Add(name + ".Begin");

        public void FixedStep(float dt) => log.Add(name + ".Step");
    }

    [Fact]
    public void Systems_run_by_their_order_so_a_world_step_added_late_still_comes_before_the_pose_record()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        // Shared by all three recorders, which are added in the order 100, 0, -200 so that running
        // in order of insertion would fail.
        var log = new List<string>();
        game.Host.AddSystem(new Recorder(log, "late-record", 100));
        game.Host.AddSystem(new Recorder(log, "world", 0));
        game.Host.AddSystem(new Recorder(log, "early", -200));
        // A frame of 0.02 s holds exactly one fixed step, so each system logs one Begin and one
        // Step, with every Begin ahead of the first Step.
        game.Frames(1, 0.02f);
        Assert.Equal(new[] { "early.Begin", "world.Begin", "late-record.Begin", "early.Step", "world.Step", "late-record.Step" }, log);
    }

    [Fact]
    public void A_runner_that_times_whole_frames_replaces_the_hosts_own_timing()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        game.Host.Stats.TimedByRunner = true;
        game.Frames(5);
        Assert.Equal(0, game.Host.Stats.Frames);
        game.Host.Stats.RecordFrame(16.0, 0);
        game.Host.Stats.RecordFrame(18.0, 0);
        Assert.Equal(2, game.Host.Stats.Frames);
        Assert.Equal(18.0, game.Host.Stats.FrameMilliseconds().Max);
    }

    [Fact]
    public void Allocations_after_warm_up_count_as_a_mean_and_as_the_frames_that_made_them()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Start("A");
        var stats = game.Host.Stats;
        stats.TimedByRunner = true;
        // Warm-up frames allocate freely and are left out of both figures.
        for (var i = 0; i < FrameStats.WarmUpFrames; i++) stats.RecordFrame(10, 5000);
        stats.RecordFrame(10, 0);
        stats.RecordFrame(10, 300);
        stats.RecordFrame(10, 0);
        stats.RecordFrame(10, 100);
        // The mean runs over all four steady frames, including those that allocated nothing: (0 +
        // 300 + 0 + 100) / 4 = 100.
        Assert.Equal(100, stats.SteadyAllocatedBytesPerFrame());
        Assert.Equal(2, stats.SteadyAllocatingFrames);
    }

    [Fact]
    public void A_later_scene_load_starts_a_new_warm_up()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { });
        game.Scene("B", _ => { });
        game.Start("A");
        var stats = game.Host.Stats;
        game.Host.RunFrames(FrameStats.WarmUpFrames + 5);
        // The host's own frames may have allocated by now, so the final check is relative to this
        // count.
        var steadyBefore = stats.SteadyAllocatingFrames;
        stats.TimedByRunner = true;
        stats.RecordFrame(10, 64);
        game.Host.LoadScene("B");
        // Handing timing back lets the host record the frame that builds B itself.
        stats.TimedByRunner = false;
        // The frame that builds B and the warm-up after it allocate freely; the frame after that counts again.
        game.Host.RunFrame(1f / 60);
        stats.TimedByRunner = true;
        for (var i = 0; i < FrameStats.WarmUpFrames; i++) stats.RecordFrame(10, 5000);
        stats.RecordFrame(10, 32);
        // The two are the 64-byte frame before the load and the 32-byte frame after the new
        // warm-up; no 5000-byte frame counts.
        Assert.Equal(steadyBefore + 2, stats.SteadyAllocatingFrames);
    }
}
