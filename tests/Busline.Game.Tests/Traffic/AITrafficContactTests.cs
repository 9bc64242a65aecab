using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class AITrafficContactTests
{
    static readonly Vector3 OnTheRoof = new(0, 1.69f, 0);
    static readonly Vector3 FarAway = new(30, 0.5f, 0);

    [Theory]
    // The bus sits on the car from the start and drives off at 1 s: the car waits 6 s after the contact ended.
    [InlineData(-1, -1, 7.02)]
    // Back on the car when the restart comes due: put off by another 6 s, whenever the bus then leaves.
    [InlineData(3, 10, 13.02)]
    // A touch that begins and ends between two checks does not delay the restart.
    [InlineData(3, 5, 7.02)]
    public void A_car_hit_by_the_bus_waits_6_s_after_the_contact_ends(double touchAgainAt, double leaveAgainAt, double released)
    {
        AITraffic? car = null;
        RigidBody? bus = null;
        using var world = new TrafficWorld(scene =>
        {
            TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 500));
            car = TrafficWorld.Car(scene, path, new Vector3(0, 0.6f, 0));
            car.carSpeed = 0; // parked, so that the bus can rest on its roof
            car.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 4);
            car.SceneObject.AddComponent<RigidBody>().IsKinematic = true;

            var o = TrafficWorld.Box(scene, "bus", "Player", OnTheRoof, new Vector3(1, 1, 1));
            bus = o.AddComponent<RigidBody>();
            bus.Mass = 1000;
        });

        world.RunUntil(0.5);
        Assert.True(car!.Colliding);
        Assert.True(car.stop);
        Assert.True(car.ApplyBrakes);

        world.RunUntil(1);
        bus!.Transform.Position = FarAway;
        world.RunUntil(1.1);
        Assert.False(car.Colliding);
        Assert.True(car.stop);
        Assert.True(car.ApplyBrakes);

        if (touchAgainAt > 0)
        {
            world.RunUntil(touchAgainAt);
            bus.Transform.Position = OnTheRoof;
            world.RunUntil(touchAgainAt + 0.3);
            Assert.True(car.Colliding);
            world.RunUntil(leaveAgainAt);
            bus.Transform.Position = FarAway;
        }

        world.RunUntil(released - 0.1);
        Assert.True(car.stop && car.ApplyBrakes, $"still waiting at {world.Now:0.00}");
        world.RunUntil(released + 0.1);
        Assert.False(car.stop || car.ApplyBrakes, $"released by {world.Now:0.00}");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_clear_way_does_not_release_a_car_that_waits_after_a_hit()
    {
        AITraffic? car = null;
        RigidBody? bus = null;
        using var world = new TrafficWorld(scene =>
        {
            TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 500));
            car = TrafficWorld.Car(scene, path, new Vector3(0, 0.6f, 0));
            car.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1.2f, 4);
            car.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
            // The bus comes down on the car as it drives off.
            bus = TrafficWorld.Box(scene, "bus", "Player", OnTheRoof, new Vector3(1, 1, 1)).AddComponent<RigidBody>();
        });
        world.RunUntil(0.3);
        Assert.True(car!.stop);
        bus!.Transform.Position = FarAway;
        world.RunUntil(3);
        // Nothing ahead of the sensors all along, yet the car stays put until its restart.
        Assert.True(car.ApplyBrakes);
        Assert.True(car.currentSpeed < 0.001f);
        Assert.True(car.BreakLight!.ActiveSelf);
    }
}
