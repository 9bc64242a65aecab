using System.Numerics;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Content;

public class AutopilotTests
{
    static GameHost Host(SceneCatalogue catalogue, AutopilotSystem system)
    {
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, ResetStatics = GameStatics.Reset });
        host.AddSystem(system);
        return host;
    }

    [Fact]
    public void The_bus_stops_behind_a_car_in_its_lane_and_drives_on_when_it_is_gone()
    {
        var catalogue = GameCatalogue.Create();
        catalogue.Add("Blocked Lane", SceneKind.Level, scene =>
        {
            var data = LevelFile.Load(LevelFile.PathOf("Level1"));
            LevelBuilder.Build(scene, data);
            // A car standing in the bus's lane 50 m on: no path, so it stays where it is.
            var start = new CityLayout(data).Place(data.Start!);
            var car = TrafficCarModels.CreateCar(scene, "Parked Car", TrafficCarKind.Van, null, start.Position + start.Direction * 50);
            car.Transform.Rotation = Angles.LookRotation(start.Direction, Vector3.UnitY);
        });
        var system = new AutopilotSystem();
        using var host = Host(catalogue, system);
        Assert.True(host.Start("Blocked Lane"));
        host.RunFrames(60 * 10);
        var bus = Scenes.FindWithTag("Player")!;
        var parked = Scenes.Find("Parked Car")!;
        var gap = Vector3.Distance(bus.Transform.Position, parked.Transform.Position);
        Assert.InRange(gap, 8.5f, 20f);
        Assert.True(bus.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f, $"still moving at {bus.GetComponent<RigidBody>()!.Velocity} with {gap} m to go, braking for {system.Current!.BrakingFor?.Name}, kinematic {bus.GetComponent<RigidBody>()!.IsKinematic}, hand {system.Current.Handbrake} thr {system.Current.Throttle}");
        Assert.Same(parked, system.Current!.BrakingFor);
        Assert.Equal(0f, system.Current.Throttle);

        parked.SetActive(false);
        var before = bus.Transform.Position;
        host.RunFrames(60 * 3);
        Assert.True(Vector3.Distance(before, bus.Transform.Position) > 5f, "the bus did not drive on");
        Assert.Null(system.Current.BrakingFor);
    }

    [Fact]
    public void The_route_is_guided_to_its_end_and_the_demo_presses_next_after_the_completion_panel()
    {
        var system = new AutopilotSystem { NextAfterCompletion = 2f };
        using var host = Host(GameCatalogue.Create(), system);
        Assert.True(host.Start("Level1"));
        host.RunFrames(1);
        for (var s = 0; s < 200 && !InGameManagerScript.instance!.MissionComplete; s++) host.RunFrames(60);
        Assert.True(InGameManagerScript.instance!.MissionComplete);
        // The guidance arrow led through every point of the route and put itself away at the last.
        var arrow = Scenes.Find("Guidance Arrow", includeInactive: true)!;
        Assert.False(arrow.ActiveSelf);
        for (var s = 0; s < 10 && host.ActiveScene.Name == "Level1"; s++) host.RunFrames(60);
        // Level1's Next leads back to the menu's level selection, where the demo picks Level2 and drives it in turn.
        Assert.Equal(GameCatalogue.MainMenu, host.ActiveScene.Name);
        for (var s = 0; s < 10 && host.ActiveScene.Name != "Level2"; s++) host.RunFrames(60);
        Assert.Equal("Level2", host.ActiveScene.Name);
        host.RunFrames(60 * 3);
        Assert.NotNull(system.Current);
        Assert.Same(InGameManagerScript.instance!.bus, system.Current!.SceneObject);
    }
}
