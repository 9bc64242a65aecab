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

    /// <summary>A started scene with two probes, "a" then "b", one frame in.</summary>
    static (TestGame Game, Probe A, Probe B) TwoProbes()
    {
        var game = new TestGame();
        Probe? a = null, b = null;
        game.Scene("A", s => { a = game.Probe(s, "a"); b = game.Probe(s, "b"); });
        game.Start("A");
        game.Frames(1);
        return (game, a!, b!);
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

    [Fact]
    public void More_calls_pending_than_the_scheduler_keeps_ready_all_run_once()
    {
        using var game = new TestGame();
        var probes = new List<Probe>();
        game.Scene("A", s =>
        {
            for (var i = 0; i < 600; i++) probes.Add(game.Probe(s, "p" + i));
        });
        game.Start("A");
        game.Frames(1, 0.1f);
        game.Events.Clear();
        foreach (var p in probes) p.ScheduleLater(0.5f);
        game.Frames(10, 0.1f);
        Assert.Equal(probes.Count, game.Events.Count(e => e.EndsWith(".Later", StringComparison.Ordinal)));
        Assert.All(probes, p => Assert.False(p.LaterPending));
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

    [Theory]
    [InlineData(0.001f, 8, 16)] // a tiny period catches up at most eight times a frame
    [InlineData(0.0125f, 8, 16)] // nine due in the frame: the ninth waits for the next
    [InlineData(0.014f, 8, 15)] // eight due: all run, and the next keeps its time
    [InlineData(0.015f, 7, 14)] // seven due: all run
    [InlineData(0f, 1, 2)] // no period: once a frame
    public void Repeating_call_catches_up_within_a_frame_but_never_more_than_eight_times(float period, int first, int afterTwo)
    {
        var (game, p) = Game();
        using var _ = game;
        p.ScheduleTick(0f, period);
        game.Frames(1, 0.1f);
        Assert.Equal(first, Count(game, "p.Tick"));
        game.Frames(1, 0.1f);
        Assert.Equal(afterTwo, Count(game, "p.Tick"));
    }

    [Fact]
    public void A_disabled_component_cannot_schedule_or_start_a_routine_and_is_told_so()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        p.Enabled = false;
        p.ScheduleLater(0.1f);
        var r = p.Run(Steps(log));
        Assert.False(p.LaterPending);
        Assert.False(r.IsRunning);
        Assert.Empty(log);
        var errors = game.Log.Lines(Logging.LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("cannot schedule Later", errors[0]);
        Assert.Contains("cannot start a routine", errors[1]);
        p.Enabled = true;
        game.Frames(5, 0.1f);
        Assert.DoesNotContain("p.Later", game.Events);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_switches_its_component_off_while_other_calls_run()
    {
        var game = new TestGame();
        using var _ = game;
        Thrower? thrower = null;
        Probe? other = null;
        game.Scene("A", s =>
        {
            thrower = s.CreateObject("thrower").AddComponent<Thrower>();
            other = game.Probe(s, "other");
        });
        game.Start("A");
        game.Frames(1);
        thrower!.Arm();
        other!.ScheduleTick(0.05f, 0.1f);
        game.Frames(10, 0.1f);
        Assert.Contains("Explode", Assert.Single(game.Log.Lines(Logging.LogLevel.Error)));
        Assert.False(thrower.Enabled);
        Assert.Equal(1, thrower.Calls);
        Assert.Equal(10, Count(game, "other.Tick"));
    }

    sealed class Thrower : Component
    {
        public int Calls;

        public void Arm() => ScheduleRepeating(Explode, 0.05f, 0.1f);

        void Explode()
        {
            Calls++;
            throw new InvalidOperationException("scheduled call broke");
        }
    }

    [Fact]
    public void Cancelling_one_name_leaves_the_other_calls_of_the_component()
    {
        var (game, p) = Game();
        using var _ = game;
        p.ScheduleLater(0.2f);
        p.ScheduleTick(0.1f, 0.1f);
        p.CancelLater();
        Assert.False(p.LaterPending);
        Assert.True(p.TickPending);
        game.Frames(5, 0.1f);
        Assert.DoesNotContain("p.Later", game.Events);
        Assert.Equal(5, Count(game, "p.Tick"));
        p.CancelEverything();
        Assert.False(p.TickPending);
        Assert.False(p.AnythingPending);
    }

    [Fact]
    public void A_component_that_never_scheduled_has_nothing_pending_and_cancelling_is_harmless()
    {
        var (game, p) = Game();
        using var _ = game;
        Assert.False(p.LaterPending);
        Assert.False(p.AnythingPending);
        p.CancelLater();
        p.CancelEverything();
        p.StopAll();
        p.ScheduleLater(0.1f);
        Assert.True(p.AnythingPending);
        Assert.Throws<ArgumentNullException>(() => p.Run(null!));
        Assert.Throws<ArgumentNullException>(p.ScheduleNothing);
        Assert.True(p.Enabled);
        Assert.Empty(game.Log.Lines(Logging.LogLevel.Error));
    }

    [Fact]
    public void Calls_due_at_the_same_time_run_in_the_order_they_were_scheduled_every_time()
    {
        var (game, a, b) = TwoProbes();
        using var _ = game;
        a.ScheduleLater(0.2f);
        b.ScheduleLater(0.2f);
        b.ScheduleTick(0.1f, 0.1f);
        a.ScheduleTick(0.1f, 0.1f);
        game.Events.Clear();
        game.Frames(3, 0.1f);
        Assert.Equal(["b.Tick", "a.Tick", "a.Later", "b.Later", "b.Tick", "a.Tick", "b.Tick", "a.Tick"],
            game.Events.Where(e => e.EndsWith("Later") || e.EndsWith("Tick")));
    }

    [Theory]
    [InlineData(0.5f, 1, false)] // due a quarter frame after the next: not yet
    [InlineData(0.5f, 2, true)] // due exactly at the end of a frame: runs in it
    [InlineData(0.25f, 1, true)]
    public void Calls_and_waits_run_in_the_frame_that_reaches_their_time_exactly(float seconds, int frames, bool done)
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        p.ScheduleLater(seconds);
        p.Run(After(Wait.Seconds(seconds), "seconds", log));
        p.Run(After(Wait.Realtime(seconds), "realtime", log));
        game.Frames(frames, 0.25f); // binary fractions: the sums are exact
        Assert.Equal(done, game.Events.Contains("p.Later"));
        Assert.Equal(done ? ["seconds", "realtime"] : [], log);
    }

    static IEnumerator<Wait> After(Wait wait, string name, List<string> log)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void A_pause_holds_calls_and_game_waits_that_fell_due_as_it_began_but_not_real_time_waits()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        p.ScheduleLater(0);
        p.Run(After(Wait.Seconds(0), "seconds", log));
        p.Run(After(Wait.NextFrame, "next frame", log));
        p.Run(After(Wait.Realtime(0), "realtime", log));
        Time.TimeScale = 0;
        game.Frames(3, 0.1f);
        Assert.Equal(["realtime"], log);
        Assert.DoesNotContain("p.Later", game.Events);
        Time.TimeScale = 1;
        game.Frames(1, 0.1f);
        Assert.Equal(["realtime", "seconds", "next frame"], log);
        Assert.Contains("p.Later", game.Events);
    }

    [Fact]
    public void A_realtime_wait_counts_real_seconds_not_frames()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        Time.TimeScale = 3;
        p.Run(After(Wait.Realtime(0.5), "after", log));
        game.Frames(4, 0.1f);
        Assert.Empty(log);
        game.Frames(1, 0.1f);
        Assert.Equal(["after"], log);
    }

    [Fact]
    public void A_routine_started_in_a_frame_takes_its_next_step_in_the_next_frame()
    {
        var game = new TestGame();
        using var _ = game;
        var frames = new List<long>();
        game.Scene("A", s =>
        {
            var p = game.Probe(s, "p");
            p.OnUpdate = self =>
            {
                if (Time.FrameCount == 2) self.Run(EveryFrame(frames));
            };
        });
        game.Start("A");
        game.Frames(4, 0.1f);
        Assert.Equal([2, 3, 4], frames);
    }

    static IEnumerator<Wait> EveryFrame(List<long> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return Wait.NextFrame;
        }
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("disable")]
    [InlineData("fail")]
    [InlineData("finish")]
    public void An_ended_routine_is_not_running_is_cleaned_up_and_leaves_nothing_behind(string how)
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        var first = p.Run(Cleaned(log, fail: how == "fail"));
        var second = p.Run(Cleaned(log, fail: false));
        switch (how)
        {
            case "stop": first.Stop(); second.Stop(); break;
            case "stop all": p.StopAll(); break;
            case "disable": p.Enabled = false; break;
        }
        if (how is "stop" or "stop all" or "disable")
        {
            Assert.False(first.IsRunning);
            Assert.False(second.IsRunning);
            Assert.Equal(["cleanup", "cleanup"], log);
        }
        game.Frames(12, 0.1f);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(0, game.Host.RoutineCount);
        Assert.Empty(p.Routines ?? []);
        first.Stop(); // stopping an ended routine changes nothing
        Assert.Equal(2, log.Count(l => l == "cleanup"));
        // A failing routine switches its component off, which ends the component's other routines too.
        Assert.Equal(how == "finish" ? 2 : 0, log.Count(l => l == "done"));
    }

    static IEnumerator<Wait> Cleaned(List<string> log, bool fail)
    {
        try
        {
            yield return Wait.Seconds(1);
            if (fail) throw new InvalidOperationException("routine broke");
            log.Add("done");
        }
        finally
        {
            log.Add("cleanup");
        }
    }

    [Fact]
    public void Many_routines_ending_at_different_times_all_run_to_their_end_and_the_rest_once_a_frame()
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        var frames = new List<long>();
        p.Run(EveryFrame(frames));
        for (var i = 1; i <= 10; i++) p.Run(After(Wait.Seconds(i * 0.1), $"r{i}", log));
        var stopped = p.Run(After(Wait.Seconds(0.45), "stopped", log));
        game.Frames(3, 0.1f);
        stopped.Stop();
        game.Frames(1, 0.1f);
        Assert.Equal(7, game.Host.RoutineCount); // six of the ten and the one that runs every frame
        game.Frames(7, 0.1f);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"r{i}"), log);
        Assert.Equal(1, game.Host.RoutineCount);
        Assert.Equal(frames.Distinct(), frames); // never twice in a frame
        Assert.Equal(12, frames.Count);
    }

    [Fact]
    public void A_routine_stopped_while_due_every_frame_is_counted_out_once()
    {
        var (game, p) = Game();
        using var _ = game;
        var frames = new List<long>();
        // Enough others that one hole is not yet worth compacting the list.
        var others = Enumerable.Range(0, 9).Select(_ => p.Run(EveryFrame(new List<long>()))).ToList();
        var r = p.Run(EveryFrame(frames));
        game.Frames(2, 0.1f);
        r.Stop();
        game.Frames(2, 0.1f);
        Assert.Equal(3, frames.Count);
        Assert.Equal(9, game.Host.RoutineCount);
        p.StopAll();
        game.Frames(1, 0.1f);
        Assert.Equal(0, game.Host.RoutineCount);
    }

    [Theory]
    [InlineData("ends")]
    [InlineData("throws")]
    [InlineData("disables its component")]
    public void A_routine_that_ends_in_its_first_step_is_not_running_and_not_counted(string how)
    {
        var (game, p) = Game();
        using var _ = game;
        var r = p.Run(FirstStep(how, p));
        Assert.False(r.IsRunning);
        Assert.Equal(0, game.Host.RoutineCount);
        Assert.Equal(how == "throws" ? 1 : 0, game.Log.ErrorCount);
    }

    static IEnumerator<Wait> FirstStep(string how, Probe p)
    {
        if (how == "throws") throw new InvalidOperationException("routine broke");
        if (how == "disables its component") p.Enabled = false;
        if (how == "ends") yield break;
        yield return Wait.NextFrame;
    }

    [Theory]
    [InlineData(-1.0, "Wait.Seconds(0)")]
    [InlineData(1.5, "Wait.Seconds(1.5)")]
    public void Waits_never_run_backwards_and_say_what_they_wait_for(double seconds, string text)
    {
        Assert.Equal(text, Wait.Seconds(seconds).ToString());
        Assert.Equal(text.Replace("Seconds", "Realtime"), Wait.Realtime(seconds).ToString());
        Assert.Equal("Wait.NextFrame", Wait.NextFrame.ToString());
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_leaves_later_calls_working()
    {
        var game = new TestGame();
        using var _ = game;
        Quitter? q = null;
        game.Scene("A", s => q = s.CreateObject("q").AddComponent<Quitter>());
        game.Start("A");
        game.Frames(1);
        q!.Begin();
        game.Frames(10, 0.1f);
        Assert.Equal(3, q.Ticks);
        q.Twice();
        game.Frames(5, 0.1f);
        Assert.Equal((1, 1), (q.Firsts, q.Seconds));
        Assert.Equal(0, game.Host.PendingCallCount);
    }

    sealed class Quitter : Component
    {
        public int Ticks, Firsts, Seconds;

        public void Begin() => ScheduleRepeating(Tick, 0.1f, 0.1f);

        void Tick()
        {
            if (++Ticks == 3) CancelScheduled(Tick);
        }

        public void Twice()
        {
            Schedule(First, 0.1f);
            Schedule(Second, 0.2f);
        }

        void First() => Firsts++;

        void Second() => Seconds++;
    }

    [Fact]
    public void Calls_of_different_components_run_in_order_of_due_time()
    {
        var (game, a, b) = TwoProbes();
        using var _ = game;
        a.ScheduleLater(0.3f);
        b.ScheduleLater(0.2f);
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
        Assert.Equal(action == "pause", r.IsRunning);
        game.Frames(30, 0.1f);
        Assert.Single(log);
        Assert.Equal(action == "pause", r.IsRunning);
        if (action != "pause") return;
        Time.TimeScale = 1;
        game.Frames(11, 0.1f);
        Assert.Equal(3, log.Count);
    }

    static RoutineCycle TwoSteps(List<string> log) => new(step =>
    {
        log.Add($"step{step}");
        return step == 0 ? Wait.Seconds(1) : null;
    });

    [Theory]
    [InlineData("finished")]
    [InlineData("stopped and restarted at once")]
    [InlineData("stopped, pass run")]
    public void Kept_cycle_runs_again_from_its_first_step_on_the_same_handle(string before)
    {
        var (game, p) = Game();
        using var _ = game;
        var log = new List<string>();
        var cycle = TwoSteps(log);
        var first = p.Run(cycle);
        if (before == "finished") game.Frames(11, 0.1f);
        else first.Stop();
        if (before == "stopped, pass run") game.Frames(1, 0.1f);
        log.Clear();

        var again = p.Run(cycle);
        Assert.True(cycle.IsRunning);
        // A stopped handle still held in the runner's list until its next pass cannot be reused: that pass would
        // step it twice.
        Assert.Equal(before != "stopped and restarted at once", ReferenceEquals(first, again));
        game.Frames(11, 0.1f);
        Assert.Equal(new[] { "step0", "step1" }, log);
        Assert.False(again.IsRunning);
        Assert.False(first.IsRunning);
        Assert.Equal(0, game.Host.RoutineCount);
    }

    [Fact]
    public void Cycles_made_with_their_owner_all_run_at_once_without_allocating()
    {
        // As a bus's hides of touched cars: many of an owner's kept cycles running together.
        var (game, p) = Game();
        using var _ = game;
        var cycles = new RoutineCycle[12];
        for (var i = 0; i < cycles.Length; i++) cycles[i] = new RoutineCycle(static step => step == 0 ? Wait.Seconds(1) : null, p);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var cycle in cycles) p.Run(cycle);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(cycles, c => Assert.True(c.IsRunning));
        Assert.Equal(0, allocated);
        game.Frames(11, 0.1f);
        Assert.All(cycles, c => Assert.False(c.IsRunning));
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
        Assert.Contains("p: Probe.routine threw InvalidOperationException: routine broke", Assert.Single(game.Log.Lines(Logging.LogLevel.Error)));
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
