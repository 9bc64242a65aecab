using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class TrafficLoopTests
{
    /// <summary>
    /// Parked cars on one path of waypoints at z = 0, 100 and 200, each placed at its z heading for its waypoint, and
    /// one car on a path of its own. Each has a 2 × 2 × 4 box on the ground and its sensors at its nose.
    /// </summary>
    sealed class Loop : IDisposable
    {
        public readonly TrafficWorld World;
        public readonly List<AITraffic> Cars = new();
        public AITraffic Other = null!;

        public Loop(params (float Z, int Heading)[] cars)
        {
            World = new TrafficWorld(scene =>
            {
                var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200));
                foreach (var (z, heading) in cars)
                {
                    var car = TrafficWorld.Car(scene, path, new Vector3(0, 0, z));
                    car.SceneObject.Name = "car at " + z;
                    car.currentPathObject = heading;
                    car.carSpeed = 0;
                    var box = car.SceneObject.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2, 2, 4);
                    box.Center = new Vector3(0, 1, 0);
                    car.SensorOrigin = 2.1f;
                    Cars.Add(car);
                }
                Other = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "other path", new Vector3(50, 0, 0)), new Vector3(50, 0, -10));
                Other.carSpeed = 0;
            });
            World.Host.RunFrames(1, 0.02f);
        }

        public string? AheadOf(int i) => TrafficLoop.Of(Cars[i].PathGroup!).Ahead(Cars[i])?.SceneObject.Name;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Each_car_looks_at_the_next_one_along_the_path_and_the_first_at_the_last_round_the_loop()
    {
        // Two heading for waypoint 1, the nearer to it ahead; one past it, heading for waypoint 2.
        using var loop = new Loop((20, 1), (150, 2), (60, 1));
        Assert.Equal("car at 60", loop.AheadOf(0));
        Assert.Equal("car at 150", loop.AheadOf(2));
        Assert.Equal("car at 20", loop.AheadOf(1));
        // Alone on its path, a car has none ahead.
        Assert.Null(TrafficLoop.Of(loop.Other.PathGroup!).Ahead(loop.Other));
    }

    [Fact]
    public void A_car_that_leaves_is_passed_over_and_one_that_comes_back_takes_its_place_again()
    {
        using var loop = new Loop((20, 1), (60, 1), (150, 2));
        Assert.Equal("car at 60", loop.AheadOf(0));

        loop.Cars[1].SceneObject.SetActive(false);
        Assert.Equal("car at 150", loop.AheadOf(0));
        Assert.Null(TrafficLoop.Of(loop.Cars[1].PathGroup!).Ahead(loop.Cars[1]));

        loop.Cars[2].SceneObject.SetActive(false);
        Assert.Null(loop.AheadOf(0));

        loop.Cars[1].SceneObject.SetActive(true);
        Assert.Equal("car at 60", loop.AheadOf(0));
        Assert.Equal("car at 20", loop.AheadOf(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_car_in_a_loop_brakes_for_the_one_ahead_on_the_first_step_it_is_within_reach(int stepsFirst)
    {
        // The rays are cast every other step; the car ahead is looked at on the steps between as well.
        using var loop = new Loop((0, 1), (30, 1));
        var (rear, front) = (loop.Cars[0], loop.Cars[1]);
        loop.World.Host.RunFrames(1 + stepsFirst, 0.02f);
        Assert.False(rear.ApplyBrakes);
        front.Transform.Position = new Vector3(0, 0, 6);
        loop.World.Host.RunFrame(0.02f);
        Assert.True(rear.ApplyBrakes);
    }
}
