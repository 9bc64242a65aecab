using System.Numerics;
using Busline.Engine;
using Busline.Game.Content.Prefabs;
using Busline.Game.Route;

namespace Busline.Game.Tests.Route;

public class PassengerTests
{
    [Fact]
    public void A_boarding_walker_is_counted_at_the_entrance_and_becomes_a_seated_figure_at_point2()
    {
        using var route = new RouteScene();
        var walker = route.Stop(0).Passengers[0];
        var control = walker.GetComponent<characterControll>()!;
        var seat = route.Bus.passengers[control.passengerNo];
        route.Place(route.MarkAt(0));
        route.UntilHeld();
        route.Game.Seconds(1.3);
        Assert.True(control.locomotion);
        Assert.True(walker.GetComponent<Engine.Animation.Animator>()!.GetBool(characterControll.WalkParameter));

        // Counted when it passes the door, before it reaches a seat.
        Assert.True(route.Until(() => control.currentWaypoint == 2, 8), "the walker never passed the door");
        Assert.True(route.Bus.TotalCurrentPassengersOnBus >= 1);
        Assert.True(walker.ActiveSelf);
        Assert.False(seat.ActiveSelf);
        Assert.True(route.Until(() => !walker.ActiveSelf, 3), "the walker never reached a seat");
        Assert.Equal(3, control.currentWaypoint);
        Assert.True(seat.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_alighting_walker_appears_inside_and_is_gone_at_point4_or_4_seconds_after_the_exit(bool point4There)
    {
        using var route = new RouteScene();
        var level = route.Level;
        level.ActivateNextBusstop(0);
        var walker = route.Stop(1).Passengers[0];
        var control = walker.GetComponent<characterControll>()!;
        var seat = route.Bus.passengers[control.passengerNo];
        seat.SetActive(true);
        if (!point4There) route.Game.Find("point4").SetActive(false);
        Assert.False(walker.ActiveSelf);

        route.Place(route.MarkAt(1));
        route.UntilHeld();
        Assert.True(route.Until(() => walker.ActiveSelf, 2), "the walker was never shown");
        var inside = route.Bus.Transform.TransformPoint(PlayerBusPrefab.WayPoints[characterControll.AlightWaypoint]);
        Assert.True(Vector3.Distance(inside, walker.Transform.Position) < 0.1f, $"shown at {walker.Transform.Position}, not {inside}");
        Assert.False(seat.ActiveSelf);
        // Started in the frame it was shown, before its own first frame.
        Assert.True(control.locomotion);
        Assert.True(walker.GetComponent<Engine.Animation.Animator>()!.GetBool(characterControll.WalkParameter));

        Assert.True(route.Until(() => control.currentWaypoint == characterControll.AlightWaypoint + 3, 8), "the walker never left by the exit");
        var exitAt = route.Game.Host.Clock.GameTime;
        Assert.True(route.Until(() => !walker.ActiveSelf, 5));
        var after = route.Game.Host.Clock.GameTime - exitAt;
        if (point4There) Assert.True(after < 3.5, $"gone {after} s after the exit");
        else Assert.InRange(after, 3.9, 4.1);
    }

    [Fact]
    public void A_walker_ignores_volumes_of_other_names_and_tags()
    {
        using var route = new RouteScene();
        var walker = route.Stop(0).Passengers[0];
        var control = walker.GetComponent<characterControll>()!;
        route.Game.Seconds(1.2);
        var at = walker.Transform.Position;
        route.Volume("collider", "Blocked", at, size: 3);
        route.Volume("triggerdetector", "point1", at, size: 3);
        route.Game.Frames(5);
        Assert.Equal(0, control.currentWaypoint);
        Assert.True(walker.ActiveSelf);
    }

    [Theory]
    // Whether it walks, the waypoint it heads for (-1 before its first, 99 for just past its last), and whether it
    // turns to it.
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, -1, false)]
    [InlineData(true, 99, false)]
    public void A_walker_turns_toward_its_waypoint_only_while_walking_and_on_its_way(bool walking, int waypoint, bool turns)
    {
        characterControll? control = null;
        using var route = new RouteScene(beforeFirstFrame: level =>
        {
            control = level.bussmarks[0].GetComponent<busstop>()!.Passengers[0].GetComponent<characterControll>()!;
            control.currentWaypoint = waypoint == 99 ? control.Waypoint.Length : waypoint;
        });
        Assert.True(control!.Waypoint.Length > 1);
        Assert.Equal(waypoint == 0 ? control!.Waypoint[0] : null, control!.Target);
        var walker = control.Transform;
        // Facing away from its first waypoint.
        var away = Angles.LookRotation(walker.Position - control.Waypoint[0].Position, Vector3.UnitY);
        walker.Rotation = away;
        control.locomotion = walking;
        route.Game.Frames(3);
        Assert.Equal(turns, Quaternion.Dot(walker.Rotation, away) < 0.9999f);
        Assert.Equal(0, route.Game.Log.ErrorCount);
    }
}
