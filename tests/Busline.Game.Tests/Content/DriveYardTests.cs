using System.Numerics;
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Inputs;
using Busline.Engine.Logging;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content;
using Busline.Game.Content.Demo;

namespace Busline.Game.Tests.Content;

public class DriveYardTests
{
    /// <summary>Holds the keys it is told to, from the next frame on, as a player at the keyboard would.</summary>
    sealed class Keyboard : IInputSource
    {
        public readonly HashSet<Key> Held = new();

        public void Poll(InputFrame frame, long frameNumber)
        {
            foreach (var k in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right, Key.Space])
                frame.SetKey(k, Held.Contains(k));
        }
    }

    [Fact]
    public void The_yard_bus_stands_on_its_wheels_and_drives_up_the_road_on_the_arrow_keys_with_camera_and_map_following()
    {
        var log = new GameLog();
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = log });
        var keys = new Keyboard();
        host.Input.Source = keys;
        Assert.True(host.Start(DriveYard.Name));
        host.RunFrames(100, 0.02f);

        var vehicle = host.FindObjectOfType<VehicleController>()!;
        var bus = vehicle.Transform;
        var start = bus.Position;
        Assert.True(vehicle.FrontLeft!.IsGrounded);
        Assert.True(vehicle.RearRight!.IsGrounded);
        Assert.InRange(start.Y, -0.05f, 0.1f);
        Assert.Equal(0f, vehicle.CurrentSpeed, 0.5f);

        keys.Held.Add(Key.Up);
        host.RunFrames(500, 0.02f);
        Assert.InRange(vehicle.CurrentSpeed, 50f, 82f);
        Assert.True(bus.Position.Z > start.Z + 80f, $"only reached {bus.Position}");
        Assert.Equal(start.X, bus.Position.X, 1f);

        var camera = host.FindObjectOfType<ChaseCamera>()!;
        Assert.True(camera.Transform.Position.Z < bus.Position.Z - 8f, "the chase camera is behind the bus");
        var map = host.FindObjectOfType<MinimapCamera>()!;
        Assert.Equal(bus.Position.Z, map.Transform.Position.Z, 1f);
        var main = Camera.Main!;
        Assert.False(main.Draws(MinimapCamera.IconLayer));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Over_the_ramp_the_bus_climbs_onto_the_deck_and_comes_down_upright()
    {
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = new GameLog() });
        var keys = new Keyboard();
        host.Input.Source = keys;
        Assert.True(host.Start(DriveYard.Name));
        var vehicle = host.FindObjectOfType<VehicleController>()!;
        // Set down on the east straight, facing the ramp.
        vehicle.Transform.Position = new Vector3(30, 0.05f, -60);
        host.RunFrames(50, 0.02f);

        keys.Held.Add(Key.Up);
        float highest = 0, lowestUp = 1;
        for (var i = 0; i < 1500 && vehicle.Transform.Position.Z < 40; i++)
        {
            host.RunFrames(1, 0.02f);
            if (vehicle.CurrentSpeed > 35) keys.Held.Remove(Key.Up);
            else keys.Held.Add(Key.Up);
            highest = MathF.Max(highest, vehicle.Transform.Position.Y);
            lowestUp = MathF.Min(lowestUp, vehicle.Transform.Up.Y);
        }
        Assert.True(vehicle.Transform.Position.Z >= 40, $"stuck at {vehicle.Transform.Position}");
        Assert.InRange(highest, 1.3f, 1.8f);
        Assert.InRange(vehicle.Transform.Position.Y, -0.05f, 0.1f);
        Assert.True(lowestUp > 0.98f, $"pitched or rolled to up.Y {lowestUp}");
        Assert.Equal(30f, vehicle.Transform.Position.X, 1f);
    }
}
