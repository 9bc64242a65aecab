using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

public class LevelFrameTests
{
    public enum LevelState { Running, Paused, FailureShown, FirstFailure, TimeOutOffer, Completed }

    [Theory]
    // state, time scale after the frame, pause button shown, panel expected up, sound on, the held pedal let go
    [InlineData(LevelState.Running, 1f, true, null, true, false)]
    [InlineData(LevelState.Paused, 0f, false, "pausemenuPanel", false, true)]
    [InlineData(LevelState.FailureShown, 0f, false, "MissonFailedPanel", true, true)]
    [InlineData(LevelState.FirstFailure, 0f, false, "MissonFailedPanel", false, true)]
    [InlineData(LevelState.TimeOutOffer, 1f, false, "TimeFinishedPanel", false, false)]
    // The panel step of a completed level shows the pause button again; the full-screen panel covers it.
    [InlineData(LevelState.Completed, 1f, true, "MissionCompletePanel", false, false)]
    public void Each_state_of_the_frame_update_shows_its_panel_and_ends_the_frame_with_controls_shown_and_the_bus_unconstrained(
        LevelState state, float timeScale, bool pauseShown, string? panel, bool sound, bool released)
    {
        using var game = new LevelGame();
        var level = game.Start();
        var gas = level.GasBtn!.GetComponent<VehicleUIController>()!;
        gas.PointerDown();
        switch (state)
        {
            case LevelState.Paused: level.pauseButton(); break;
            case LevelState.FailureShown: level.MissonFailedPanel!.SetActive(true); break;
            case LevelState.FirstFailure: level.MissionFailed = true; break;
            case LevelState.TimeOutOffer: level.timer = 0.01f; break;
            case LevelState.Completed: level.MissionComplete = true; break;
        }
        game.Frames(3);

        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(pauseShown, level.ButtonPause!.ActiveSelf);
        foreach (var name in new[] { "pausemenuPanel", "MissonFailedPanel", "TimeFinishedPanel", "MissionCompletePanel" })
            Assert.Equal(name == panel, game.Shown(name));
        Assert.Equal(RigidbodyConstraints.None, game.Body.Constraints);
        Assert.True(game.DrivingControlsVisible, "step 4 shows the driving buttons after every panel step");
        Assert.True(level.ChangeCamera!.ActiveSelf);
        if (state == LevelState.FirstFailure) Assert.False(level.MissionFailed);
        Assert.Equal(sound ? 1f : 0f, AudioListener.Volume);
        Assert.Equal(!released, gas.IsPressed);
    }

    [Fact]
    public void A_45_second_timer_reads_green_then_turns_red_under_30_seconds_and_times_out_when_used_up()
    {
        using var game = new LevelGame();
        var level = game.Load();
        level.timer = 45;
        game.Frames(1);
        Assert.Equal("  00:44.98", level.TimeShow!.Text);
        Assert.Equal(Color.Green, level.TimeShow.Color);

        // Green through the whole of second 30, red from the first frame under it, and red it stays.
        for (game.Frames(1); level.timer >= 30; game.Frames(1))
            Assert.True(level.TimeShow.Color == Color.Green, $"not green at {level.timer} s");
        Assert.Equal((0, 29), (level.minutes, level.seconds));
        Assert.Equal(Color.Red, level.TimeShow.Color);

        while (level.timer > 1f / 60)
        {
            game.Frames(1);
            Assert.True(level.TimeShow.Color == Color.Red, $"not red at {level.timer} s");
        }
        Assert.False(level.MissionFailed);
        game.Frames(1);
        Assert.True(level.MissionFailed);
        Assert.True(level.TimeFinished);
        Assert.Equal(0f, level.timer);
    }

    [Fact]
    public void A_timer_used_up_to_exactly_zero_times_out_on_that_frame()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.timer = 10;
        game.Frames(1);
        Assert.Equal(Color.Red, level.TimeShow!.Color);
        level.timer = Time.DeltaTime;
        game.Frames(1);
        Assert.True(level.TimeFinished, $"not timed out at {level.timer} s");
        Assert.True(level.MissionFailed);
    }

    [Fact]
    public void A_negative_timer_shows_minus_signs_before_seconds_and_hundredths()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.timer = -1.5f;
        Time.TimeScale = 0;
        game.Frames(1);
        Assert.Equal("  00:-01.-50", level.TimeShow!.Text);
    }

    [Fact]
    public void With_fuel_in_use_the_timer_runs_out_without_a_time_out()
    {
        using var game = new LevelGame();
        var level = game.Load();
        level.Usefuel = true;
        level.timer = 0.5f;
        game.Seconds(1);
        Assert.False(level.MissionFailed);
        Assert.False(level.TimeFinished);
        Assert.True(level.timer < 0);
        Assert.True(game.Shown("FuelPanel"));
        Assert.False(game.Shown("TimePanel"));
    }

    [Theory]
    // memory, the first time-out offers a continue, far clip 170 and seat hidden, "PauseAdCallDB" stored by the pause
    // and by the failure panel's "no"
    [InlineData(512, false, true, 0)]
    [InlineData(513, true, true, 0)]
    [InlineData(1024, true, true, 0)]
    [InlineData(1025, true, false, 1)]
    public void Device_memory_decides_the_time_out_offer_far_clipping_and_stored_ad_requests(int memory, bool offer, bool small, int pauseAd)
    {
        using var game = new LevelGame(memory);
        var level = game.Load();
        var seat = level.Seat = game.Host.ActiveScene.CreateObject("Seat");
        game.Frames(1);
        Assert.Equal(small ? 170f : 500f, level.MainCamera!.GetComponent<Camera>()!.FarClipPlane);
        Assert.Equal(!small, seat.ActiveSelf);

        level.pauseButton();
        Assert.Equal(pauseAd, game.Get("PauseAdCallDB"));
        level.ResumeButton();
        game.Set("PauseAdCallDB", 0);

        level.timer = 0.01f;
        game.Frames(3);
        Assert.Equal(offer, game.Shown("TimeFinishedPanel"));
        Assert.Equal(!offer, game.Shown("MissonFailedPanel"));
        var failures = new[] { "fail_TestRoute_1stattempt", "fail_TestRoute_overall", "TestRoute_Failed" };
        Assert.Equal(offer ? [] : failures, game.Events.Where(e => e.Contains("ail")).ToArray());
        Assert.Equal(offer ? 0 : 1, game.Get("FirstAttemptTestRoute"));

        level.MissionFailed_NoBtnClick();
        Assert.Equal(pauseAd, game.Get("PauseAdCallDB"));
    }

    [Fact]
    public void The_failure_events_go_once_per_run_and_the_first_attempt_event_once_per_scene()
    {
        using var game = new LevelGame(512);
        game.Set("FirstAttemptTestRoute", 1);
        var level = game.Start();
        level.timer = 0.01f;
        game.Frames(10);
        Assert.Equal(["fail_TestRoute_overall", "TestRoute_Failed"], game.Events.Where(e => e.Contains("ail")).ToArray());
    }

    [Fact]
    public void A_second_failure_that_is_no_time_out_shows_no_panel_and_keeps_the_bus_frozen()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.MissionFailed = true;
        game.Frames(1);
        level.Continue();
        game.Frames(1);
        level.MissionFailed = true;
        game.Frames(3);
        Assert.True(level.MissionFailed);
        Assert.False(game.Shown("MissonFailedPanel"));
        Assert.False(level.ButtonPause!.ActiveSelf);
    }

    [Theory]
    // memory, career mode, "UnlockedTowLevels" before (on level 3), "UnlockedTowLevels" and "currentlevel" after completion,
    // "LvlCompleteAdCallDB"
    [InlineData(1024, true, 3, 3, 3, 0)]
    [InlineData(1025, true, 3, 4, 4, 1)]
    [InlineData(1025, false, 3, 3, 3, 1)]
    // The level after this one is open already: the career stays where it is.
    [InlineData(1025, true, 4, 4, 3, 1)]
    public void Completion_adds_500_once_and_steps_the_career_on_big_devices_only(int memory, bool career, int towBefore, int towLevels, int current, int ad)
    {
        using var game = new LevelGame(memory);
        game.Set("Score", 1200);
        game.Set("currentlevel", 3);
        game.Set("UnlockedTowLevels", towBefore);
        var level = game.Load();
        MainMenuManager.instance = new MainMenuManager { CareerMode = career };
        game.Frames(1);
        level.MissionComplete = true;
        game.Frames(120);
        // The level's own ad manager has served the request by now.
        Assert.Equal(ad == 1, game.Written("LvlCompleteAdCallDB", 1));

        Assert.Equal(1700, game.Get("Score"));
        Assert.Equal("Total Score  1700", level.Total_Score!.Text);
        Assert.Equal(2, game.Get("UnlockedLevels"));
        Assert.Equal(towLevels, game.Get("UnlockedTowLevels"));
        Assert.Equal(current, game.Get("currentlevel"));
        Assert.True(game.Body.IsKinematic);
        Assert.True(game.Shown("MissionCompletePanel"));
    }

    [Fact]
    public void A_level_without_a_timer_or_a_score_line_completes_and_puts_its_timer_panel_away()
    {
        using var game = new LevelGame();
        var level = game.Load();
        level.useTimer = false;
        level.Total_Score = null;
        game.Frames(1);
        Assert.True(game.Shown("TimePanel"));
        level.MissionComplete = true;
        game.Frames(2);
        Assert.False(game.Shown("TimePanel"));
        Assert.True(game.Shown("MissionCompletePanel"));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Completion_in_fly_mode_climbs_the_fly_unlock_one_per_frame_up_to_the_chosen_level()
    {
        using var game = new LevelGame();
        game.Set("UnlockedFlyLevels", 2);
        var level = game.Load();
        MainMenuManager.instance = new MainMenuManager { FlyingMode = true, flylevelnumber = 5 };
        game.Frames(1);
        level.MissionComplete = true;
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            game.Frames(1);
            seen.Add(game.Get("UnlockedFlyLevels"));
        }
        Assert.Equal([3, 4, 5, 5, 5], seen);
    }

    [Theory]
    [InlineData(512)]
    [InlineData(4096)]
    public void A_running_level_with_the_timer_held_allocates_nothing_per_frame(int MemoryMb)
    {
        using var game = new LevelGame(MemoryMb);
        var level = game.Start();
        level.PauseTime = true;
        // Past the set-up's delayed banner call at 3 s, which runs once.
        game.Frames(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_level_allocates_nothing_from_its_first_stop_on_until_the_bus_reaches_the_last()
    {
        // The first stop's second half (walkers shown, sent and hidden, bodies in and out of the world, the doors'
        // closing, the confetti, the next mark shown) and the drive through the traffic, as the autopilot drives Level1.
        var system = new AutopilotSystem();
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        host.AddSystem(system);
        Assert.True(host.Start("Level1"));
        host.RunFrames(1);
        var marks = InGameManagerScript.instance!.bussmarks;
        Assert.Equal(2, marks.Count);
        for (var s = 0; s < 120 && marks[0].ActiveInHierarchy; s++) host.RunFrames(60);
        Assert.False(marks[0].ActiveInHierarchy, "the first stop was not reached");
        host.RunFrames(60);

        long bytes = 0;
        var frames = 0;
        for (; marks[1].ActiveInHierarchy && frames < 60 * 180; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            // The frame the bus arrives is the last stop's, not the drive's.
            if (marks[1].ActiveInHierarchy) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.False(marks[1].ActiveInHierarchy, $"the last stop was not reached in {frames} frames");
        Assert.True(frames > 60 * 20, $"only {frames} frames from the first stop to the last");
        Assert.Equal(0, bytes);
    }
}
