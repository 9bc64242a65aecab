/*
 * Drives a simulated four-wheeled car over a flat or tilted road and checks how its wheel
 * colliders carry, roll, steer, brake and spin. Car builds the whole scene in its constructor, so
 * the body and wheels are ready when it returns. A test then sets inputs through Drive, advances
 * the physics with Game.Steps, and reads the outcome from the body or the wheels. Inputs stay in
 * force until the next Drive call. A step lasts 0.02 s, so 50 steps make one second.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>A 1.5 t box on four wheels standing on a flat road: front left, front right, rear left, rear right.</summary>
    sealed class Car : IDisposable
    {
        public readonly PhysicsGame Game;
        /// <summary>
        /// Assigned inside the scene callback, not directly by the constructor, so null! covers the
        /// gap until that callback has run.
        /// </summary>
        public RigidBody Body = null!;
        public readonly WheelCollider[] Wheels = new WheelCollider[4];

        public Car(float height = 1f, float slope = 0f)
        {
            Game = new PhysicsGame((_, s) =>
            {
                // A slope tilts the road about X: positive climbs towards +Z.
                PhysicsGame.Floor(s).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope * MathF.PI / 180f);
                var car = PhysicsGame.Box(s, "bus", new Vector3(0, height, 0), new Vector3(2, 1, 5), "Player");
                Body = PhysicsGame.Body(car, mass: 1500);
                Body.CenterOfMass = new Vector3(0, -0.3f, 0);
                // Drive depends on this order: indices 0 and 1 sit at positive Z and steer, 2 and
                // 3 sit at negative Z and are driven.
                var at = new[] { new Vector3(-0.9f, -0.3f, 1.8f), new Vector3(0.9f, -0.3f, 1.8f), new Vector3(-0.9f, -0.3f, -1.8f), new Vector3(0.9f, -0.3f, -1.8f) };
                for (var i = 0; i < 4; i++)
                {
                    var o = s.CreateObject("wheel" + i, car);
                    o.Transform.LocalPosition = at[i];
                    var w = o.AddComponent<WheelCollider>();
                    w.Radius = 0.4f;
                    Wheels[i] = w;
                }
            });
        }

        public Vector3 Position => Body.Transform.Position;

        /// <summary>Heading in degrees, -180 to 180, positive to the right.</summary>
        public float Heading => (Body.Transform.EulerAngles.Y + 540f) % 360f - 180f;

        /// <summary>
        /// The torque goes to each rear wheel, not shared between them, and the brake to all four.
        /// An argument left out is reset to 0, so Drive(400) also straightens the wheels and
        /// releases the brake.
        /// </summary>
        public void Drive(float torque, float steer = 0, float brake = 0)
        {
            for (var i = 0; i < 4; i++)
            {
                Wheels[i].MotorTorque = i >= 2 ? torque : 0;
                Wheels[i].SteerAngle = i < 2 ? steer : 0;
                Wheels[i].BrakeTorque = brake;
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_car_on_four_wheels_rests_still_for_ten_thousand_steps()
    {
        using var car = new Car();
        car.Game.Steps(500);
        var settled = car.Position;
        // At a height of 0.9 the mounts are at 0.6, which leaves 0.2 m down to the centre of a 0.4
        // m wheel on the road.
        Assert.InRange(settled.Y, 0.85f, 0.95f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // Each wheel should carry a quarter of the weight: 1500 kg × 9.81 / 4 is about 3680 N.
        Assert.All(car.Wheels, w => Assert.InRange(w.SuspensionForce, 3300f, 4100f));

        // The two corners grow into a box around every position visited, so slow creep and brief
        // jumps both show in its diagonal, even if the car ends where it began.
        var low = settled;
        var high = settled;
        for (var i = 0; i < 9500; i++)
        {
            car.Game.Steps(1);
            var p = car.Position;
            Assert.True(JitterFree(p), $"step {i}: {p}");
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        Assert.True((high - low).Length() < 1e-3f, $"drifted over {high - low}");
        Assert.True(car.Body.Velocity.Length() < 1e-3f);
        // Heading is centred on 0, so a slight left turn reads as a small negative number rather
        // than nearly 360, and Abs bounds both sides.
        Assert.True(MathF.Abs(car.Heading) < 0.01f);
        Assert.All(car.Wheels, w => Assert.True(MathF.Abs(w.Rpm) < 0.1f));

        static bool JitterFree(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    }

    [Fact]
    public void Equal_torque_on_the_rear_wheels_drives_straight_and_the_wheels_roll_with_the_ground()
    {
        using var car = new Car();
        car.Game.Steps(50);
        car.Drive(400);
        car.Game.Steps(250);
        var v = car.Body.Velocity;
        Assert.InRange(v.Z, 5f, 8f); // 2 × 400 N·m over 0.4 m on 1.5 t: 1.33 m/s² for 5 s
        Assert.True(MathF.Abs(car.Position.X) < 0.05f, $"drifted sideways to {car.Position.X}");
        Assert.True(MathF.Abs(car.Heading) < 0.5f, $"turned to {car.Heading}");
        // Rolling: rpm × 2π / 60 × radius is the ground speed, front wheels included.
        Assert.All(car.Wheels, w => Assert.Equal(v.Z, w.Rpm * 2 * MathF.PI / 60 * w.Radius, 0));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_turns_the_car_the_way_the_angle_says(float steer)
    {
        using var car = new Car();
        car.Game.Steps(50);
        car.Drive(400, steer);
        car.Game.Steps(300);
        // Positive steer turns right: the heading grows and the car moves off to +X.
        Assert.True(MathF.Sign(steer) * car.Heading > 20f, $"heading {car.Heading}");
        Assert.True(MathF.Sign(steer) * car.Position.X > 1f, $"at {car.Position}");
        Assert.True(car.Body.Transform.Up.Y > 0.95f, "stays upright");
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        // Tyres turned by 20 degrees give a dot product of cos 20° = 0.94, just under the limit;
        // unsteered ones would give 1.
        Assert.True(Vector3.Dot(hit.ForwardDir, car.Body.Transform.Forward) < 0.95f, "front tyres point along the steer");
    }

    [Fact]
    public void The_brake_stops_the_car_and_holds_it()
    {
        using var car = new Car();
        car.Game.Steps(50);
        // 2 × 600 N·m over 0.4 m on 1.5 t is 2 m/s², so 4 s bring the car to roughly 8 m/s before
        // it brakes.
        car.Drive(600);
        car.Game.Steps(200);
        Assert.True(car.Body.Velocity.Z > 5f);
        car.Drive(0, brake: 3000);
        car.Game.Steps(150);
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still at {car.Body.Velocity}");
        var stopped = car.Position;
        car.Game.Steps(100);
        Assert.True(Vector3.Distance(stopped, car.Position) < 0.01f);
        Assert.All(car.Wheels, w => Assert.True(MathF.Abs(w.Rpm) < 1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(6f, 3000f)]
    public void Parked_on_a_slope_the_car_rolls_away_unless_braked(float slope, float brake)
    {
        using var car = new Car(slope: slope);
        car.Drive(0, brake: brake);
        car.Game.Steps(100);
        // Measured only after two seconds, so the drop onto the road and the settling of the
        // springs do not count as rolling.
        var parked = car.Position;
        car.Game.Steps(100);
        var rolled = Vector3.Distance(parked, car.Position);
        if (slope > 0 && brake == 0) Assert.True(rolled > 0.5f, $"rolled only {rolled}");
        else Assert.True(rolled < 0.01f, $"crept {rolled}");
    }

    [Fact]
    public void A_lifted_wheel_spins_up_to_its_limit_and_its_pose_hangs_at_full_travel()
    {
        using var car = new Car(height: 5f);
        // A kinematic body is not pulled down by gravity, so the car hangs at 5 m and the wheels
        // never reach the road.
        car.Body.IsKinematic = true;
        car.Drive(400);
        car.Game.Steps(200);
        var rear = car.Wheels[2];
        Assert.False(rear.IsGrounded);
        Assert.Equal(rear.MaxRpm, rear.Rpm, 1);
        // Torque goes to the rear only, so a front wheel in the air has nothing to turn it.
        Assert.Equal(0f, car.Wheels[0].Rpm);
        rear.GetWorldPose(out var at, out _);
        Assert.True(Vector3.Distance(new Vector3(-0.9f, 5f - 0.3f - 0.3f, -1.8f), at) < 1e-3f, $"wheel at {at}");

        // In the air the brake still stops it: 1000 N·m on a 20 kg wheel takes 314 rad/s away in half a second.
        car.Drive(0, brake: 1000);
        car.Game.Steps(30);
        // Exactly zero is expected: the brake must end at rest and not push the wheel into reverse
        // once its speed is used up.
        Assert.Equal(0f, rear.Rpm);
    }
}
