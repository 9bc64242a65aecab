using System.Numerics;
using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Route;

namespace Busline.Game.Tests.Route;

/// <summary>The racer stop, fuel pump and race start, the results and their events, the edge, towing, flying and traffic.</summary>
public class SubModeTriggerTests
{
    sealed class Touch : Component
    {
        public bool Hit;

        protected override void OnCollisionEnter(Collision collision) => Hit = true;
    }

    [Fact]
    public void The_racer_stop_serves_as_a_stop_tells_the_ai_bus_and_completes_7_seconds_on()
    {
        using var route = new RouteScene();
        route.Level.AiMode = true;
        route.Level.bussmarks[0].Tag = "RacerStop";
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        Assert.True(route.Bus.PickJob);
        Assert.True(route.Level.Playerbus);
        Assert.True(GameController.onetimebool);
        Assert.False(route.Level.bussmarks[0].ActiveSelf);
        route.Game.Seconds(1.1);
        Assert.True(route.DoorsOpen);
        route.Game.Seconds(5.6);
        Assert.False(route.Level.MissionComplete);
        route.Game.Seconds(0.5);
        Assert.True(route.Level.MissionComplete);
    }

    [Theory]
    // In a race only the racer stop counts; out of a race the racer stop is nothing.
    [InlineData(true, "fuelpump", "Pump")]
    [InlineData(true, "trafficrace", "Race Start")]
    [InlineData(true, "collider", "Blocked")]
    [InlineData(true, "collider", "edge")]
    [InlineData(false, "RacerStop", GameController.StopMarkName)]
    public void A_zone_meant_for_the_other_kind_of_level_does_nothing(bool race, string tag, string name)
    {
        using var route = new RouteScene();
        var level = route.Level;
        level.AiMode = race;
        var zone = level.bussmarks[0];
        (zone.Tag, zone.Name) = (tag, name);
        route.Place(route.MarkAt(0));
        route.Game.Seconds(1.5);
        Assert.True(zone.ActiveSelf, "the zone was used up");
        Assert.False(route.Body.IsKinematic, "the bus was held");
        Assert.False(level.Gasfull!.ActiveSelf, "a sub-mode message came up");
        Assert.Equal("", route.Bus.message!.Text);
        Assert.False(level.MissionFailed, "the level failed");
        Assert.False(route.Bus.PickJob, "the racer stop was taken");
        Assert.False(GameController.onetimebool, "the level is ending");
    }

    [Fact]
    public void The_broken_bus_notice_shows_while_the_bus_is_in_its_zone_and_goes_when_it_leaves()
    {
        using var route = new RouteScene();
        var notice = route.Level.BrokenMsgPanel = route.Game.Host.ActiveScene.CreateObject("BrokenMsgPanel");
        notice.SetActive(false);
        var zone = route.Volume("BrokenBusMsg", "Broken Bus Notice", route.Bus.Transform.Position);
        route.Game.Frames(4);
        Assert.True(notice.ActiveSelf, "no notice in the zone");
        zone.Transform.Position += new Vector3(0, 0, 100);
        route.Game.Frames(4);
        Assert.False(notice.ActiveSelf, "the notice stayed after leaving the zone");
    }

    [Theory]
    [InlineData("fuelpump")]
    [InlineData("trafficrace")]
    public void A_fuel_pump_or_race_start_advances_the_marks_holds_the_bus_and_opens_its_panel(string tag)
    {
        using var route = new RouteScene();
        var level = route.Level;
        level.FuelPanel!.SetActive(true);
        var volume = level.bussmarks[0];
        volume.Tag = tag;
        route.Place(route.MarkAt(0));
        route.Game.Frames(4);
        Assert.False(level.FuelPanel.ActiveSelf);
        Assert.False(volume.ActiveSelf);
        Assert.True(level.bussmarks[1].ActiveSelf);
        Assert.True(level.Gasfull!.ActiveSelf);
        Assert.True(route.Body.IsKinematic);
        Assert.False(route.DoorsOpen);
        if (tag == "fuelpump")
        {
            Assert.False(level.useTimer);
            Assert.False(level.usetime);
            Assert.False(level.TimeShow!.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.True(level.PauseTime);
            Assert.True(level.useTimer);
        }
    }

    [Fact]
    public void Each_result_sends_its_first_attempt_event_once_per_device_and_its_overall_event_once_per_run()
    {
        using var route = new RouteScene();
        var bus = route.Bus;
        bus.MissionFail();
        bus.MissionFail();
        bus.MissionComplete();
        bus.MissionComplete();
        Assert.Equal(["start_TestRoute", "fail_TestRoute_1stattempt", "fail_TestRoute_overall", "clear_TestRoute_overall"], route.Events);
        Assert.Equal(1, route.Game.Get("FirstAttemptTestRoute"));
        Assert.True(route.Level.MissionFailed);
        Assert.True(route.Level.MissionComplete);

        // A new run of the level on the same device: no first attempt any more.
        Scenes.Load("TestRoute");
        route.Game.Frames(2);
        route.Bus.MissionComplete();
        route.Bus.MissionFailCrashed();
        route.Bus.MissionFailCrashed();
        Assert.Equal(["clear_TestRoute_overall", "MissionFailed_TestRoute", "MissionFailed_TestRoute"], route.Events.Skip(5));
    }

    [Fact]
    public void Standing_at_the_map_edge_fails_once_a_second_after_entering()
    {
        using var route = new RouteScene();
        route.Volume("collider", "edge", route.Bus.Transform.Position);
        route.Game.Seconds(0.9);
        Assert.False(route.Level.MissionFailed);
        Assert.False(route.Game.Shown("MissonFailedPanel"));
        route.Game.Seconds(3);
        Assert.True(route.Game.Shown("MissonFailedPanel"));
        Assert.Equal(1, route.Count("fail_TestRoute_overall"));
        Assert.Equal(1, route.Count("fail_TestRoute_1stattempt"));
    }

    [Fact]
    public void The_road_blocked_zone_shows_its_message_while_the_bus_is_inside()
    {
        using var route = new RouteScene();
        var zone = route.Volume("collider", "Blocked", route.Bus.Transform.Position);
        var plate = route.Game.Find("MessagePlate").GetComponent<Image>()!;
        route.Game.Frames(4);
        Assert.Equal(GameController.RoadBlockedEnglish, route.Bus.message!.Text);
        Assert.True(plate.Enabled, "no plate behind the message");
        zone.Transform.Position += new Vector3(0, 0, 100);
        route.Game.Frames(4);
        Assert.Equal("", route.Bus.message.Text);
        Assert.False(plate.Enabled, "the plate stayed with nothing to read");
    }

    [Fact]
    public void A_pick_up_waits_while_the_bus_is_inside_a_wrong_way_zone_and_then_hooks_the_broken_bus()
    {
        using var route = new RouteScene(beforeFirstFrame: level => level.towingmodeon = true);
        var bus = route.Bus;
        Assert.False(bus._Towbus!.ActiveSelf);
        var here = bus.Transform.Position;
        route.Volume("picktowbus", "Pick Up", here);
        var wrong = route.Volume("wrong", "Wrong Way", here);
        route.Game.Seconds(2);
        Assert.False(bus.Towingbus);
        Assert.False(bus.TowDone);
        Assert.False(bus._Towbus.ActiveSelf);
        Assert.Single(bus.colliders);

        wrong.Transform.Position += new Vector3(0, 0, 200);
        route.Game.Seconds(0.5);
        Assert.Empty(bus.colliders);
        Assert.True(bus.TowDone);
        Assert.True(bus._Towbus.ActiveSelf);
        Assert.True(route.Level.hook_model!.ActiveSelf);
        Assert.True(route.Level.bussmarks[1].ActiveSelf, "the pick-up reveals the next mark");
        // Standing on in the zone picks nothing up again.
        route.Game.Seconds(1);
        Assert.True(route.Level.bussmarks[1].ActiveSelf);
        Assert.False(route.Level.bussmarks[2].ActiveSelf, "picked up twice");
        // Still slow in the zone: the view stays on the pick-up view.
        var follow = route.Level.smoothcamscript!;
        Assert.True(follow.Enabled);
        Assert.True(follow.Target == bus.BusstopCamera!.Transform);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2f, true)]
    [InlineData(2.1f, false)]
    [InlineData(8f, false)]
    public void After_the_pick_up_the_view_stays_on_the_pick_up_view_until_the_bus_goes_faster_than_2_kmh_in_the_zone(float kmh, bool stays)
    {
        using var route = new RouteScene(beforeFirstFrame: level => level.towingmodeon = true);
        var bus = route.Bus;
        var follow = route.Level.smoothcamscript!;
        var chase = route.Level.chasecamera_script!;
        route.Volume("picktowbus", "Pick Up", bus.Transform.Position, size: 30);
        Assert.True(route.Until(() => bus.TowDone, 2), "no pick-up");
        Assert.True(follow.Enabled);
        // The pick-up view leaves the chase camera on under the follow camera; off here, so that its return shows.
        chase.Enabled = false;

        // Still well inside the zone after a second.
        route.Roll(kmh, 1);

        Assert.Equal(stays, follow.Enabled);
        Assert.Equal(!stays, chase.Enabled);
        Assert.Same(stays ? bus.BusstopCamera!.Transform : bus.camCurrentPosition, follow.Target);
        Assert.Equal(stays, bus.Towingbus);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.1f, false)]
    public void A_drop_zone_takes_a_bus_at_2_kmh_or_less_and_lets_a_faster_one_roll_through(float kmh, bool taken)
    {
        using var route = new RouteScene(beforeFirstFrame: level => (level.towingmodeon, level.DropTowLevel) = (true, true));
        var bus = route.Bus;
        route.Level.chasecamera_script!.Enabled = false;
        route.Volume("droptowbus", "Drop", bus.Transform.Position, size: 30);
        route.Roll(kmh, 0.5);
        Assert.Equal(taken, bus.UnTowingbus);
        Assert.Equal(taken, route.Level.Onbusstop);
        Assert.Equal(taken, route.Level.smoothcamscript!.Enabled);
        Assert.Equal(!taken, route.Level.chasecamera_script.Enabled);
    }

    [Fact]
    public void A_drop_at_the_last_stop_holds_the_bus_unhooks_the_broken_bus_and_completes_2_seconds_later()
    {
        using var route = new RouteScene(beforeFirstFrame: level => (level.towingmodeon, level.DropTowLevel) = (true, true));
        var bus = route.Bus;
        Assert.True(bus._Towbus!.ActiveSelf);
        bus.CurrentBusstopno = bus.LastBusstopNumber;
        route.Volume("droptowbus", "Drop", bus.Transform.Position);
        route.Game.Frames(6);
        Assert.True(route.Body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezePositionX, route.Body.Constraints & RigidbodyConstraints.FreezePositionX);
        Assert.True(bus.TowDone);
        Assert.False(bus._Towbus.ActiveSelf);
        Assert.True(GameController.onetimebool);
        route.Game.Seconds(2.1);
        Assert.True(route.Level.MissionComplete);
        Assert.True(route.Body.IsKinematic, "nothing lets the bus go after a drop");
    }

    [Theory]
    [InlineData("picktowbus", false, GameController.TowHeadingEnglish, false)]
    [InlineData("picktowbus", true, GameController.WrongHeadingChinese, false)]
    [InlineData("droptowbus", false, GameController.TowHeadingEnglish, true)]
    [InlineData("droptowbus", true, GameController.WrongHeadingChinese, false)]
    public void Stopping_in_a_tow_zone_turned_50_degrees_tells_the_player_and_tows_nothing(string zone, bool chinese, string expected, bool atStop)
    {
        using var route = new RouteScene(chinese);
        var bus = route.Bus;
        route.Volume(zone, "Tow Zone", bus.Transform.Position, heading: 50);
        route.Game.Seconds(1);
        Assert.Equal(expected, bus.message!.Text);
        Assert.Equal(atStop, route.Level.Onbusstop);
        Assert.False(bus.TowDone);
        Assert.Equal(zone == "droptowbus", route.Body.IsKinematic);
    }

    [Fact]
    public void Checkpoints_advance_one_per_volume_and_stay_on_the_last()
    {
        using var route = new RouteScene();
        var scene = route.Game.Host.ActiveScene;
        var points = new[] { scene.CreateObject("CP 0"), scene.CreateObject("CP 1"), scene.CreateObject("CP 2") };
        points[1].SetActive(false);
        points[2].SetActive(false);
        route.Level.FlyingCheck_Pionts = points;
        var volume = route.Volume("FlyCheckPiont", "Checkpoint", route.Bus.Transform.Position);
        bool[][] expected = [[false, true, false], [false, false, true], [false, false, false], [false, false, false]];
        int[] counters = [1, 2, 2, 2];
        for (var pass = 0; pass < expected.Length; pass++)
        {
            route.Game.Frames(3);
            Assert.Equal(expected[pass], points.Select(p => p.ActiveSelf).ToArray());
            Assert.Equal(counters[pass], route.Bus.FlyCheckpoint);
            volume.SetActive(false);
            route.Game.Frames(2);
            volume.SetActive(true);
        }
    }

    [Fact]
    public void The_fly_trigger_takes_off_and_the_land_trigger_lands_2_seconds_after_each()
    {
        using var route = new RouteScene();
        var level = route.Level;
        var scene = route.Game.Host.ActiveScene;
        level.FlyingButton = scene.CreateObject("FlyingButton");
        level.LandButton = scene.CreateObject("LandButton");
        level.FlyingButton.SetActive(false);
        level.LandButton.SetActive(false);
        var slider = scene.CreateObject("Flight Slider").AddComponent<Slider>();
        slider.MaxValue = 12;
        level.flightscript!.SpeedSlider = slider;
        var here = route.Bus.Transform.Position;
        level.FlyingCheck_Pionts = [scene.CreateObject("CP 0"), scene.CreateObject("CP 1"), scene.CreateObject("CP 2")];

        var fly = route.Volume("FlyTrigger", "Take Off", here);
        route.Game.Frames(3);
        Assert.True(level.FlyingButton.ActiveSelf);
        Assert.Equal(1, route.Bus.FlyCheckpoint);
        route.Game.Seconds(1.8);
        Assert.False(level.FlymodeOn);
        route.Game.Seconds(0.3);
        Assert.True(level.FlymodeOn);
        Assert.True(level.flightscript.Enabled);
        Assert.True(level.LeftFlame!.ActiveSelf);
        Assert.False(level.FlyingButton.ActiveSelf);
        Assert.True(route.Animator.GetBool("OpenWings"));
        fly.SetActive(false);

        route.Volume("LandTrigger", "Landing", route.Bus.Transform.Position);
        route.Game.Frames(3);
        Assert.Equal(5, slider.Value);
        Assert.Equal(2, route.Bus.FlyCheckpoint);
        Assert.True(level.LandButton.ActiveSelf);
        route.Game.Seconds(2.1);
        Assert.False(level.FlymodeOn);
        Assert.False(level.LandButton.ActiveSelf);
        Assert.False(level.LeftFlame.ActiveSelf);
        Assert.False(route.Animator.GetBool("OpenWings"));
    }

    [Fact]
    public void A_traffic_car_the_bus_touches_vanishes_2_seconds_later()
    {
        using var route = new RouteScene();
        var bus = route.Bus.Transform;
        var car = route.Game.Host.ActiveScene.CreateObject("Traffic Car");
        car.Tag = "AiTraffic";
        car.Transform.Position = bus.Position + bus.Forward * 7.5f + new Vector3(0, 1, 0);
        car.AddComponent<RigidBody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
        var touch = car.AddComponent<Touch>();
        route.Keyboard.Up = true;
        Assert.True(route.Until(() => touch.Hit, 3), "the bus never touched the car");
        route.Keyboard.Up = false;
        route.Game.Seconds(1.8);
        Assert.True(car.ActiveSelf);
        route.Game.Seconds(0.3);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, route.Bus.TrafficHits);
    }
}
