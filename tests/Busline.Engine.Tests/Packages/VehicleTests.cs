/*
 * Measures the bus's driving through its controls: acceleration, braking, turning, reversing,
 * steering lock, handbrake, and what disabling the vehicle does. A test builds its own rig,
 * usually lets it settle for 50 steps, sets the controls and then steps the game until a condition
 * holds or a time has passed. The controls keep their last setting until changed, which several
 * tests rely on. A step is 0.02 s, speeds on the rig are in km/h and body velocities in m/s.
 */
using System.Numerics;
using Busline.Engine.Inputs;
using Busline.Engine.Vehicles;
using Xunit.Abstractions;

namespace Busline.Engine.Tests.Packages;

public class VehicleTests(ITestOutputHelper output)
{
    /// <summary>How the city bus drives, measured in game time through the controls alone.</summary>
    [Theory]
    [InlineData("0 to 50 km/h, s", 6f, 10f)]
    [InlineData("50 to 0 km/h, s", 2f, 4f)]
    [InlineData("50 to 0 km/h, m", 8f, 25f)]
    [InlineData("full-lock circle across, m", 15f, 25f)]
    [InlineData("top speed, km/h", 75f, 85f)]
    [InlineData("reverse after 8 s, km/h", 10f, 16f)]
    [InlineData("creep standing 10 s, mm", 0f, 5f)]
    public void The_city_bus_drives_like_one(string figure, float low, float high)
    {
        using var rig = new BusRig();
        // One second for the suspension to come to rest, so the drop onto the wheels does not
        // count in the figures.
        rig.Steps(50);
        var value = Measure(rig, figure);
        output.WriteLine($"{figure}: {value:0.00}");
        Assert.InRange(value, low, high);
        // An up component of 0.98 allows a lean of about 11 degrees at the end of the manoeuvre.
        Assert.True(rig.Body.Transform.Up.Y > 0.98f, $"tipped: up {rig.Body.Transform.Up}");
    }

    /// <summary>
    /// Returns the figure in the unit its label names. Until gives the seconds taken, or NaN when
    /// the limit runs out; NaN compares below any number, so the range check then fails.
    /// </summary>
    static float Measure(BusRig rig, string figure)
    {
        switch (figure)
        {
            case "0 to 50 km/h, s":
                rig.Controls(throttle: 1);
                return rig.Until(() => rig.Speed >= 50, 20);
            case "50 to 0 km/h, s":
                rig.AccelerateTo(50);
                rig.Controls(brake: 1);
                return rig.Until(() => rig.Speed < 0.5f, 20);
            case "50 to 0 km/h, m":
                rig.AccelerateTo(50);
                // Taken before the brake goes on, so the distance covers the whole stop.
                var from = rig.Position;
                rig.Controls(brake: 1);
                rig.Until(() => rig.Speed < 0.5f, 20);
                return Vector3.Distance(from, rig.Position);
            case "full-lock circle across, m":
                // At walking pace, as a bus turns at a junction.
                rig.Controls(steer: 1);
                rig.Steps(50);
                var min = rig.Position;
                var max = min;
                for (var i = 0; i < 1500; i++)
                {
                    rig.Controls(throttle: rig.Speed < 10 ? 0.5f : 0f, steer: 1);
                    rig.Steps(1);
                    // For the first 500 steps the box is reset to the current position, which
                    // keeps the run-in to the circle out of it. The remaining 1000 steps, 20 s,
                    // widen it.
                    if (i < 500) min = max = rig.Position;
                    min = Vector3.Min(min, rig.Position);
                    max = Vector3.Max(max, rig.Position);
                }
                // A bus that was too slow or too fast would make the width meaningless as a
                // walking-pace figure.
                Assert.InRange(rig.Speed, 7f, 12f);
                // The mean of the two extents stands for the diameter: 20 m by 22 m gives 21 m.
                return (max.X - min.X + max.Z - min.Z) / 2;
            case "top speed, km/h":
                rig.Controls(throttle: 1);
                rig.Run(70);
                return rig.Speed;
            case "reverse after 8 s, km/h":
                // Holding the brake from a standstill is what puts the bus into reverse.
                rig.Controls(brake: 1);
                rig.Run(8);
                Assert.True(rig.Vehicle.IsReversing);
                // The rig's speed has no sign, so the direction is checked separately.
                Assert.True(rig.Vehicle.ForwardSpeed < 0, $"moving forward at {rig.Vehicle.ForwardSpeed}");
                return rig.Speed;
            case "creep standing 10 s, mm":
                var start = rig.Position;
                rig.Run(10);
                // No controls were set, so whatever movement there is in ten seconds is drift;
                // metres become millimetres.
                return Vector3.Distance(start, rig.Position) * 1000;
            default:
                throw new ArgumentException(figure);
        }
    }

    [Fact]
    public void A_slalom_at_40_km_h_keeps_all_wheels_down_and_the_bus_upright()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        rig.AccelerateTo(40);
        // Starts at the largest possible value, so the first step already replaces it if the bus
        // leans.
        var lowestUp = 1f;
        var lifted = 0;
        // Full lock one way then the other every two seconds, holding about 40 km/h.
        for (var i = 0; i < 600; i++)
        {
            // Evaluated from left to right: step 150 gives 1 and steers left, step 250 gives 2,
            // then 0, and steers right.
            var steer = i / 100 % 2 == 0 ? 1f : -1f;
            rig.Controls(throttle: rig.Speed < 40 ? 0.6f : 0f, steer: steer);
            rig.Steps(1);
            lowestUp = MathF.Min(lowestUp, rig.Body.Transform.Up.Y);
            // Counts steps and not wheels: two wheels up in one step add one.
            if (!rig.Vehicle.FrontLeft!.IsGrounded || !rig.Vehicle.FrontRight!.IsGrounded ||
                !rig.Vehicle.RearLeft!.IsGrounded || !rig.Vehicle.RearRight!.IsGrounded) lifted++;
        }
        output.WriteLine($"lowest up {lowestUp}, roll {MathF.Acos(lowestUp) * Angles.Rad2Deg:0.0}°, steps with a wheel up {lifted}");
        // The cosine of 8 degrees is about 0.990, and a smaller up component means a greater lean.
        Assert.True(lowestUp > MathF.Cos(8 * Angles.Deg2Rad), $"rolled to {MathF.Acos(lowestUp) * Angles.Rad2Deg}°");
        Assert.Equal(0, lifted);
        // Makes sure the bus did not stay upright merely by losing its speed in the bends.
        Assert.InRange(rig.Speed, 25f, 45f);
    }

    [Theory]
    [InlineData(0f, 30f, 40f)]
    [InlineData(70f, 6f, 14f)]
    public void The_steering_lock_narrows_with_speed(float kmh, float low, float high)
    {
        using var rig = new BusRig();
        rig.Steps(50);
        if (kmh > 0) rig.AccelerateTo(kmh);
        // Half throttle holds the speed up during the turn; if it fell, the lock would widen and
        // blur the comparison.
        rig.Controls(throttle: kmh > 0 ? 0.5f : 0f, steer: 1);
        rig.Steps(50);
        Assert.InRange(rig.Vehicle.SteerAngle, low, high);
        // Turning right, the inner (right) wheel turns further than the outer.
        Assert.True(rig.Vehicle.FrontRight!.SteerAngle > rig.Vehicle.FrontLeft!.SteerAngle);
        // Together with the check above this shows both front wheels turning right, since the
        // larger angle is then positive as well.
        Assert.True(rig.Vehicle.FrontLeft.SteerAngle > 0);
    }

    [Fact]
    public void Disabled_it_lets_go_of_the_wheels_and_enabled_again_it_drives()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        rig.AccelerateTo(30);
        rig.Vehicle.Enabled = false;
        rig.Steps(1);
        foreach (var w in new[] { rig.Vehicle.FrontLeft!, rig.Vehicle.FrontRight!, rig.Vehicle.RearLeft!, rig.Vehicle.RearRight! })
        {
            // Torques left on the wheels would go on driving or braking, so disabling has to clear
            // them.
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(0f, w.BrakeTorque);
        }
        // Still on full throttle, but nothing pushes: the bus only slows.
        var coasting = rig.Body.Velocity.Length();
        rig.Run(2);
        // The upper bound shows that nothing pushes, the lower that the brakes are off: at most a
        // fifth of the speed may go in two seconds.
        Assert.InRange(rig.Body.Velocity.Length(), coasting * 0.8f, coasting);
        // The speed reading must go on updating while the vehicle is disabled; 10 m/s reads as 36
        // km/h.
        Assert.Equal(rig.Body.Velocity.Length() * 3.6f, rig.Vehicle.CurrentSpeed, 0.01f);

        rig.Vehicle.Enabled = true;
        var before = rig.Body.Velocity.Length();
        rig.Run(2);
        // The throttle was never released, so the bus must pick up again without a new press.
        Assert.True(rig.Body.Velocity.Length() > before + 1f);
    }

    [Fact]
    public void The_handbrake_stops_the_bus_and_the_engine_cannot_drive_through_it()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        rig.AccelerateTo(30);
        // Throttle and handbrake are held together, so stopping proves that the handbrake wins.
        rig.Controls(throttle: 1, handbrake: true);
        // NaN means that the eight seconds ran out before the bus stopped.
        Assert.False(float.IsNaN(rig.Until(() => rig.Speed < 0.5f, 8)), $"still at {rig.Speed} km/h");
        Assert.Equal(0f, rig.Vehicle.RearLeft!.MotorTorque);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void The_stored_control_scheme_sets_the_steering_switches_at_start(int scheme, bool wheel, bool tilt)
    {
        // The value is stored while the scene is being built, so it is there when the controller
        // reads it at start.
        using var rig = new BusRig(extra: _ => StoredSettings.SetInt(VehicleController.ControlsKey, scheme));
        rig.Steps(1);
        Assert.Equal((wheel, tilt), (rig.Vehicle.SteeringWheelSteering, rig.Vehicle.TiltSteering));
    }

    [Fact]
    public void The_presets_differ_where_the_models_do()
    {
        using var school = new BusRig(tuning: VehicleTuning.SchoolBus);
        school.Steps(50);
        // Shows that the tuning reaches the physics body, not just the controller.
        Assert.Equal(VehicleTuning.SchoolBus.Mass, school.Body.Mass);
        school.Controls(throttle: 1);
        var schoolTime = school.Until(() => school.Speed >= 50, 20);
        // Built without a tuning, so this rig takes the default. The first one stays alive until
        // the test ends, which is harmless to the first figure as that has already been measured.
        using var city = new BusRig();
        city.Steps(50);
        city.Controls(throttle: 1);
        var cityTime = city.Until(() => city.Speed >= 50, 20);
        Assert.True(schoolTime < cityTime, $"school bus {schoolTime} s, city bus {cityTime} s");
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Brake));
    }
}
