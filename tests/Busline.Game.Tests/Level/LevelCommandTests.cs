using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Level;

public class LevelCommandTests
{
    [Fact]
    public void Pause_stops_time_and_the_timer_and_survives_the_application_going_away_and_back()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.pauseButton();
        // At once, for whatever else runs in this frame.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Engine.Audio.AudioListener.Volume);
        Assert.True(game.Shown("loading_Screen"), "no loading card at the pause");
        var left = level.timer;
        game.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.Shown("pausemenuPanel"));
        Assert.True(game.Body.IsKinematic);
        Assert.Contains("paused_TestRoute", game.Events);

        game.Host.SetApplicationPaused(true);
        game.Host.SetApplicationPaused(false);
        game.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(left, level.timer);
        game.Frames(60);
        Assert.False(game.Shown("loading_Screen"), "the loading card stayed past its second");

        level.ResumeButton();
        Assert.Equal(1f, Engine.Audio.AudioListener.Volume);
        game.Frames(5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.Shown("pausemenuPanel"));
        Assert.False(game.Body.IsKinematic);
        Assert.True(level.timer < left);
        Assert.Contains("resume_TestRoute", game.Events);
    }

    [Fact]
    public void An_application_pause_without_a_pause_in_force_stops_time_only_while_away()
    {
        using var game = new LevelGame();
        game.Start();
        game.Host.SetApplicationPaused(true);
        Assert.Equal(0f, Time.TimeScale);
        game.Host.SetApplicationPaused(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Resume_and_continue_show_the_driving_buttons_unless_the_route_has_ended(bool afterFailure, bool routeEnded, bool shown)
    {
        using var game = new LevelGame();
        var level = game.Start();
        if (afterFailure) level.MissionFailed = true;
        else level.pauseButton();
        game.Frames(1);
        Busline.Game.Addons.DriveButtons.hide();
        Assert.False(game.DrivingControlsVisible);
        GameController.onetimebool = routeEnded;
        if (afterFailure) level.Continue();
        else level.ResumeButton();
        Assert.Equal(shown, game.DrivingControlsVisible);
    }

    [Theory]
    [InlineData(0, "Button_control")]
    [InlineData(1, "Stering_control")]
    [InlineData(2, "Tilt_control")]
    public void Pause_paints_the_stored_scheme_green_and_the_others_white(int scheme, string green)
    {
        using var game = new LevelGame();
        game.Set("Controls", scheme);
        var level = game.Start();
        level.pauseButton();
        foreach (var name in new[] { "Button_control", "Stering_control", "Tilt_control" })
            Assert.Equal(name == green ? Color.Green : Color.White, game.Find(name).GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData("Button_control", 0, false, false)]
    [InlineData("Stering_control", 1, true, false)]
    [InlineData("Tilt_control", 2, false, true)]
    public void A_scheme_button_stores_the_scheme_recolours_and_switches_the_steering_at_once(string button, int stored, bool wheel, bool tilt)
    {
        using var game = new LevelGame();
        game.Set("Controls", 1);
        var level = game.Start();
        level.pauseButton();
        Assert.True(game.Find(button).GetComponent<Button>()!.Press());
        Assert.Equal(stored, game.Get("Controls"));
        Assert.Equal(Color.Green, game.Find(button).GetComponent<Image>()!.Color);
        var vehicle = level.bus!.GetComponent<VehicleController>()!;
        Assert.Equal((wheel, tilt), (vehicle.SteeringWheelSteering, vehicle.TiltSteering));
    }

    [Fact]
    public void Continue_after_a_time_out_puts_the_buttons_back_and_the_next_time_out_goes_straight_to_failure()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.timer = 0.01f;
        game.Frames(3);
        Assert.True(game.Shown("TimeFinishedPanel"));
        Assert.True(game.Body.IsKinematic, "the bus rolls on behind the time-out offer");
        Assert.False(level.ButtonPause!.ActiveSelf);
        Assert.False(level.ViewMap!.ActiveSelf);
        Assert.False(game.Shown("TimePanel"));

        Assert.Equal(FailureReason.TimeOut, level.FailReason);
        Assert.Equal(0f, Engine.Audio.AudioListener.Volume);
        level.BusCrashedPanel!.SetActive(true);
        level.timer = 20;
        level.Continue();
        Assert.Equal(FailureReason.None, level.FailReason);
        Assert.Equal(1f, Engine.Audio.AudioListener.Volume);
        Assert.False(game.Shown("BusCrashedPanel"));
        Assert.True(level.ButtonPause.ActiveSelf);
        Assert.True(level.ViewMap.ActiveSelf);
        Assert.True(level.ChangeCamera!.ActiveSelf);
        Assert.True(game.Shown("TimePanel"));
        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.False(game.Body.IsKinematic);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(2);
        Assert.False(level.MissionFailed);

        level.timer = 0.01f;
        game.Frames(3);
        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.True(game.Shown("MissonFailedPanel"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Skipunlock_raises_progress_to_the_level_values_and_never_lowers_it(int before)
    {
        using var game = new LevelGame();
        game.Set("UnlockedLevels", before);
        game.Set("UnlockedTowLevels", before);
        game.Set("UnlockedFlyLevels", before);
        var level = game.Start();
        (level.UseLevelUnlock, level.LevelUnlockNo) = (true, 5);
        (level.UseTowLevelUnlock, level.TowLevelUnlockNo) = (true, 5);
        (level.UseFlyLevelUnlock, level.FlyLevelUnlockNo) = (false, 7);
        level.Skipunlock();
        var raised = Math.Max(before, 5);
        // The fly unlock is not in use here, so its count stays where it was.
        Assert.Equal((raised, raised, before), (game.Get("UnlockedLevels"), game.Get("UnlockedTowLevels"), game.Get("UnlockedFlyLevels")));
    }

    [Theory]
    // the next scene, the menu's level list opened, device memory, the completion ad asked for
    [InlineData("MainMenu", true, 4096, true)]
    [InlineData("TestRoute", false, 4096, true)]
    [InlineData("TestRoute", false, 1025, true)]
    [InlineData("TestRoute", false, 1024, false)]
    public void Next_opens_the_menu_on_its_level_list_but_another_level_clears_the_request(string scene, bool menu, int memoryMb, bool adCall)
    {
        using var game = new LevelGame(memoryMb);
        var level = game.Start();
        level.pauseButton();
        level.NextBtn_Click(scene);
        Assert.Equal(1, game.Get("NextS"));
        Assert.Equal(adCall, game.Written("LvlCompleteAdCallDB", 1));
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(1);
        Assert.Equal(scene, Scenes.ActiveName);
        // Either reader clears the request: the menu after acting on it, another level at its set-up.
        Assert.Equal(0, game.Get("NextS"));
        if (menu)
        {
            Assert.True(game.Shown("LevelSelectionPanel"));
            Assert.False(game.Shown("MenuPanel"));
        }
        Assert.Contains("next_TestRoute", game.Events);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Leaving_for_the_menu_from_the_pause_menu_starts_the_menu_in_normal_time()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.pauseButton();
        game.Frames(1);
        level.LoadScene("MainMenu");
        Assert.Equal(1f, Time.TimeScale);
        // The frame's panel step still sees the pause menu up and stops time; leaving wins at the frame's end.
        game.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(1);
        Assert.Equal("MainMenu", Scenes.ActiveName);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_level_by_build_index_with_normal_time()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.pauseButton();
        level.Restart();
        Assert.Equal(1f, Time.TimeScale);
        // The pause menu is still up for the frame's panel step; leaving wins at the frame's end.
        game.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(1);
        Assert.NotSame(level, game.Level);
        Assert.Equal(TestRoute.Name, Scenes.ActiveName);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(TestRoute.TimeLimit, game.Level.timer, 0.1f);
        Assert.Contains("restart_TestRoute", game.Events);
    }

    [Fact]
    public void The_map_stops_the_world_and_its_back_button_brings_the_camera_and_map_button_back()
    {
        using var game = new LevelGame();
        var level = game.Start();
        Assert.True(level.ViewMap!.GetComponent<Button>()!.Press());
        Assert.False(game.Shown("TimePanel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(level.MainCamera!.ActiveSelf);
        Assert.False(level.ViewMap.ActiveSelf);
        Assert.True(game.Shown("MapView"));
        game.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(level.ViewMap.ActiveSelf);
        // The frame update shows the pause button again, but the HUD it sits in is away behind the map.
        Assert.True(level.ButtonPause!.ActiveSelf);
        Assert.False(level.ButtonPause.ActiveInHierarchy);
        Assert.False(game.Find("GasBtn").ActiveInHierarchy);

        Assert.True(game.Find("MapBack").GetComponent<Button>()!.Press());
        Assert.True(level.MainCamera.ActiveSelf);
        Assert.True(level.ViewMap.ActiveSelf);
        Assert.True(level.ButtonPause.ActiveInHierarchy);
        Assert.False(game.Shown("MapView"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_time_out_offer_declined_leads_to_the_failure_panel_and_stays_declined()
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.timer = 0.01f;
        game.Frames(3);
        Assert.True(game.Find("NoTimeButton").GetComponent<Button>()!.Press());
        game.Frames(5);
        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.True(game.Shown("MissonFailedPanel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("fail_TestRoute_overall", game.Events);
    }
}
