using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class AICarScriptTests
{
    /// <summary>
    /// The AI bus as race levels build it, on a flat ground at the origin heading +z, with a path straight ahead and,
    /// when asked, a level controller holding it. <paramref name="more"/> adds to the scene.
    /// </summary>
    sealed class Race : IDisposable
    {
        public readonly TrafficWorld World;
        public AICarScript Ai = null!;
        public RigidBody Body = null!;
        public InGameManagerScript? Level;
        public SceneObject Path = null!;

        public Race(bool kinematic = true, bool withLevel = false, Action<Scene, Race>? more = null, params Vector3[] waypoints)
        {
            World = new TrafficWorld(scene =>
            {
                TrafficWorld.Box(scene, "ground", "road", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600));
                Path = TrafficWorld.Path(scene, "race path", waypoints.Length > 0 ? waypoints : [new Vector3(0, 0, 400)]);
                if (withLevel)
                {
                    Level = scene.CreateObject("InGameManager").AddComponent<InGameManagerScript>();
                    Level.MissonFailedPanel = scene.CreateObject("MissonFailedPanel");
                    Level.MissonFailedPanel.SetActive(false);
                }
                Ai = AiBusPrefab.Create(scene, "AI Bus", new Vector3(0, 0.05f, 0), 0, Path, Level);
                Body = Ai.SceneObject.GetComponent<RigidBody>()!;
                Body.IsKinematic = kinematic;
                more?.Invoke(scene, this);
            });
            World.Host.RunFrames(1, 0.02f);
        }

        public WheelCollider[] Wheels => [Ai.wheelFL!, Ai.wheelFR!, Ai.wheelRL!, Ai.wheelRR!];

        /// <summary>Moves the (kinematic) bus there at once and lets a step see where it now is.</summary>
        public void Put(Vector3 at)
        {
            Ai.Transform.Position = at;
            World.Host.RunFrame(0.02f);
        }

        public void Dispose() => World.Dispose();
    }

    static SceneObject Volume(Scene scene, string tag, Vector3 at)
    {
        var o = scene.CreateObject(tag + " volume");
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 3);
        box.Center = new Vector3(0, 2, 0);
        return o;
    }

    [Theory]
    // Wheel radius 0.5: the figure is 0.09 × rpm before rounding; halves go to the even neighbour.
    [InlineData(250f / 9f, 2f)]
    [InlineData(350f / 9f, 4f)]
    [InlineData(450f / 9f, 4f)]
    [InlineData(28f, 3f)]
    [InlineData(-250f / 9f, -2f)]
    public void The_speed_figure_rounds_halves_to_the_even_neighbour(float rpm, float figure)
    {
        Assert.Equal(figure, AICarScript.SpeedFigure(0.5f, rpm));
    }

    [Fact]
    public void The_speed_figure_of_a_rolling_bus_is_its_rear_left_rim_speed_on_the_game_scale()
    {
        using var race = new Race();
        // The other three wheels are held to 100 rpm, so only the rear left one turns at the bus's speed.
        foreach (var w in new[] { race.Ai.wheelFL!, race.Ai.wheelFR!, race.Ai.wheelRR! }) w.MaxRpm = 100;
        race.Body.Velocity = new Vector3(0, 0, 10);
        race.World.Host.RunFrames(5, 0.02f);
        Assert.Equal(100f, race.Ai.wheelRR!.Rpm, 1f);
        // 10 m/s on a 0.5 m wheel is 191 rpm: 0.5 × 6 × 191 × 60 / 2000 = 17.2.
        Assert.Equal(17f, race.Ai.currentSpeed);
        // The frame sets the engine note from it: 7 into the gear from 10 to 20.
        race.Ai.gearRatio = [10, 20, 30];
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(1.7f, race.Ai.SceneObject.GetComponent<AudioSource>()!.Pitch, 3);
    }

    [Fact]
    public void Above_top_speed_the_bus_stops_driving_and_brakes_all_wheels_and_drives_again_a_frame_after_it_is_back()
    {
        using var race = new Race();
        race.Body.Velocity = new Vector3(0, 0, 10);
        race.Ai.topSpeed = 17;
        race.World.Host.RunFrames(5, 0.02f);
        // Exactly at top speed it still drives.
        Assert.Equal(1000f, race.Ai.wheelRL!.MotorTorque);
        Assert.Equal(1000f, race.Ai.wheelRR!.MotorTorque);
        Assert.All(race.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        race.Ai.topSpeed = 16;
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(0f, race.Ai.wheelRL.MotorTorque);
        Assert.Equal(0f, race.Ai.wheelRR.MotorTorque);
        Assert.Equal(0f, race.Ai.maxTorque);
        Assert.All(race.Wheels, w => Assert.Equal(200f, w.BrakeTorque));
        Assert.Equal(0f, race.Ai.wheelFL!.MotorTorque);

        race.Ai.topSpeed = 17;
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(0f, race.Ai.wheelRL.MotorTorque); // the torque left by the frame above top speed
        Assert.All(race.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(1000f, race.Ai.wheelRL.MotorTorque);

        race.Ai.reversing = true;
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(-1000f, race.Ai.wheelRR.MotorTorque);
    }

    [Theory]
    // tag, lateral offset of the obstacle (0: the middle ray only; 1.28: a side ray only), detectPlayer, brakes
    [InlineData("Player", 0f, true, true)]
    [InlineData("Player", 0f, false, false)]
    [InlineData("Traffic", 0f, false, true)]
    [InlineData("Traffic", 0f, true, true)]
    [InlineData("Traffic", 1.28f, true, true)]
    [InlineData("Traffic", -1.28f, true, true)]
    [InlineData("Player", 1.28f, true, true)]
    [InlineData("Traffic", 1.28f, false, false)]
    [InlineData("Player", -1.28f, false, false)]
    // Only the race's own traffic tag counts; the traffic cars' default tag and scenery do not.
    [InlineData("AiTraffic", 0f, true, false)]
    [InlineData("Untagged", 0f, true, false)]
    // The rays start 4.19 ahead of the bus and reach 8 m, to 12.19: the near side of the obstacle either side of it.
    [InlineData("Traffic", 0f, true, true, 12.1f)]
    [InlineData("Traffic", 0f, true, false, 12.3f)]
    public void What_the_rays_see_ahead_decides_braking(string tag, float across, bool detectPlayer, bool brakes, float ahead = 6.7f)
    {
        using var race = new Race(more: (scene, r) =>
        {
            r.Ai.detectPlayer = detectPlayer;
            // Narrow enough that only the ray on its line meets it: 4.19 ahead plus 3 of the 8 m ray, at sensor height.
            TrafficWorld.Box(scene, "obstacle", tag, new Vector3(across, 1.25f, ahead + 0.5f), new Vector3(0.4f, 1f, 1f));
        });
        race.World.Host.RunFrames(3, 0.02f);

        var expected = brakes ? race.Ai.decellerationSpeed : 0f;
        Assert.All(race.Wheels, w => Assert.Equal(expected, w.BrakeTorque));
        // Braking never takes the drive away.
        Assert.Equal(race.Ai.maxTorque, race.Ai.wheelRL!.MotorTorque);
    }

    [Fact]
    public void The_player_staying_ahead_gets_the_horn_at_0_10_and_20_s_and_the_headlight_flash_stays_on()
    {
        SceneObject? player = null;
        using var race = new Race(more: (scene, _) =>
        {
            player = TrafficWorld.Box(scene, "bus", "Player", new Vector3(0, 1.5f, 9), new Vector3(2.5f, 3, 2));
            player.SetActive(false);
        });
        var audio = race.World.Host.Audio;
        Assert.False(race.Ai.HeadLightFlASH!.ActiveSelf);
        player!.SetActive(true);

        var horns = new List<double>();
        var seen = audio.OneShotCount;
        var t0 = race.World.Now;
        while (race.World.Now < t0 + 25)
        {
            race.World.Host.RunFrame(0.02f);
            if (audio.OneShotCount == seen) continue;
            seen = audio.OneShotCount;
            horns.Add(race.World.Now - t0);
        }

        Assert.Equal(3, horns.Count);
        Assert.InRange(horns[0], 0, 0.05);
        Assert.InRange(horns[1] - horns[0], 10 - 1e-6, 10.05);
        Assert.InRange(horns[2] - horns[1], 10 - 1e-6, 10.05);
        Assert.True(race.Ai.HeadLightFlASH.ActiveSelf);
        Assert.False(race.Ai.HornReady);
        Assert.All(race.Wheels, w => Assert.Equal(race.Ai.decellerationSpeed, w.BrakeTorque));
    }

    [Fact]
    public void Each_increase_volume_toggles_the_torque_2000_500_2000()
    {
        using var race = new Race(more: (scene, _) => Volume(scene, "Increase", new Vector3(0, 0, 50)));
        Assert.Equal(1000f, race.Ai.maxTorque);

        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            race.Put(new Vector3(0, 0.05f, 50));
            race.World.Host.RunFrame(0.02f);
            seen.Add(race.Ai.maxTorque);
            race.Put(new Vector3(0, 0.05f, 0));
        }
        Assert.Equal([2000f, 500f, 2000f], seen);
        Assert.Equal(2000f, race.Ai.wheelRL!.MotorTorque);
    }

    [Fact]
    public void At_its_stop_the_bus_is_held_7_s_then_the_passengers_have_boarded_and_the_finish_shows()
    {
        SceneObject? stop = null, finish = null, p1 = null, p2 = null;
        using var race = new Race(kinematic: false, withLevel: true, more: (scene, r) =>
        {
            stop = Volume(scene, "AiBusStop", new Vector3(0, 0, 20));
            r.Level!.AiBusStop = stop;
            finish = scene.CreateObject("finish");
            finish.SetActive(false);
            r.Ai.AiFinishPiont = finish;
            r.Ai.DummyPassenger1 = p1 = scene.CreateObject("p1");
            r.Ai.DummyPassenger2 = p2 = scene.CreateObject("p2");
        });
        Assert.Same(race.Ai.SceneObject, race.Level!.AiBuss);

        var held = -1.0;
        while (held < 0 && race.World.Now < 30)
        {
            race.World.Host.RunFrame(0.02f);
            if (race.Body.IsKinematic) held = race.World.Now;
        }
        Assert.True(held > 0, "the bus never reached its stop");
        Assert.False(stop!.ActiveSelf);
        var at = race.Ai.Transform.Position;

        race.World.RunUntil(held + 6.9);
        Assert.True(race.Body.IsKinematic);
        Assert.Equal(at, race.Ai.Transform.Position);
        Assert.True(p1!.ActiveSelf);
        Assert.True(p2!.ActiveSelf);
        Assert.False(finish!.ActiveSelf);

        race.World.RunUntil(held + 7.1);
        Assert.False(race.Body.IsKinematic);
        Assert.True(finish!.ActiveSelf);
        Assert.False(p1.ActiveSelf);
        Assert.False(p2!.ActiveSelf);
        race.World.RunUntil(held + 9);
        Assert.True(race.Ai.Transform.Position.Z > at.Z + 0.5f, "released, it drives on");
        Assert.Equal(0, race.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reaching_its_finish_first_fails_the_players_mission_and_after_the_player_changes_nothing(bool playerReachedStop, bool fails)
    {
        using var race = new Race(withLevel: true, more: (scene, _) => Volume(scene, "AiBus", new Vector3(0, 0, 50)));
        race.World.Host.RunFrames(5, 0.02f);
        race.Level!.Playerbus = playerReachedStop;

        race.Put(new Vector3(0, 0.05f, 50));
        race.World.Host.RunFrames(2, 0.02f);

        Assert.Equal(fails, race.Ai.Aibus);
        Assert.Equal(fails ? FailureReason.LostRace : FailureReason.None, race.Level.FailReason);
        // The level's frame update turns the flag into its failure panel and stops the clock.
        Assert.Equal(fails, race.Level.MissonFailedPanel!.ActiveSelf);
        Assert.Equal(fails ? 0f : 1f, Time.TimeScale);
        Assert.Equal(0, race.World.Log.ErrorCount);
    }

    [Fact]
    public void After_the_last_waypoint_the_bus_heads_for_waypoint_0_and_steers_toward_the_next_one()
    {
        var points = new[] { new Vector3(0, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, 0) };
        using var race = new Race(waypoints: points);
        race.Ai.distFrompath = 2;

        var headings = new List<int>();
        for (var lap = 0; lap < 2; lap++)
            foreach (var p in points)
            {
                race.Put(p + new Vector3(0, 0.05f, 0));
                race.World.Host.RunFrame(0.02f);
                headings.Add(race.Ai.currentPathobj);
            }
        Assert.Equal([1, 2, 0, 1, 2, 0], headings);

        // Told to head for an index past the end, it heads for waypoint 0.
        race.Ai.currentPathobj = points.Length;
        race.Put(new Vector3(0, 0.05f, 0));
        Assert.Equal(0, race.Ai.currentPathobj);

        // Standing at the origin heading +z: waypoint 0 (0, 0, 30) is straight ahead, (30, 0, 30) is 45° right.
        race.Put(new Vector3(0, 0.05f, 0));
        Assert.Equal(0f, race.Ai.wheelFL!.SteerAngle, 3);
        race.Ai.currentPathobj = 1;
        race.World.Host.RunFrame(0.02f);
        Assert.Equal(race.Ai.maxSteer * MathF.Sqrt(0.5f), race.Ai.wheelFL.SteerAngle, 2);
        Assert.Equal(race.Ai.wheelFL.SteerAngle, race.Ai.wheelFR!.SteerAngle);
    }

    [Fact]
    public void The_end_of_race_volume_puts_the_bus_back_at_the_first_waypoint_of_the_saved_path_keeping_its_speed()
    {
        var points = new[] { new Vector3(-20, 0, 10), new Vector3(0, 0, 200), new Vector3(0, 0, 300) };
        using var race = new Race(waypoints: points, more: (scene, r) =>
        {
            r.Path.AddComponent<PathO>().BakePath();
            // Hidden after the level saved its path: the bus's own gathering leaves it out, the saved list does not.
            r.Path.Children[0].SetActive(false);
            Volume(scene, "EndRace", new Vector3(0, 0, 30));
        });
        Assert.Equal(2, race.Ai.path.Count);
        race.Ai.currentPathobj = 1;
        race.Body.Velocity = new Vector3(0, 0, 8);

        race.World.RunUntil(race.World.Now + 5);
        Assert.Equal(0, race.Ai.currentPathobj);
        var p = race.Ai.Transform.Position;
        Assert.True(MathF.Abs(p.X + 20) < 0.01f && p.Z > 10 && p.Z < 40, $"at {p}");
        Assert.Equal(new Vector3(0, 0, 8), race.Body.Velocity);
    }

    [Theory]
    // Gears at 10, 20 and 30: the pitch climbs from 1 to 2 through each band; past the last gear it holds at 2.
    [InlineData(0f, 1f)]
    [InlineData(5f, 1.5f)]
    [InlineData(10f, 1f)]
    [InlineData(25f, 1.5f)]
    [InlineData(30f, 2f)]
    [InlineData(45f, 2f)]
    [InlineData(-5f, 1.5f)]
    public void The_engine_note_climbs_through_each_gear_and_holds_past_the_last(float figure, float pitch)
    {
        using var race = new Race();
        race.Ai.gearRatio = [10, 20, 30];
        race.Ai.currentSpeed = figure;
        race.Ai.EngineSound();
        Assert.Equal(pitch, race.Ai.SceneObject.GetComponent<AudioSource>()!.Pitch, 4);
    }

    [Theory]
    // Within reach at exactly the reach distance; standing on the waypoint keeps the wheels straight.
    [InlineData(2f, 1, 0f)]
    [InlineData(2.1f, 0, 0f)]
    [InlineData(0f, 1, 0f)]
    public void A_waypoint_counts_as_reached_at_the_reach_distance(float short_, int heading, float steer)
    {
        using var race = new Race(waypoints: [new Vector3(0, 0, 30), new Vector3(0, 0, 60)]);
        race.Ai.distFrompath = 2;
        race.Put(new Vector3(0, 0.05f, 30 - short_));
        race.Ai.currentPathobj = 0;
        race.Ai.GetSteer();
        Assert.Equal(heading, race.Ai.currentPathobj);
        Assert.Equal(steer, race.Ai.wheelFL!.SteerAngle);
    }

    [Theory]
    // In a sector at top speed the bus neither drives nor brakes of itself; above top speed it stops driving.
    [InlineData(17f, 1000f)]
    [InlineData(16f, 0f)]
    public void In_a_sector_the_bus_only_ever_stops_driving(float topSpeed, float drive)
    {
        using var race = new Race();
        race.Body.Velocity = new Vector3(0, 0, 10);
        race.World.Host.RunFrames(5, 0.02f);
        race.Ai.inSector = true;
        race.Ai.topSpeed = topSpeed;
        race.Ai.Move();
        Assert.Equal(17f, race.Ai.currentSpeed);
        Assert.Equal(drive, race.Ai.wheelRL!.MotorTorque);
        Assert.Equal(drive, race.Ai.wheelRR!.MotorTorque);
    }

    [Fact]
    public void A_bus_missing_its_rear_left_wheel_horn_clip_or_gears_races_on_without_an_error()
    {
        SceneObject? player = null;
        using var race = new Race(more: (scene, r) =>
        {
            player = TrafficWorld.Box(scene, "bus", "Player", new Vector3(0, 1.5f, 9), new Vector3(2.5f, 3, 2));
            r.Ai.HornSound = null;
            r.Ai.gearRatio = [];
        });
        race.World.Host.RunFrames(3, 0.02f);
        Assert.True(race.Ai.HeadLightFlASH!.ActiveSelf, "no flash for the player ahead");
        Assert.False(race.Ai.HornReady);
        // Without gears the note stays where the source starts.
        Assert.Equal(1f, race.Ai.SceneObject.GetComponent<AudioSource>()!.Pitch);

        race.Ai.wheelRL = null;
        race.World.Host.RunFrames(3, 0.02f);
        Assert.Equal(0f, race.Ai.currentSpeed);
        Assert.Equal(0, race.World.Log.ErrorCount);
    }
}
