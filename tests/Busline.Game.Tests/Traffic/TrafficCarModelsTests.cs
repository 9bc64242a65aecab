using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class TrafficCarModelsTests
{
    [Theory]
    [InlineData(TrafficCarKind.Car)]
    [InlineData(TrafficCarKind.Van)]
    [InlineData(TrafficCarKind.Truck)]
    public void Each_kind_is_a_ready_car_that_drives_its_path_with_turning_wheels(TrafficCarKind kind)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 100), new Vector3(100, 0, 100));
            car = TrafficCarModels.CreateCar(scene, "car", kind, path, Vector3.Zero, paint: 3);
        });
        var o = car!.SceneObject;
        Assert.Equal("AiTraffic", o.Tag);
        Assert.True(o.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Same(GeneratedClips.Horn, o.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(4, car.Wheel.Length);
        Assert.False(car.Headlight!.ActiveSelf);
        Assert.False(car.BreakLight!.ActiveSelf);
        Assert.Equal(2, car.Headlight.Children.Count);
        Assert.Equal(2, car.BreakLight.Children.Count);

        // The body's box stands on the road.
        var box = o.GetComponent<BoxCollider>()!;
        Assert.Equal(0f, o.Transform.Position.Y + box.Center.Y - box.Size.Y / 2, 4);

        // The wheels spin on their renderers; their transforms stay put under the body.
        var wheel = car.Wheel[3]!.GetComponent<MeshRenderer>()!;
        var before = wheel.Spin;
        var pose = wheel.Transform.LocalRotation;
        world.RunUntil(2);
        Assert.NotEqual(before, wheel.Spin);
        Assert.Equal(pose, wheel.Transform.LocalRotation);
        Assert.True(o.Transform.Position.Z > 25, $"at {o.Transform.Position}");
        Assert.False(car.ApplyBrakes);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.NotNull(o.GetComponentInChildren<MeshRenderer>());
    }
}
