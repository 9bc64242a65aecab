using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class AITrafficDrivingTests
{
    [Theory]
    [InlineData(0, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(1, new[] { 1, 2, 1, 2, 1, 2 })]
    // A restart index past the end would leave the car stuck on an error each step: it starts the loop over.
    [InlineData(7, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0 })]
    public void After_the_last_waypoint_a_car_heads_for_its_restarting_point(int restartingPoint, int[] headings)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0));
            car = TrafficWorld.Car(scene, path, Vector3.Zero);
            car.RestartingPoint = restartingPoint;
        });

        var seen = new List<int>();
        var last = car!.currentPathObject;
        for (var step = 0; step < 20_000 && seen.Count < headings.Length; step++)
        {
            world.Host.RunFrame(0.02f);
            if (car.currentPathObject != last)
            {
                last = car.currentPathObject;
                seen.Add(last);
            }
        }
        Assert.Equal(headings, seen);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0.3f, 0f, true)]
    [InlineData(0.3f, 25f, true)]
    [InlineData(0.3f, -4f, true)]
    [InlineData(0.31f, 0f, false)]
    [InlineData(0.31f, 25f, false)]
    public void A_waypoint_counts_as_reached_within_0_3_across_whatever_the_height(float across, float height, bool reached)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(across, height, 0), new Vector3(50, 0, 0));
            car = TrafficWorld.Car(scene, path, Vector3.Zero);
            car.carSpeed = 0; // stands still, so only the distance decides
        });
        world.Host.RunFrames(1);
        world.Host.RunFixedStep();
        Assert.Equal(reached ? 1 : 0, car!.currentPathObject);
        Assert.Equal(0f, car.Transform.Position.Y);
    }

    [Theory]
    // Away from a waypoint: lerp toward 0 by dt × 6, then again by dt × 6 / 5.
    [InlineData(20f, 0.3f * (1 - 0.12f) * (1 - 0.024f))]
    // Reaching the waypoint in the step takes the first decay only.
    [InlineData(0.2f, 0.3f * (1 - 0.12f))]
    public void A_braking_car_loses_speed_twice_per_step_unless_it_reaches_a_waypoint(float waypointAhead, float expected)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, waypointAhead), new Vector3(0, 0, 100));
            car = TrafficWorld.Car(scene, path, Vector3.Zero);
        });
        world.Host.RunFrames(1);
        car!.currentSpeed = 0.3f;
        car.currentPathObject = 0;
        car.ApplyBrakes = true;
        // Held after a hit, so the step's clear sensor reading keeps the brakes on.
        car.stop = true;
        world.Host.RunFixedStep();
        Assert.Equal(expected, car.currentSpeed, 5);
    }

    [Fact]
    public void A_car_slides_toward_its_waypoint_at_its_own_height_and_turns_about_the_vertical_only()
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(30, 8, 30), new Vector3(60, 0, 60));
            car = TrafficWorld.Car(scene, path, new Vector3(0, 2, 0));
        });
        world.RunUntil(2);

        var p = car!.Transform.Position;
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(p.X, p.Z, 3); // straight at the waypoint, whatever the heading
        Assert.Equal(0.3f, car.currentSpeed, 3); // cruising: 15 units a second
        var forward = car.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(forward.X > 0.3f, $"turning toward the waypoint, forward {forward}");
    }

    [Fact]
    public void Brake_light_shows_exactly_while_braking_and_wheels_turn_only_while_driving()
    {
        AITraffic? car = null;
        SceneObject? bus = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 1000));
            car = TrafficWorld.Car(scene, path, Vector3.Zero);
            car.Wheel = [scene.CreateObject("w0", car.SceneObject), scene.CreateObject("w1", car.SceneObject)];
            bus = TrafficWorld.Box(scene, "bus", "Player", new Vector3(0, 1, 40), new Vector3(3, 3, 10));
            bus.SetActive(false);
        });
        world.RunUntil(1);
        Assert.False(car!.BreakLight!.ActiveSelf);
        var wheel = car.Wheel[0]!.Transform;
        var before = wheel.LocalRotation;
        world.RunUntil(1.2);
        Assert.NotEqual(before, wheel.LocalRotation);

        // The bus pulls in ahead of the car.
        bus!.Transform.Position = car.Transform.Position + new Vector3(0, 1, 8);
        bus.SetActive(true);
        world.RunUntil(1.3);
        Assert.True(car.ApplyBrakes);
        Assert.True(car.BreakLight.ActiveSelf);
        before = wheel.LocalRotation;
        world.RunUntil(2);
        Assert.Equal(before, wheel.LocalRotation);

        bus.SetActive(false);
        world.RunUntil(2.1);
        Assert.False(car.ApplyBrakes);
        Assert.False(car.BreakLight.ActiveSelf);
    }

    [Fact]
    public void A_car_whose_path_has_no_waypoint_stays_parked()
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var empty = scene.CreateObject("empty");
            car = TrafficWorld.Car(scene, empty, new Vector3(3, 0, 4));
        });
        world.RunUntil(1);
        Assert.Equal(new Vector3(3, 0, 4), car!.Transform.Position);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_car_turns_toward_its_waypoint_by_its_damping_times_the_step()
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            car = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "path", new Vector3(100, 0, 0)), Vector3.Zero);
            car.damping = 5;
            car.carSpeed = 0;
        });
        world.Host.RunFrames(1, 0.02f);
        var before = car!.Transform.EulerAngles.Y;
        world.Host.RunFixedStep();
        // A tenth of the way left round to the waypoint, 90° to the right.
        Assert.Equal((90f - before) / 10, car.Transform.EulerAngles.Y - before, 0.05f);
    }

    [Fact]
    public void A_car_within_a_step_of_its_waypoint_stops_on_it_and_does_not_overshoot()
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            car = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "path", new Vector3(0, 0, 0.2f), new Vector3(100, 0, 0.2f)), Vector3.Zero);
        });
        world.Host.RunFrames(1, 0.02f);
        car!.Transform.Position = Vector3.Zero;
        car.currentSpeed = 0.3f;
        car.currentPathObject = 0;
        world.Host.RunFixedStep();
        Assert.Equal(new Vector3(0, 0, 0.2f), car.Transform.Position);
        Assert.Equal(1, car.currentPathObject);
    }

    [Theory]
    // Heading for an index past the path's end, or for its end, the car starts its loop over without an error; in a
    // loop of cars it counts as furthest back.
    [InlineData(3)]
    [InlineData(9)]
    public void A_car_placed_heading_past_its_paths_end_starts_over(int heading)
    {
        AITraffic? car = null, other = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30));
            car = TrafficWorld.Car(scene, path, new Vector3(0, 0, 25));
            car.currentPathObject = heading;
            other = TrafficWorld.Car(scene, path, new Vector3(0, 0, 5));
        });
        world.Host.RunFixedStep();
        Assert.Same(car, TrafficLoop.Of(car!.PathGroup!).Ahead(other!));
        world.Host.RunFrames(2, 0.02f);
        Assert.Equal(0, car.currentPathObject);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_car_without_a_path_group_stays_parked()
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene => car = TrafficWorld.Car(scene, null!, new Vector3(3, 0, 4)));
        world.RunUntil(1);
        Assert.Equal(new Vector3(3, 0, 4), car!.Transform.Position);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
