using Busline.Engine.Timing;

namespace Busline.Engine.Tests.Core;

public class TimingTests
{
    static (TestGame Game, Probe Probe) Game()
    {
        var game = new TestGame();
        Probe? probe = null;
        game.Scene("A", s => probe = game.Probe(s, "p"));
        game.Start("A");
        game.Frames(1, 0.1f);
        game.Events.Clear();
        return (game, probe!);
    }

    static int Count(TestGame game, string e) => game.Events.Count(x => x == e);

    [Fact]
    public void Scheduled_call_runs_once_when_due_and_is_pending_until_then()
    {
        var (game, p) = Game();
        using var _ = game;
        p.ScheduleLater(1f);
        Assert.True(p.LaterPending);
        game.Frames(9, 0.1f);
        Assert.Equal(0, Count(game, "p.Later"));
        game.Frames(1, 0.1f);
        Assert.Equal(1, Count(game, "p.Later"));
        Assert.False(p.LaterPending);
        // After Update, before LateUpdate.
        var i = game.Events.LastIndexOf("p.Later");
        Assert.Equal("p.Update", game.Events[i - 1]);
        Assert.Equal("p.LateUpdate", game.Events[i + 1]);
        game.Frames(20, 0.1f);
        Assert.Equal(1, Count(game, "p.Later"));
    }

    [Theory]
    [InlineData("cancel one", 0)]
    [InlineData("cancel all", 0)]
    [InlineData("disable", 0)]
    [InlineData("hide", 0)]
    [InlineData("pause", 0)]
    [InlineData("none", 1)]
    public void Pending_call_is_stopped_by_cancel_disable_hide_and_held_by_time_scale_zero(string action, int calls)
    {
        var (game, p) = Game();
        using var _ = game;
        p.ScheduleLater(0.5f);
        switch (action)
        {
            case "cancel one": p.CancelLater(); break;
            case "cancel all": p.CancelEverything(); break;
            case "disable": p.Enabled = false; p.Enabled = true; break;
            case "hide": p.SceneObject.SetActive(false); p.SceneObject.SetActive(true); break;
            case "pause": Time.TimeScale = 0; break;
        }
        game.Frames(10, 0.1f);
        Assert.Equal(calls, Count(game, "p.Later"));
        if (action == "pause")
        {
            Assert.True(p.LaterPending);
            Time.TimeScale = 1;
            game.Frames(6, 0.1f);
            Assert.Equal(1, Count(game, "p.Later"));
        }
    }

    [Fact]
    public void Repeating_call_runs_every_period_after_its_first_delay_and_catches_up_within_a_long_frame()
    {
        var (game, p) = Game();
        using var _ = game;
        p.ScheduleTick(0.5f, 0.25f);
        game.Frames(20, 0.1f); // 2 s: ticks at 0.5, 0.75, ..., 2.0
        Assert.Equal(7, Count(game, "p.Tick"));
        game.Frames(1, 0.3f); // one long frame owes ticks at 2.25
        Assert.Equal(8, Count(game, "p.Tick"));
        p.CancelEverything();
        game.Frames(10, 0.1f);
        Assert.Equal(8, Count(game, "p.Tick"));
    }

    [Fact]
    public void Calls_of_different_components_run_in_order_of_due_time()
    {
        var game = new TestGame();
        using var _ = game;
        Probe? a = null, b = null;
        game.Scene("A", s => { a = game.Probe(s, "a"); b = game.Probe(s, "b"); });
        game.Start("A");
        game.Frames(1);
        a!.ScheduleLater(0.3f);
        b!.ScheduleLater(0.2f);
        game.Events.Clear();
        game.Frames(1, 0.5f);
        Assert.Equal(new[] { "b.Later", "a.Later" }, game.Events.Where(e => e.EndsWith("Later")).ToArray());
    }

    IEnumerator<Wait> Steps(List<string> log)
    {
        log.Add("step1");
        yield return Wait.Seconds(1);
        log.Add("step2");
        yield return Wait.NextFrame;
        log.Add("step3");
    }

    [Fact]
    public void Routine_runs_its_first_step_at_once_then_waits_on_the_game_clock()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        var r = p.Run(Steps(log));
        Assert.Equal(new[] { "step1" }, log);
        Assert.True(r.IsRunning);
        game.Frames(9, 0.1f);
        Assert.Single(log);
        game.Frames(1, 0.1f);
        Assert.Equal(new[] { "step1", "step2" }, log);
        game.Frames(1, 0.1f);
        Assert.Equal(3, log.Count);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("disable")]
    [InlineData("stop")]
    public void Routine_is_held_by_time_scale_zero_and_ended_by_disable_or_stop(string action)
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        var r = p.Run(Steps(log));
        if (action == "pause") Time.TimeScale = 0;
        if (action == "disable") p.Enabled = false;
        if (action == "stop") r.Stop();
        game.Frames(30, 0.1f);
        Assert.Single(log);
        Assert.Equal(action == "pause", r.IsRunning);
        if (action != "pause") return;
        Time.TimeScale = 1;
        game.Frames(11, 0.1f);
        Assert.Equal(3, log.Count);
    }

    IEnumerator<Wait> RealtimeSteps(List<string> log)
    {
        yield return Wait.Realtime(0.5);
        log.Add("after");
    }

    [Fact]
    public void Realtime_wait_runs_through_a_pause()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        Time.TimeScale = 0;
        p.Run(RealtimeSteps(log));
        game.Frames(6, 0.1f);
        Assert.Equal(new[] { "after" }, log);
    }

    IEnumerator<Wait> Failing()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void Failing_routine_logs_and_disables_its_component()
    {
        var (game, p) = Game();
        using var _ = game;
        p.Run(Failing());
        game.Frames(2, 0.1f);
        Assert.Contains("routine broke", Assert.Single(game.Log.Lines(Logging.LogLevel.Error)));
        Assert.False(p.Enabled);
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_physics_steps_but_not_unscaled_time()
    {
        var (game, p) = Game();
        using var _ = game;
        Time.TimeScale = 2;
        game.Frames(1, 0.1f);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(8, Count(game, "p.FixedUpdate")); // 0.2 s owes 10 steps; one frame runs at most 8
        game.Events.Clear();
        Time.TimeScale = 0;
        game.Frames(5, 0.1f);
        Assert.Equal(0, Count(game, "p.FixedUpdate"));
        Assert.Equal(5, Count(game, "p.Update"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }
}
