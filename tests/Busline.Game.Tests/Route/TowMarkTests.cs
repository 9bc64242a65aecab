using System.Numerics;
using Busline.Engine;
using Busline.Game.Route;

namespace Busline.Game.Tests.Route;

/// <summary>A tow zone that is a mark in the middle of the route: the route goes on from it after the tow.</summary>
public class TowMarkTests
{
    /// <summary>The test route with a tow zone put in as its second mark, the first stop served and the zone shown.</summary>
    static (RouteScene Route, SceneObject Zone) ZoneAfterFirstStop(string tag, bool drop)
    {
        SceneObject? zone = null;
        var route = new RouteScene(beforeFirstFrame: level =>
        {
            (level.towingmodeon, level.DropTowLevel) = (true, drop);
            zone = level.SceneObject.Scene.CreateObject("Tow Zone");
            zone.Tag = tag;
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8, 6, 16);
            box.Center = new Vector3(0, 3, 0);
            level.bussmarks.Insert(1, zone);
        });
        zone!.Transform.Position = route.Bus.Transform.Position;
        // Stop 0 served: its door cycle retires it and shows the zone; the bus keeps stop 0 as its number.
        route.Level.ActivateNextBusstop(0);
        Assert.Equal(0, route.Bus.CurrentBusstopno);
        return (route, zone);
    }

    [Theory]
    [InlineData("picktowbus", false)]
    [InlineData("droptowbus", true)]
    public void After_the_tow_the_next_mark_shows_and_the_bus_drives_on_with_the_chase_view(string tag, bool drop)
    {
        var (route, zone) = ZoneAfterFirstStop(tag, drop);
        using var _ = route;
        var level = route.Level;
        Assert.True(route.Until(() => route.Bus.TowDone, 2), "no tow");
        Assert.Equal(drop, !route.Bus._Towbus!.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.True(level.bussmarks[2].ActiveSelf, "the mark after the zone is not shown");
        Assert.False(level.bussmarks[1].ActiveSelf);
        Assert.Equal(1, route.Bus.CurrentBusstopno);
        Assert.False(GameController.onetimebool);
        Assert.False(level.MissionComplete);
        route.Game.Frames(2);
        Assert.False(route.Body.IsKinematic, "the bus is still held after the tow");
        // The tow view stays while the bus stands, and gives way to the chase camera once it drives off.
        Assert.True(level.smoothcamscript!.Enabled);
        route.Keyboard.Up = true;
        var at = route.Bus.Transform.Position;
        Assert.True(route.Until(() => Vector3.Distance(at, route.Bus.Transform.Position) > 5, 6), "the bus did not drive on");
        Assert.True(level.chasecamera_script!.Enabled);
        Assert.False(level.smoothcamscript.Enabled);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.1f, false)]
    public void The_tow_view_at_a_retired_zone_gives_way_to_the_chase_camera_once_the_bus_goes_faster_than_2_kmh(float kmh, bool stays)
    {
        var (route, zone) = ZoneAfterFirstStop("picktowbus", drop: false);
        using var _ = route;
        var follow = route.Level.smoothcamscript!;
        Assert.True(route.Until(() => route.Bus.TowDone, 2), "no tow");
        Assert.False(zone.ActiveSelf);
        route.Level.chasecamera_script!.Enabled = false;

        route.Roll(kmh, 0.5);
        Assert.Equal(stays, follow.Enabled);
        Assert.Equal(!stays, route.Level.chasecamera_script.Enabled);
    }
}
