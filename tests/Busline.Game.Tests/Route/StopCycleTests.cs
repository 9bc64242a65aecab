using System.Numerics;
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Route;

public class StopCycleTests
{
    [Fact]
    public void Driven_into_a_stop_the_bus_is_held_opens_after_a_second_takes_three_passengers_on_and_drives_on()
    {
        using var route = new RouteScene();
        var level = route.Level;
        var bus = route.Bus;
        route.Keyboard.Up = true;
        var speed = 0f;
        for (var i = 0; i < 1200 && !route.Body.IsKinematic; i++)
        {
            speed = route.Body.Velocity.Length();
            route.Game.Frames(1);
        }
        Assert.True(route.Body.IsKinematic, "never caught by the first stop");
        Assert.True(speed > 5f, $"caught at only {speed} m/s");
        var caughtAt = bus.Transform.Position;
        Assert.True(level.Onbusstop);
        Assert.True(level.PauseTime);
        Assert.False(level.bussmarks[0].ActiveSelf);
        Assert.True(level.bussmarks[1].ActiveSelf);
        var follow = level.smoothcamscript!;
        Assert.True(follow.Enabled);
        Assert.True(follow.Target == bus.BusstopCamera!.Transform);
        Assert.False(level.chasecamera_script!.Enabled);

        var sound = level.MainCamera!.GetComponent<Engine.Audio.AudioSource>()!;
        var plays = sound.PlaySerial;
        Assert.True(bus.ConfettiCelebration!.ActiveSelf);
        route.Game.Seconds(0.9);
        Assert.False(route.DoorsOpen);
        route.Game.Seconds(0.2);
        Assert.True(route.DoorsOpen);
        Assert.Equal(plays + 1, sound.PlaySerial);
        Assert.NotNull(bus.busstopScript);

        // The doors close at the third pass through them; the bus stood still all along.
        Assert.True(route.Until(() => !route.DoorsOpen, 15), "the doors never closed");
        Assert.Equal(caughtAt.Z, bus.Transform.Position.Z, 0.01f);
        Assert.Equal(plays + 2, sound.PlaySerial);
        Assert.True(route.Until(() => !route.Body.IsKinematic, 4), "the bus was never let go");
        for (var seat = 0; seat < TestRoute.Boarding; seat++) Assert.True(bus.passengers[seat].ActiveSelf, $"seat {seat} is empty");
        Assert.All(route.Stop(0).Passengers, p => Assert.False(p.ActiveSelf));
        Assert.False(level.PauseTime);
        Assert.True(level.chasecamera_script.Enabled);
        Assert.False(follow.Enabled);

        route.Game.Seconds(3);
        Assert.False(bus.ConfettiCelebration.ActiveSelf);
        Assert.True(bus.Transform.Position.Z > caughtAt.Z + 8f, $"still at {bus.Transform.Position.Z}");
        Assert.Equal(0, route.Game.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 49f, 0f, false, "")]
    [InlineData(0f, 50f, 0f, false, GameController.WrongHeadingEnglish)]
    // Well past 50 degrees, so only the speed keeps the message away.
    [InlineData(0f, 60f, 6f, false, "")]
    [InlineData(0f, 49f, 0f, true, "")]
    [InlineData(0f, 50f, 0f, true, GameController.WrongHeadingChinese)]
    [InlineData(0f, 60f, 6f, true, "")]
    [InlineData(180f, 0f, 0f, false, GameController.WrongHeadingEnglish)]
    // Headings either side of south are 2 degrees apart, not 358.
    [InlineData(179f, -179f, 0f, false, "")]
    public void The_wrong_way_message_needs_a_bus_at_rest_turned_50_degrees_or_more_from_the_mark(float mark, float busHeading, float speed, bool chinese, string expected)
    {
        using var route = new RouteScene(chinese);
        route.Level.bussmarks[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, mark * Angles.Deg2Rad);
        route.Place(route.MarkAt(0), busHeading, speed);
        route.UntilHeld();
        Assert.Equal(expected, route.Bus.message!.Text);
        // In Chinese the wrong heading also clears the level's at-stop flag; the doors open all the same.
        Assert.Equal(!(chinese && expected != ""), route.Level.Onbusstop);
        route.Game.Seconds(1.1);
        Assert.True(route.DoorsOpen);
    }

    [Theory]
    // The stop, whether its walkers get on, and how long its marker stays once the bus is let go: the boarding
    // marker 3 s more, the alighting one goes at once.
    [InlineData(0, true, 3.0)]
    [InlineData(1, false, 0.0)]
    public void Walkers_start_a_quarter_second_apart_under_the_stops_marker_which_goes_after_the_bus_is_let_go(int stop, bool boarding, double markerStays)
    {
        using var route = new RouteScene();
        var bus = route.Bus;
        var clock = route.Game.Host.Clock;
        for (var i = 0; i < stop; i++) route.Level.ActivateNextBusstop(i);
        foreach (var seat in bus.passengers) seat.SetActive(!boarding);
        var marker = boarding ? bus.PickPoints! : bus.dropPoint!;
        var other = boarding ? bus.dropPoint! : bus.PickPoints!;
        var walkers = route.Stop(stop).Passengers.Select(p => p.GetComponent<characterControll>()!).ToArray();
        Assert.True(walkers.Length >= 2);

        route.Place(route.MarkAt(stop));
        route.UntilHeld();
        var held = clock.GameTime;
        var started = new double?[walkers.Length];
        double? shown = null;
        while (started.Any(t => t == null) && clock.GameTime < held + 3)
        {
            route.Game.Frames(1);
            for (var i = 0; i < walkers.Length; i++)
                if (started[i] == null && walkers[i].locomotion) started[i] = clock.GameTime - held;
            if (shown == null && marker.ActiveSelf) shown = clock.GameTime - held;
            Assert.False(other.ActiveSelf, $"{other.Name} shown at a stop where the walkers get {(boarding ? "on" : "off")}");
        }
        // The doors open 1 s after the hold; the first walker a quarter second later, each next one a quarter after that.
        Assert.All(started, t => Assert.NotNull(t));
        Assert.Equal(1.25, started[0]!.Value, 0.04);
        for (var i = 1; i < walkers.Length; i++) Assert.Equal(0.25, started[i]!.Value - started[i - 1]!.Value, 0.02);
        Assert.Equal(started[0], shown);

        Assert.True(route.Until(() => !route.Body.IsKinematic, 15), "the bus was never let go");
        var released = clock.GameTime;
        Assert.Same(bus.camCurrentPosition, route.Level.smoothcamscript!.Target);
        Assert.True(route.Game.DrivingControlsVisible, "the driving buttons stay hidden after a stop");
        if (markerStays > 0)
        {
            Assert.True(marker.ActiveSelf, "the marker went with the release");
            route.Game.Seconds(markerStays - 0.1);
            Assert.True(marker.ActiveSelf, $"the marker went before {markerStays} s");
            route.Game.Seconds(0.2);
        }
        Assert.False(marker.ActiveSelf, $"the marker stays {clock.GameTime - released:0.00} s after the release");
    }

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 5, false)]
    public void The_doors_close_at_the_stops_count_of_passes_even_with_walkers_still_on_their_way(int total, int passes, bool closes)
    {
        using var route = new RouteScene();
        route.Stop(0).TotalPassengers = total;
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        route.Game.Seconds(1.6);
        Assert.True(route.DoorsOpen);
        Assert.Equal(0, route.Bus.TotalCurrentPassengersOnBus);
        for (var i = 0; i < passes; i++) route.Bus.showButton();
        route.Game.Frames(1);
        Assert.Equal(!closes, route.DoorsOpen);
        Assert.Contains(route.Stop(0).Passengers, p => p.ActiveSelf && p.GetComponent<characterControll>()!.locomotion);
        Assert.Equal(closes ? 0 : passes, route.Bus.TotalCurrentPassengersOnBus);
    }

    [Fact]
    public void A_stop_without_walkers_stands_with_open_doors_until_its_count_of_passes_comes()
    {
        using var route = new RouteScene();
        var stop = route.Stop(0);
        foreach (var p in stop.Passengers) p.SetActive(false);
        stop.Passengers = [];
        stop.TotalPassengers = 2;
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        route.Game.Seconds(10);
        Assert.True(route.DoorsOpen);
        Assert.True(route.Body.IsKinematic);
        Assert.True(route.Level.PauseTime);
        Assert.False(route.Bus.PickPoints!.ActiveSelf);
        route.Bus.showButton();
        route.Bus.showButton();
        route.Game.Seconds(3.6);
        Assert.False(route.DoorsOpen);
        Assert.False(route.Body.IsKinematic);
        Assert.False(route.Level.PauseTime);
    }

    [Fact]
    public void The_confetti_of_a_stop_lasts_8_seconds_from_the_catch()
    {
        using var route = new RouteScene();
        var confetti = route.Bus.ConfettiCelebration!;
        Assert.False(confetti.ActiveSelf);
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        Assert.True(confetti.ActiveSelf, "no confetti at the catch");
        route.Game.Seconds(7.8);
        Assert.True(confetti.ActiveSelf, "the confetti went before 8 s");
        route.Game.Seconds(0.3);
        Assert.False(confetti.ActiveSelf, "the confetti stayed past 8 s");
    }

    [Fact]
    public void Leaving_the_mark_before_the_next_frame_clears_the_catch_and_nothing_opens()
    {
        using var route = new RouteScene();
        var host = route.Game.Host;
        var outside = route.Bus.Transform.Position;
        route.Bus.message!.Text = "cleared on leaving";
        route.Place(route.MarkAt(0));
        // The first step inside reports the entry; the catch comes with the steps that follow.
        host.RunFixedStep();
        host.RunFixedStep();
        Assert.True(route.Bus.OnBusstop);
        Assert.Same(route.Stop(0), route.Bus.busstopScript);
        route.Place(outside);
        host.RunFixedStep();
        Assert.False(route.Bus.OnBusstop);
        Assert.Null(route.Bus.busstopScript);
        Assert.Equal("", route.Bus.message.Text);

        route.Game.Seconds(2);
        Assert.False(route.Body.IsKinematic);
        Assert.False(route.DoorsOpen);
        Assert.False(route.Level.PauseTime);
        Assert.True(route.Level.bussmarks[0].ActiveSelf);
    }

    [Fact]
    public void Retiring_the_mark_ends_the_contact_without_a_leave_so_the_stop_and_its_message_stay()
    {
        using var route = new RouteScene();
        route.Bus.message!.Text = "kept";
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        route.Game.Seconds(0.5);
        Assert.False(route.Level.bussmarks[0].ActiveSelf);
        Assert.Same(route.Stop(0), route.Bus.busstopScript);
        Assert.Equal("kept", route.Bus.message.Text);
        route.Game.Seconds(0.6);
        Assert.True(route.DoorsOpen);
    }

    [Fact]
    public void After_the_last_stop_the_driving_buttons_stay_hidden_through_resume_and_continue_and_the_mission_completes_2_seconds_on()
    {
        using var route = new RouteScene();
        var level = route.Level;
        level.ActivateNextBusstop(0);
        level.ActivateNextBusstop(1);
        route.Bus.passengers[2].SetActive(true);
        route.Place(route.MarkAt(2));
        route.UntilHeld();
        Assert.Equal(route.Bus.LastBusstopNumber, route.Bus.CurrentBusstopno);
        Assert.True(route.Until(() => route.DoorsOpen, 2), "the doors never opened");
        Assert.True(route.Until(() => !route.DoorsOpen, 12), "the last passenger never got off");
        Assert.True(route.Until(() => !route.Body.IsKinematic, 4), "the bus was never let go");
        Assert.True(GameController.onetimebool);
        Assert.False(route.Game.DrivingControlsVisible);
        route.Game.Seconds(1.9);
        Assert.False(level.MissionComplete);
        route.Game.Seconds(0.2);
        Assert.True(level.MissionComplete);

        level.ResumeButton();
        route.Game.Frames(2);
        Assert.False(route.Game.DrivingControlsVisible);
        level.Continue();
        route.Game.Frames(2);
        Assert.False(route.Game.DrivingControlsVisible);
    }

    [Fact]
    public void The_final_mark_completes_at_once_without_doors_and_sends_its_events_once()
    {
        using var route = new RouteScene();
        var mark = route.Level.bussmarks[0];
        mark.Name = GameController.FinalMarkName;
        route.Place(route.MarkAt(0));
        route.Game.Frames(4);
        Assert.True(route.Level.MissionComplete);
        Assert.True(GameController.onetimebool);
        route.Game.Seconds(2);
        Assert.Equal(1, route.Count("clear_TestRoute_1stattempt"));
        Assert.Equal(1, route.Count("clear_TestRoute_overall"));
        Assert.False(route.DoorsOpen);
        Assert.False(route.Level.PauseTime);
        Assert.True(mark.ActiveSelf, "the final mark is not a stop and is never retired");
    }

    [Fact]
    public void With_the_guide_hand_on_the_hint_shows_over_the_accelerator_for_4_seconds_after_the_doors_close()
    {
        using var route = new RouteScene();
        route.Bus.Guide_hand = true;
        var stop = route.Stop(0);
        stop.TotalPassengers = 1;
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        route.Game.Seconds(1.2);
        route.Bus.showButton();
        route.Game.Seconds(3.4);
        Assert.False(route.Level.Accelatorhand!.ActiveSelf);
        route.Game.Seconds(0.2);
        Assert.True(route.Level.Accelatorhand.ActiveSelf);
        route.Game.Seconds(3.8);
        Assert.True(route.Level.Accelatorhand.ActiveSelf);
        route.Game.Seconds(0.3);
        Assert.False(route.Level.Accelatorhand.ActiveSelf);
    }

    [Theory]
    // Headings in any turn: the difference is taken the short way round, 0 to 180.
    [InlineData(-200f, 160f, 0f)]
    [InlineData(350f, -10f, 0f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(-190f, 0f, 170f)]
    [InlineData(540f, 0f, 180f)]
    public void Heading_differences_are_taken_the_short_way_round(float a, float b, float difference)
    {
        Assert.Equal(difference, GameController.HeadingDifference(a, b), 3);
        Assert.Equal(difference, GameController.HeadingDifference(b, a), 3);
    }

    [Fact]
    public void Passengers_carried_count_those_seated_at_the_start_and_a_seat_number_off_the_bus_is_ignored()
    {
        using var route = new RouteScene(beforeFirstFrame: level =>
        {
            var seats = level.gamescript!.passengers;
            seats[0].SetActive(true);
            seats[1].SetActive(true);
        });
        Assert.Equal(2, route.Bus.PassengersCarried);
        var seats = route.Bus.passengers;
        var shown = seats.Select(s => s.ActiveSelf).ToArray();
        route.Bus.passengerConfirmed(-1);
        route.Bus.passengerConfirmed(seats.Length);
        Assert.Equal(shown, seats.Select(s => s.ActiveSelf).ToArray());
        Assert.Equal(0, route.Game.Log.ErrorCount);
    }
}
