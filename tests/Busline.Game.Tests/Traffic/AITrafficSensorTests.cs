using System.Numerics;
using Busline.Engine;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class AITrafficSensorTests
{
    /// <summary>A car built as levels build it, parked on a long path, with a box 8 units ahead of its nose.</summary>
    sealed class Blocked : IDisposable
    {
        public readonly TrafficWorld World;
        public AITraffic Car = null!;
        public SceneObject Obstacle = null!;
        public AudioSourceWatch Horn = null!;
        public readonly List<double> Flashes = new();
        public double FirstSeen = -1;

        public Blocked(string obstacleTag, string? carTrafficTag = null)
        {
            World = new TrafficWorld(scene =>
            {
                TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
                var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 300));
                Car = TrafficCarModels.CreateCar(scene, "car", TrafficCarKind.Car, path, Vector3.Zero);
                if (carTrafficTag != null) Car.AITrafficTag = carTrafficTag;
                Obstacle = TrafficWorld.Box(scene, "obstacle", obstacleTag, new Vector3(0, 1.5f, 9), new Vector3(3, 3, 2));
            });
            Horn = new AudioSourceWatch(Car.SceneObject.GetComponent<Engine.Audio.AudioSource>()!);
        }

        /// <summary>Runs to <paramref name="seconds"/>, noting when the headlights come on.</summary>
        public void RunUntil(double seconds)
        {
            while (World.Now < seconds - 1e-6)
            {
                var wasLit = Car.Headlight!.ActiveSelf;
                World.Host.RunFrame(0.02f);
                if (!wasLit && Car.Headlight.ActiveSelf) Flashes.Add(World.Now);
                Horn.Sample(World.Now);
                if (FirstSeen < 0 && Car.PlayerAhead) FirstSeen = World.Now;
            }
        }

        public void Dispose() => World.Dispose();
    }

    sealed class AudioSourceWatch(Engine.Audio.AudioSource source)
    {
        int serial = source.PlaySerial;
        public readonly List<double> Plays = new();

        public void Sample(double now)
        {
            if (source.PlaySerial == serial) return;
            serial = source.PlaySerial;
            Plays.Add(now);
            Assert.Same(Engine.Audio.GeneratedClips.Horn, source.Clip);
        }
    }

    [Theory]
    [InlineData("Player", null, true, true)]
    [InlineData("AiTraffic", null, true, false)]
    [InlineData("Traffic", "Traffic", true, false)]
    [InlineData("AiTraffic", "Traffic", true, false)]
    [InlineData("Untagged", null, false, false)]
    [InlineData("road", null, false, false)]
    public void What_is_ahead_decides_braking_by_its_tag(string tag, string? carTrafficTag, bool brakes, bool playerAhead)
    {
        using var blocked = new Blocked(tag, carTrafficTag);
        blocked.RunUntil(1.5);

        Assert.Equal((brakes, playerAhead), (blocked.Car.ApplyBrakes, blocked.Car.PlayerAhead));
        if (brakes) Assert.True(blocked.Car.currentSpeed < 0.01f, $"speed {blocked.Car.currentSpeed}");
        // A wall does not stop the car; it drives on through it (cars pass through scenery).
        else Assert.True(blocked.Car.Transform.Position.Z > 15, $"at {blocked.Car.Transform.Position}");
    }

    [Fact]
    public void A_bus_staying_ahead_gets_a_double_flash_every_5_s_and_the_horn_every_6_5_s()
    {
        using var blocked = new Blocked("Player");
        blocked.RunUntil(20);

        // Counted from the frame the bus is first seen. Each call is scheduled again at the first sensing after it ran
        // (a car casts its rays every other step), and steps of 0.02 s round every wait up, so a period may run up to
        // three steps long.
        var t0 = blocked.FirstSeen;
        Assert.InRange(t0, 0.01, 0.5);
        var flashes = blocked.Flashes.Select(t => t - t0).Where(t => t < 20).ToArray();
        Assert.Equal(6, flashes.Length); // three double flashes
        for (var i = 0; i < 6; i += 2)
        {
            Assert.InRange(flashes[i] - (i == 0 ? 0 : flashes[i - 2]), 5 - 1e-6, 5.07);
            Assert.InRange(flashes[i + 1] - flashes[i], 1 - 1e-6, 1.05); // on 0.5 s, off 0.5 s, on again
        }
        var horns = blocked.Horn.Plays.Select(t => t - t0).Where(t => t < 20).ToArray();
        Assert.Equal(3, horns.Length);
        for (var i = 0; i < 3; i++) Assert.InRange(horns[i] - (i == 0 ? 0 : horns[i - 1]), 6.5 - 1e-6, 6.57);
        Assert.False(blocked.Car.Headlight!.ActiveSelf); // each flash ends dark
        Assert.True(blocked.Car.ApplyBrakes);
    }

    [Theory]
    [InlineData("clear", false)]
    [InlineData("traffic", true)]
    public void The_way_clearing_or_traffic_ahead_cancels_the_pending_flash_and_horn(string change, bool stillBrakes)
    {
        using var blocked = new Blocked("Player");
        blocked.RunUntil(4);
        if (change == "clear") blocked.Obstacle.SetActive(false);
        else blocked.Obstacle.Tag = "AiTraffic";
        blocked.RunUntil(4.1);
        blocked.RunUntil(12);

        Assert.Empty(blocked.Flashes);
        Assert.Empty(blocked.Horn.Plays);
        Assert.False(blocked.Car.PlayerAhead);
        Assert.Equal(stillBrakes, blocked.Car.ApplyBrakes);
    }

    [Theory]
    // A car heading along +x at axle height 0.5: the middle ray at 1.5 on its centre line, the left ray at 0.5 and
    // the right ray at 1.5, offset by 1.7 along the world z axis, not the car's own.
    [InlineData(0f, 1.5f, true)]
    [InlineData(-1.7f, 0.5f, true)]
    [InlineData(1.7f, 1.5f, true)]
    [InlineData(-1.7f, 1.5f, false)]
    [InlineData(1.7f, 0.5f, false)]
    public void The_three_rays_start_where_the_car_sets_them(float worldZ, float height, bool seen)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(300, 0, 0));
            car = TrafficWorld.Car(scene, path, new Vector3(0, 0.5f, 0));
            car.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            TrafficWorld.Box(scene, "bus", "Player", new Vector3(4, height, worldZ), new Vector3(1, 0.4f, 0.6f));
        });
        world.Host.RunFrames(3, 0.02f);
        Assert.Equal(seen, car!.ApplyBrakes);
        Assert.Equal(seen, car.PlayerAhead);
    }

    [Theory]
    // Where the middle sensor's 6 m reach ends against the tail of the car ahead on the same path.
    [InlineData(TrafficCarKind.Car, -0.1f, 0f, true)]
    [InlineData(TrafficCarKind.Car, 0.1f, 0f, false)]
    [InlineData(TrafficCarKind.Truck, -0.1f, 0f, true)]
    [InlineData(TrafficCarKind.Truck, 0.1f, 0f, false)]
    [InlineData(TrafficCarKind.Car, -2f, 3.5f, false)] // in the next lane
    public void A_car_brakes_for_the_car_ahead_on_its_path_exactly_when_its_middle_sensor_reaches_it(TrafficCarKind ahead, float pastReach,
        float across, bool brakes)
    {
        AITraffic? rear = null, front = null;
        using var world = new TrafficWorld(scene =>
        {
            TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            // Along +x, so that the side rays' world-z offsets stand beside the car rather than ahead of it.
            var path = TrafficWorld.Path(scene, "path", new Vector3(300, 0, 0));
            rear = TrafficCarModels.CreateCar(scene, "rear", TrafficCarKind.Car, path, Vector3.Zero);
            front = TrafficCarModels.CreateCar(scene, "front", ahead, path, Vector3.Zero);
            var shape = front.SceneObject.GetComponent<BoxCollider>()!;
            var tail = rear.SensorOrigin + rear.SensorLength + pastReach;
            front.Transform.Position += new Vector3(tail - shape.Center.Z + shape.Size.Z / 2, 0, across);
            rear.Transform.Rotation = front.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            rear.carSpeed = front.carSpeed = 0;
        });
        world.Host.RunFrames(3, 0.02f);
        Assert.Equal(brakes, rear!.ApplyBrakes);
        Assert.False(rear.PlayerAhead);
        Assert.False(front!.ApplyBrakes);
    }

    [Theory]
    // A car at (0, 0, 10) with a 2 × 1.5 × 4 box standing on the ground; a ray from (x, y, z) along (dx, 0, dz), its
    // reach, the car's heading. The look at the car ahead must agree with the cast it stands in for.
    [InlineData(0f, 1f, 0f, 0f, 1f, 9f, 0f, true)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 7.9f, 0f, false)] // short of the tail at 8
    [InlineData(0.9f, 1f, 0f, 0f, 1f, 20f, 0f, true)]
    [InlineData(1.1f, 1f, 0f, 0f, 1f, 20f, 0f, false)] // beside it
    [InlineData(-0.9f, 1f, 0f, 0f, 1f, 20f, 0f, true)]
    [InlineData(-1.1f, 1f, 0f, 0f, 1f, 20f, 0f, false)]
    [InlineData(0f, 1.6f, 0f, 0f, 1f, 20f, 0f, false)] // over the roof at 1.5
    [InlineData(0f, 0.1f, 0f, 0f, 1f, 20f, 0f, true)] // the box stands on the ground, not round the car's origin
    [InlineData(0f, 1f, 10f, 0f, 1f, 20f, 0f, false)] // from inside
    [InlineData(0f, 1f, 0f, 0f, -1f, 20f, 0f, false)] // looking away
    [InlineData(0f, 1f, 20f, 0f, -1f, 20f, 0f, true)] // from in front, looking back
    [InlineData(-10f, 1f, 0f, 1f, 1f, 20f, 0f, true)] // at a slant
    [InlineData(-10f, 1f, 0f, 1f, 1f, 12f, 0f, false)] // at a slant, short of it
    [InlineData(1.5f, 1f, 0f, 0f, 1f, 20f, 90f, true)] // turned across the ray: 4 wide
    [InlineData(0f, 1f, 7.5f, 0f, 1f, 1.6f, 90f, true)] // turned: its side at 9
    [InlineData(0f, 1f, 7.5f, 0f, 1f, 1.4f, 90f, false)]
    public void The_look_at_the_car_ahead_sees_it_exactly_where_a_cast_would(float x, float y, float z, float dx, float dz, float length,
        float heading, bool seen)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            car = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "path"), new Vector3(0, 0, 10));
            car.Transform.Rotation = Angles.FromEuler(0, heading, 0);
            var box = car.SceneObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1.5f, 4);
            box.Center = new Vector3(0, 0.75f, 0);
        });
        world.Host.RunFrames(1, 0.02f);
        var origin = new Vector3(x, y, z);
        var direction = Vector3.Normalize(new Vector3(dx, 0, dz));
        var cast = Physics.Raycast(origin, direction, out var hit, length) && hit.Collider.SceneObject == car!.SceneObject;
        Assert.Equal(seen, cast);
        Assert.Equal(seen, car!.BlocksRay(origin, direction, length));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_car_ahead_whose_box_is_off_or_a_trigger_is_not_seen(bool enabled, bool trigger)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            car = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "path"), new Vector3(0, 0, 10));
            var box = car.SceneObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 4);
        });
        world.Host.RunFrames(1, 0.02f);
        var box = car!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(car.BlocksRay(Vector3.Zero, Vector3.UnitZ, 20));
        box.Enabled = enabled;
        box.IsTrigger = trigger;
        Assert.False(car.BlocksRay(Vector3.Zero, Vector3.UnitZ, 20));
    }

    [Fact]
    public void The_double_flash_is_on_half_a_second_off_half_a_second_and_on_half_a_second()
    {
        using var blocked = new Blocked("Untagged");
        var car = blocked.Car;
        car.PlayerAhead = true;
        car.HeadlightOn();
        Assert.True(car.Headlight!.ActiveSelf, "not lit in the frame the flash starts");
        var lit = new List<bool>();
        // Frames of a quarter second land on the flash's edges exactly.
        for (var i = 0; i < 8; i++)
        {
            blocked.World.Host.RunFrame(0.25f);
            lit.Add(car.Headlight!.ActiveSelf);
        }
        Assert.Equal([true, false, false, true, true, false, false, false], lit);
    }

    [Fact]
    public void The_flash_needs_a_bus_ahead_and_stops_dark_when_the_car_is_switched_off()
    {
        using var blocked = new Blocked("Untagged");
        var car = blocked.Car;
        car.HeadlightOn();
        blocked.World.Host.RunFrames(10, 0.02f);
        Assert.False(car.Headlight!.ActiveSelf, "a flash with no bus ahead");

        car.PlayerAhead = true;
        car.HeadlightOn();
        blocked.World.Host.RunFrames(5, 0.02f);
        Assert.True(car.Headlight.ActiveSelf);
        car.SceneObject.SetActive(false);
        Assert.False(car.Headlight.ActiveSelf);
        car.SceneObject.SetActive(true);
        car.PlayerAhead = true;
        for (var i = 0; i < 100; i++)
        {
            blocked.World.Host.RunFrame(0.02f);
            Assert.False(car.Headlight.ActiveSelf, "the cut flash came back");
        }
    }

    [Fact]
    public void The_flash_routine_goes_on_off_on_off_half_a_second_each_and_only_for_a_bus_ahead()
    {
        using var blocked = new Blocked("Untagged");
        var car = blocked.Car;
        var light = car.Headlight!;
        Assert.False(car.TurnOnHeadLights().MoveNext());
        Assert.False(light.ActiveSelf);

        car.PlayerAhead = true;
        var flash = car.TurnOnHeadLights();
        var lit = new List<bool>();
        while (flash.MoveNext())
        {
            Assert.Equal(Engine.Timing.Wait.Seconds(0.5), flash.Current);
            lit.Add(light.ActiveSelf);
        }
        lit.Add(light.ActiveSelf);
        Assert.Equal([true, false, true, false], lit);
    }

    [Theory]
    // What happens to the bus ahead at 2 s; at 3 s it is a bus ahead again.
    [InlineData("gone")]
    [InlineData("traffic")]
    public void A_bus_back_ahead_after_a_break_gets_its_flash_5_s_and_horn_6_5_s_after_it_came_back(string change)
    {
        using var blocked = new Blocked("Player");
        blocked.RunUntil(2);
        // Parked where it braked, so that it does not drive through the bus while the way is clear.
        blocked.Car.carSpeed = 0;
        if (change == "gone") blocked.Obstacle.SetActive(false);
        else blocked.Obstacle.Tag = "AiTraffic";
        blocked.RunUntil(3);
        blocked.Obstacle.SetActive(true);
        blocked.Obstacle.Tag = "Player";
        blocked.RunUntil(10);

        Assert.NotEmpty(blocked.Flashes);
        Assert.InRange(blocked.Flashes[0], 8 - 1e-6, 8.1);
        Assert.Single(blocked.Horn.Plays);
        Assert.InRange(blocked.Horn.Plays[0], 9.5 - 1e-6, 9.6);
    }

    [Fact]
    public void A_car_whose_horn_has_a_clip_of_its_own_keeps_it()
    {
        using var blocked = new Blocked("Untagged");
        var horn = blocked.Car.SceneObject.GetComponent<Engine.Audio.AudioSource>()!;
        blocked.World.Host.RunFrames(1, 0.02f);
        var own = new Engine.Audio.AudioClip("own horn", 8000, new float[80]);
        horn.Clip = own;
        var plays = horn.PlaySerial;
        blocked.Car.HornPlay();
        Assert.Same(own, horn.Clip);
        Assert.Equal(plays + 1, horn.PlaySerial);
    }

    [Theory]
    // A car heading +z at axle height 0.5 with its sensors 2 ahead of its centre: the side rays start 2 to its right
    // (+x), the left one at 0.5 and 1.7 back, the right one at 1.5 and 1.7 on; nothing starts 2 to its left.
    [InlineData(2f, 0.5f, true)]
    [InlineData(2f, 1.5f, true)]
    [InlineData(-2f, 0.5f, false)]
    [InlineData(-2f, 1.5f, false)]
    public void The_side_rays_start_the_sensor_distance_to_the_right(float across, float height, bool seen)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            car = TrafficWorld.Car(scene, TrafficWorld.Path(scene, "path", new Vector3(0, 0.5f, 300)), new Vector3(0, 0.5f, 0));
            car.SensorOrigin = 2;
            car.carSpeed = 0;
            TrafficWorld.Box(scene, "bus", "Player", new Vector3(across, height, 4), new Vector3(0.6f, 0.4f, 1));
        });
        world.Host.RunFrames(3, 0.02f);
        Assert.Equal(seen, car!.PlayerAhead);
    }

    [Theory]
    // Which steps a car casts its rays on follows the waypoint it was placed heading for: counted from the step that
    // starts it, even ones on the third step and every other one after, odd ones on the second.
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Cars_cast_their_rays_on_alternate_steps_by_where_they_were_placed(int heading, int firstSeen)
    {
        AITraffic? car = null;
        using var world = new TrafficWorld(scene =>
        {
            var path = TrafficWorld.Path(scene, "path", new Vector3(0, 0, 300), new Vector3(0, 0, 400), new Vector3(0, 0, 500));
            car = TrafficWorld.Car(scene, path, Vector3.Zero);
            car.currentPathObject = heading;
            car.carSpeed = 0;
            TrafficWorld.Box(scene, "bus", "Player", new Vector3(0, 1, 3), new Vector3(2, 2, 1));
        });
        var step = 0;
        while (!car!.PlayerAhead && step < 5)
        {
            world.Host.RunFixedStep();
            step++;
        }
        Assert.Equal(firstSeen, step);
    }
}
