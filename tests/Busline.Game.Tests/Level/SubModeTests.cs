/*
 * Checks the special phases of a level: stop marks, the objective, fuel stops, the race start,
 * flight and towing. Most tests call the level's own methods instead of driving there, and one
 * drives the whole test route with a held key. Many effects are delayed, so tests step the clock
 * to just before and just after the expected moment. Set-up options such as Objectstate or the
 * towing flags are set between Load and the first frame, because the set-up acts on them. Objects
 * are often put into the opposite state first, so that the change can be credited to the call
 * under test.
 */
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Cameras;
using Busline.Engine.Flight;
using Busline.Engine.Inputs;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Level;

public class SubModeTests
{
    /// <summary>
    /// Feeds the game a single key. Poll copies the flag into the input frame each time it is
    /// called, so setting Up once keeps the key held until it is cleared.
    /// </summary>
    sealed class Keyboard : IInputSource
    {
        public bool Up;

        public void Poll(InputFrame frame, long frameNumber) => frame.SetKey(Key.Up, Up);
    }

    [Fact]
    public void Driving_the_test_route_serves_each_stop_mark_in_turn_and_completes_after_the_last_one()
    {
        using var game = new LevelGame();
        var keys = new Keyboard();
        // Replaces the input source before the level starts, so the drive depends on nothing but
        // the test's key.
        game.Host.Input.Source = keys;
        var level = game.Start();
        keys.Up = true;
        var marks = level.bussmarks;
        // The loop ends when the bus has served the first mark. The frame limit turns a bus that
        // never arrives into a failed check.
        for (var i = 0; i < 3000 && marks[0].ActiveSelf; i++) game.Frames(1);
        Assert.False(marks[0].ActiveSelf);
        Assert.True(marks[1].ActiveSelf);
        Assert.True(marks[1].GetComponent<MinimapItem>()!.Visible);
        Assert.False(marks[2].ActiveSelf);

        // The key is still held, so the bus carries on through the remaining marks until the
        // mission completes.
        for (var i = 0; i < 6000 && !level.MissionComplete; i++) game.Frames(1);
        Assert.True(level.MissionComplete);
        Assert.True(GameController.onetimebool);
        // The completion panel and the score are checked two frames after the flag, not in the
        // same frame.
        game.Frames(2);
        Assert.True(game.Shown("MissionCompletePanel"));
        Assert.Equal(500, game.Get("Score"));
        Assert.False(game.DrivingControlsVisible);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_last_mark_makes_the_driving_buttons_invisible_for_good()
    {
        using var game = new LevelGame();
        var level = game.Start();
        // Index 2 is the last of the three marks, so the route ends here without any driving.
        level.ActivateNextBusstop(2);
        game.Frames(5);
        Assert.False(game.DrivingControlsVisible);
        // The image component stays enabled, so code that asks only whether the button is enabled
        // cannot tell that it has been made invisible.
        Assert.True(game.Find("GasBtn").GetComponent<Image>()!.Enabled, "shown, but transparent and untouchable");
        Assert.False(level.bussmarks[2].ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stop_reveals_the_next_mark_and_the_drive_on_hint_lasts_8_seconds_when_the_level_guides(bool guide)
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.GuideMessage = guide;
        level.ActivateNextBusstop(0);
        Assert.True(level.bussmarks[1].ActiveSelf);
        // A served mark loses its map icon as the next mark appears.
        Assert.False(level.bussmarks[0].GetComponent<MinimapItem>()!.Visible);
        Assert.Equal(guide, level.Forward_msgPanel!.ActiveSelf);
        // The hint is still up at 7.9 s and gone at 8.1 s. On a level that does not guide it is
        // off at all three checks.
        game.Seconds(7.9);
        Assert.Equal(guide, level.Forward_msgPanel.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(level.Forward_msgPanel.ActiveSelf);
    }

    [Fact]
    public void In_the_scene_with_build_index_32_the_next_mark_stays_hidden_while_its_map_icon_shows()
    {
        // The game's own catalogue has a test scene there; this one puts a route of many stops there.
        using var game = new LevelGame(catalogue: new SceneCatalogue { ResetStatics = GameStatics.Reset });
        // A scene's build index is its position in the catalogue. Fillers are added until the
        // count equals the wanted index, so the next scene added takes index 32.
        while (game.Catalogue.Entries.Count < InGameManagerScript.HiddenMarksBuildIndex)
            game.Catalogue.Add("Filler " + game.Catalogue.Entries.Count, SceneKind.Test, _ => { });
        game.Catalogue.Add("Route 32", SceneKind.Test, TestRoute.Build);
        var level = game.Start("Route 32");
        Assert.Equal(32, Scenes.ActiveBuildIndex);
        level.ActivateNextBusstop(0);
        // The two signs of the next stop part here: the mark itself stays off while its map icon
        // is on. Elsewhere both appear together.
        Assert.False(level.bussmarks[1].ActiveSelf);
        Assert.True(level.bussmarks[1].GetComponent<MinimapItem>()!.Visible);
    }

    [Fact]
    public void The_objective_shows_6_seconds_after_set_up_and_closes_by_itself_2_5_seconds_later()
    {
        using var game = new LevelGame();
        var level = game.Load();
        // Has to be set before the first frame, because the set-up decides there whether to hold
        // the bus and play the fly-past.
        level.Objectstate = true;
        game.Frames(1);
        var camera = level.MainCamera!;
        Assert.True(game.Body.IsKinematic);
        Assert.True(level.Blackpanel!.ActiveSelf);
        Assert.True(level.MapBtnOffPanel!.ActiveSelf);
        Assert.False(level.useTimer);
        Assert.False(level.ButtonPause!.ActiveSelf);
        Assert.False(level.ChangeCamera!.ActiveSelf, "the camera button shows over the fly-past");
        // The camera is driven either by the chase view or by the animator. The fly-past turns the
        // first off and the second on, and closing the objective swaps them back.
        Assert.False(camera.GetComponent<ChaseCamera>()!.Enabled);
        Assert.True(camera.GetComponent<Animator>()!.Enabled);

        // Counted from the set-up, the checks fall at 5.9, 6.1, 8.4 and 8.7 s. They bracket the
        // opening at 6 s and the closing at 8.5 s.
        game.Seconds(5.9);
        Assert.False(level.ObjectivePanel!.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(level.ObjectivePanel.ActiveSelf);
        Assert.True(level.Objectstate);
        game.Seconds(2.3);
        Assert.True(level.ObjectivePanel.ActiveSelf);
        game.Seconds(0.3);
        Assert.False(level.ObjectivePanel.ActiveSelf);
        Assert.False(level.Objectstate);
        Assert.False(game.Body.IsKinematic);
        Assert.False(level.MapBtnOffPanel.ActiveSelf);
        Assert.True(camera.GetComponent<ChaseCamera>()!.Enabled);
        Assert.False(camera.GetComponent<Animator>()!.Enabled);
        // The pause and camera buttons are checked one frame after the close, not together with
        // it.
        game.Frames(1);
        Assert.Equal((true, true, 1f), (level.ButtonPause.ActiveSelf, level.ChangeCamera.ActiveSelf, Time.TimeScale));
        // The timer the set-up switched off stays off even after the objective has closed.
        Assert.False(level.useTimer);
    }

    [Fact]
    public void Pressing_OK_early_closes_the_objective_at_once_and_the_scheduled_close_repeats_harmlessly()
    {
        using var game = new LevelGame();
        var level = game.Load();
        level.Objectstate = true;
        game.Frames(1);
        // Just past the opening at 6 s and well before the scheduled close at 8.5 s, so OK is
        // pressed early.
        game.Seconds(6.1);
        var black = level.Blackpanel!;
        Assert.False(black.ActiveSelf, "the opening black panel never cleared");
        // The fuel message is switched on by hand, so that OkBtn has something to take away.
        level.Gasfull!.SetActive(true);
        level.OkBtn();
        Assert.False(level.ObjectivePanel!.ActiveSelf);
        Assert.False(level.Objectstate);
        // The drive starts with a cut through black, and no fuel message is left over it.
        Assert.True(black.ActiveSelf);
        // Full opacity shows that the cut starts from solid black instead of resuming a fade that
        // has partly run.
        Assert.Equal(1f, black.GetComponent<Image>()!.Color.A);
        Assert.False(level.Gasfull.ActiveSelf);
        // Carries the clock to about 9.1 s, past the close scheduled for 8.5 s, which must find
        // the panel already shut and change nothing.
        game.Seconds(3);
        Assert.False(level.ObjectivePanel.ActiveSelf);
        Assert.False(level.Objectstate);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void A_fuel_stop_shows_its_message_for_2_seconds_then_sets_120_seconds_and_the_hand_for_3()
    {
        using var game = new LevelGame();
        var level = game.Start();
        // As the pump leaves it: the fuel in use and the timer off and away.
        level.Usefuel = true;
        level.useTimer = false;
        // Hidden here so that its return after the message is visible as a change.
        level.timepanel!.SetActive(false);
        // An objective still up goes with the fuel message.
        level.Objectstate = true;
        level.ObjectivePanel!.SetActive(true);
        level.GasFullStop();
        Assert.True(level.Gasfull!.ActiveSelf);
        Assert.True(level.Blackpanel!.ActiveSelf);
        Assert.False(level.MainCamera!.GetComponent<ChaseCamera>()!.Enabled);
        // By 1.9 s the first black cut has already cleared while the message is still up, so the
        // panel seen active after 2 s must be a second cut.
        game.Seconds(1.9);
        Assert.True(level.Gasfull.ActiveSelf);
        Assert.False(level.Blackpanel.ActiveSelf, "the black panel never cleared");
        game.Seconds(0.2);
        Assert.False(level.Gasfull.ActiveSelf);
        Assert.False(level.ObjectivePanel.ActiveSelf);
        Assert.False(level.Objectstate);
        Assert.True(level.Blackpanel.ActiveSelf, "no cut through black back to the road");
        Assert.False(level.MainCamera.GetComponent<Animator>()!.Enabled);
        Assert.False(level.Usefuel);
        // The fuel stop hands the level back to the clock: fuel use ends and the timer starts from
        // 120 s.
        Assert.Equal(120f, level.timer);
        Assert.True(game.Shown("TimePanel"), "the timer did not come back");
        Assert.True(level.MainCamera.GetComponent<ChaseCamera>()!.Enabled);
        var hand = level.Accelatorhand!;
        Assert.True(hand.ActiveSelf, "the hand points at the accelerator");
        // The hand appears when the message goes, at 2 s. The checks at about 4.9 s and 5.2 s
        // therefore bracket its end at 5 s.
        game.Seconds(2.8);
        Assert.True(hand.ActiveSelf, "the hand went before 3 s");
        game.Seconds(0.3);
        Assert.False(hand.ActiveSelf, "the hand stayed past 3 s");
    }

    [Fact]
    public void The_race_start_holds_the_timer_until_its_OK_releases_the_bus()
    {
        using var game = new LevelGame();
        var level = game.Start();
        // The bus is held by hand, so that its release by OK can be observed.
        game.Body.IsKinematic = true;
        var chase = level.MainCamera!.GetComponent<ChaseCamera>()!;
        var black = level.Blackpanel!;
        black.SetActive(true);
        // Lets the black panel fade part of the way. Without this, a restart from solid black
        // would look the same as a panel that was left alone.
        game.Frames(30);
        Assert.True(black.GetComponent<Image>()!.Color.A < 1, "the black panel never cleared");
        level.TrafficRacerMode();
        // Already up, the black panel starts over from black.
        Assert.True(black.ActiveSelf);
        Assert.Equal(1f, black.GetComponent<Image>()!.Color.A);
        Assert.False(chase.Enabled, "the chase view stayed on the race start");
        var left = level.timer;
        game.Frames(30);
        // Exact equality is intended: while PauseTime is on, not even a single frame may be taken
        // off the timer.
        Assert.Equal(left, level.timer);
        Assert.True(level.PauseTime);
        Assert.True(level.Gasfull!.ActiveSelf);
        level.trafficRacer_OkBtn();
        Assert.True(chase.Enabled, "OK did not give the chase view back");
        game.Frames(30);
        Assert.True(level.timer < left);
        Assert.False(level.PauseTime);
        Assert.False(level.Gasfull.ActiveSelf);
        // Thirty frames after OK the black panel has to be gone as well, leaving the road in view.
        Assert.False(level.Blackpanel!.ActiveSelf);
        Assert.False(game.Body.IsKinematic);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Flight_hands_the_bus_to_the_flight_controls_and_landing_gives_it_back(int controls, bool wheelAfter)
    {
        using var game = new LevelGame();
        // The stored control choice decides what landing restores: only choice 1 brings the
        // steering wheel back, while 0 and 2 leave it hidden.
        game.Set("Controls", controls);
        var level = game.Load();
        var bus = level.bus!;
        // The flight parts are added before the set-up frame and switched off, so a part found
        // enabled later was enabled by FlyingBus.
        level.flightscript = bus.AddComponent<FlightController>();
        level.flightscript.Enabled = false;
        level.playerscript = bus.AddComponent<FlightInput>();
        level.playerscript.Enabled = false;
        bus.AddComponent<Animator>();
        var flying = game.Host.ActiveScene.CreateObject("FlyingControls");
        level.FlyingControls = flying;
        flying.SetActive(false);
        var land = level.LandButton = game.Host.ActiveScene.CreateObject("LandButton");
        var slider = game.Host.ActiveScene.CreateObject("Slider");
        slider.AddComponent<Slider>();
        slider.SetActive(false);
        level.Slider = slider;
        game.Frames(1);
        var gas = level.GasBtn!.GetComponent<VehicleUIController>()!;
        // The accelerator is pressed at take-off. FlyingBus has to release it, because the driving
        // controls are then hidden and the press would otherwise remain.
        gas.PointerDown();

        level.FlyingBus();
        Assert.True(level.FlymodeOn);
        Assert.True(level.flightscript.Enabled);
        Assert.True(level.flightscript.StartFlight);
        Assert.True(level.playerscript.Enabled);
        Assert.False(gas.IsPressed);
        // Driving and flying each have their own controller and camera script. Take-off turns the
        // driving pair off and the flying pair on, and landing must reverse both.
        Assert.False(level.vehicle_controller!.Enabled);
        Assert.False(level.chasecamera_script!.Enabled);
        Assert.True(level.smoothcamscript!.Enabled);
        Assert.Same(bus.Transform, level.smoothcamscript.Target);
        Assert.Equal((14f, 4.6f), (level.smoothcamscript.Distance, level.smoothcamscript.Height));
        // The camera sees as far as 250 in flight and goes back to 120 after landing.
        Assert.Equal(250f, level.MainCamera!.GetComponent<Camera>()!.FarClipPlane);
        Assert.True(bus.GetComponent<Animator>()!.GetBool("OpenWings"));
        Assert.True(flying.ActiveSelf);
        Assert.True(slider.ActiveSelf);
        Assert.Equal(12f, slider.GetComponent<Slider>()!.MaxValue);
        Assert.False(level.MobileDriveControls!.ActiveSelf);
        // The bus's first child holds the wheels, which are hidden at take-off and return after 4
        // s, as the checks at 3.9 s and 4.1 s show.
        Assert.False(bus.Children[0].ActiveSelf);
        Assert.False(level.Controls!.SteeringWheel!.ActiveSelf);
        Assert.True(level.LeftFlame!.ActiveSelf);
        Assert.True(level.RightFlame!.ActiveSelf);
        game.Seconds(3.9);
        Assert.False(bus.Children[0].ActiveSelf, "the wheels came back before 4 s");
        game.Seconds(0.2);
        Assert.True(bus.Children[0].ActiveSelf);

        // Pausing in flight hides the flying controls. Resuming must bring those back and not the
        // driving controls, so ResumeButton has to take the flight mode into account.
        level.pauseButton();
        Assert.False(flying.ActiveSelf);
        Assert.False(level.MobileDriveControls.ActiveSelf);
        level.ResumeButton();
        Assert.True(flying.ActiveSelf);
        Assert.False(level.MobileDriveControls.ActiveSelf);

        // From here the checks mirror those made after take-off, since each change has to be
        // undone for the bus to be drivable again.
        level.LandBus();
        Assert.False(land.ActiveSelf, "the land button stayed after landing");
        Assert.False(level.FlymodeOn);
        Assert.False(level.flightscript.Enabled);
        Assert.False(level.playerscript.Enabled);
        Assert.False(flying.ActiveSelf);
        Assert.False(slider.ActiveSelf);
        Assert.True(level.vehicle_controller.Enabled);
        Assert.True(level.chasecamera_script.Enabled);
        Assert.True(level.MobileDriveControls.ActiveSelf);
        Assert.False(level.smoothcamscript.Enabled);
        Assert.False(bus.GetComponent<Animator>()!.GetBool("OpenWings"));
        Assert.Equal(120f, level.MainCamera.GetComponent<Camera>()!.FarClipPlane);
        Assert.Equal(wheelAfter, level.Controls.SteeringWheel.ActiveSelf);
        Assert.False(level.LeftFlame.ActiveSelf);
        Assert.False(level.RightFlame.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flight_view_follows_the_bus_of_the_level_s_own_list(bool passengerBuses)
    {
        using var game = new LevelGame();
        var level = game.Start();
        var scene = game.Host.ActiveScene;
        var passenger = scene.CreateObject("Passenger Bus");
        var school = scene.CreateObject("School Bus");
        // Entry 0 is kept and a new object goes in at index 1, the current bus. Each list gets a
        // different object, so the target shows which list was used.
        level.Passenger_Buses = [level.Passenger_Buses[0], passenger];
        level.School_Buses = [level.School_Buses[0], school];
        // Chooses the list: true makes the camera follow the passenger bus, false the school bus.
        level.Pass_Bus = passengerBuses;
        level.FlyingBus();
        Assert.Same((passengerBuses ? passenger : school).Transform, level.smoothcamscript!.Target);
    }

    [Fact]
    public void Picking_up_a_broken_bus_reveals_the_next_mark_and_dropping_it_at_the_last_stop_completes_2_seconds_later()
    {
        using var game = new LevelGame();
        var level = game.Load();
        var scene = game.Host.ActiveScene;
        var carried = scene.CreateObject("Carried Bus", level.bus);
        var standing = scene.CreateObject("Broken Bus");
        var hook = scene.CreateObject("Hook");
        hook.SetActive(false);
        var button = scene.CreateObject("Tow Button");
        // The carried bus must be known to the GameController before the set-up frame, which hides
        // it on a level that starts without a load.
        level.bus!.GetComponent<GameController>()!._Towbus = carried;
        (level.towingmodeon, level.Towbus_model, level.hook_model, level.BusTowPickButton) = (true, standing, hook, button);
        game.Frames(1);
        Assert.False(carried.ActiveSelf);

        // Picking up exchanges the two models: the standing bus goes, and the carried one appears
        // together with the hook. It also moves the route on to the next mark.
        level.PickTowingBus();
        Assert.True(carried.ActiveSelf);
        Assert.True(hook.ActiveSelf);
        Assert.False(standing.ActiveSelf);
        Assert.False(button.ActiveSelf);
        Assert.True(level.bussmarks[1].ActiveSelf);
        Assert.False(level.bussmarks[0].ActiveSelf);

        // Puts the route at its last stop without driving there, which is the situation in which a
        // drop ends the mission.
        game.Bus.CurrentBusstopno = game.Bus.LastBusstopNumber;
        // The pick-up hid the button. It is shown again so that its hiding by the drop can be
        // seen.
        button.SetActive(true);
        level.DropTowingBus();
        Assert.False(carried.ActiveSelf);
        Assert.False(hook.ActiveSelf);
        Assert.False(button.ActiveSelf);
        Assert.True(standing.ActiveSelf);
        // This flag is set at once, while MissionComplete follows 2 s later, so for that time the
        // two disagree.
        Assert.True(GameController.onetimebool);
        game.Seconds(1.9);
        Assert.False(level.MissionComplete);
        game.Seconds(0.2);
        Assert.True(level.MissionComplete);
    }

    [Fact]
    public void A_drop_level_starts_with_the_broken_bus_on_the_hook()
    {
        using var game = new LevelGame();
        var level = game.Load();
        var carried = game.Host.ActiveScene.CreateObject("Carried Bus", level.bus);
        // Hidden before the set-up, so the set-up itself has to show it. With DropTowLevel set it
        // does the opposite of what it does on a pick-up level, where the carried bus is hidden.
        carried.SetActive(false);
        level.bus!.GetComponent<GameController>()!._Towbus = carried;
        (level.towingmodeon, level.DropTowLevel) = (true, true);
        game.Frames(1);
        Assert.True(carried.ActiveSelf);
    }
}
