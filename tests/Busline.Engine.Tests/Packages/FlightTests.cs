/*
 * Takes a driving bus into the air and back, checking height, speed, turning and that neither
 * handover moves it suddenly. The nested fixture adds a speed slider while the rig is built, then
 * puts the flight controller and its input on the bus itself, so wheels and flight act on the same
 * body. Only one of them should be in charge: the wheels are disabled before flight starts, and
 * flight is disabled before the wheels are enabled again.
 */
using System.Numerics;
using Busline.Engine.Flight;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Engine.Tests.Packages;

public class FlightTests
{
    sealed class Flying : IDisposable
    {
        public readonly BusRig Rig;
        public readonly FlightController Flight;
        public readonly Slider Slider;

        public Flying()
        {
            // A readonly field cannot be assigned inside a lambda, so the slider goes through a
            // local.
            Slider slider = null!;
            Rig = new BusRig(extra: s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var o = s.CreateObject("Slider", canvas);
                o.AddComponent<RectTransform>();
                slider = o.AddComponent<Slider>();
                // The upper limit leaves room for the speeds used in the tests, 2 to 5.
                slider.MaxValue = 12;
            });
            Slider = slider;
            var bus = Rig.Body.SceneObject;
            Flight = bus.AddComponent<FlightController>();
            Flight.SpeedSlider = Slider;
            bus.AddComponent<FlightInput>();
            Rig.Steps(50);
        }

        /// <summary>As the level does it: the wheels let go, the start flag goes up.</summary>
        public void TakeOff(float speed)
        {
            Rig.Vehicle.Enabled = false;
            Slider.Value = speed;
            Flight.StartFlight = true;
        }

        /// <summary>
        /// Leaves out climbing and sinking, so the speed checks compare horizontal motion only.
        /// </summary>
        public Vector3 Flat => Rig.Body.Velocity with { Y = 0 };

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Started_the_bus_climbs_to_cruising_height_at_the_sliders_speed_and_turns_with_the_controls()
    {
        using var f = new Flying();
        f.Rig.AccelerateTo(30);
        // Cruising height counts from where the bus took off, so the ground level is kept before
        // the start.
        var ground = f.Rig.Position;
        f.TakeOff(5);
        f.Rig.Controls();
        f.Rig.Run(15);
        Assert.True(f.Flight.IsFlying);
        Assert.False(f.Rig.Body.UseGravity);
        Assert.Equal(ground.Y + f.Flight.CruiseHeight, f.Rig.Position.Y, 1f);
        Assert.Equal(5 * f.Flight.MetresPerSecondPerUnit, f.Flat.Length(), 0.5f);
        Assert.True(f.Rig.Body.Transform.Up.Y > 0.99f, "flies level");

        // A landing trigger slows it through the slider; the controller follows the value.
        f.Flight.Speed = 2;
        // Setting Speed writes through to the slider, which stays the one place where the value is
        // held.
        Assert.Equal(2f, f.Slider.Value);
        f.Rig.Run(5);
        Assert.Equal(2 * f.Flight.MetresPerSecondPerUnit, f.Flat.Length(), 0.3f);

        var heading = f.Rig.Body.Transform.EulerAngles.Y;
        var height = f.Flight.CruiseAltitude;
        Input.SetVirtualAxis(DrivingKeyMap.Steer, 1);
        Input.SetVirtualAxis(DrivingKeyMap.Vertical, 1);
        f.Rig.Run(2);
        // Adding 360 before the remainder keeps a turn past north positive: from 350 to 70 gives
        // -280 + 360 = 80.
        var turned = (f.Rig.Body.Transform.EulerAngles.Y - heading + 360) % 360;
        Assert.InRange(turned, 60f, 100f);
        // Full climb input for two seconds raises the altitude being aimed for by twice the climb
        // rate; the bus itself may lag behind it.
        Assert.Equal(height + 2 * f.Flight.ClimbRate, f.Flight.CruiseAltitude, 0.5f);
    }

    [Fact]
    public void Taking_off_and_handing_back_to_the_wheels_never_jumps_the_bus()
    {
        using var f = new Flying();
        f.Rig.AccelerateTo(30);
        var before = f.Rig.Position;
        f.TakeOff(4);
        f.Rig.Controls();
        f.Rig.Steps(1);
        // The distance the bus may cover in one 0.02 s step: at 30 km/h, or 8.3 m/s, about 0.17 m.
        // Anything over that plus 5 cm counts as a jump.
        var step = f.Rig.Body.Velocity.Length() * 0.02f;
        Assert.True(Vector3.Distance(before, f.Rig.Position) < step + 0.05f, $"moved {Vector3.Distance(before, f.Rig.Position)} in one step");

        f.Rig.Run(6);
        // Come down low before landing, then hand over.
        Input.SetVirtualAxis(DrivingKeyMap.Vertical, -1);
        f.Rig.Run(8);
        Input.SetVirtualAxis(DrivingKeyMap.Vertical, 0);
        // Position and velocity are kept before the handover, so the next position can be
        // predicted from them.
        var aloft = f.Rig.Position;
        var speed = f.Rig.Body.Velocity;
        f.Flight.Enabled = false;
        f.Rig.Vehicle.Enabled = true;
        Assert.False(f.Flight.IsFlying);
        // Checked before any step, so disabling flight must give gravity back immediately.
        Assert.True(f.Rig.Body.UseGravity);
        f.Rig.Steps(1);
        Assert.True(Vector3.Distance(aloft + speed * 0.02f, f.Rig.Position) < 0.05f,
            $"jumped from {aloft} to {f.Rig.Position} at {speed}");

        f.Rig.Run(6);
        Assert.True(f.Rig.Vehicle.RearLeft!.IsGrounded && f.Rig.Vehicle.FrontRight!.IsGrounded, "back on its wheels");
        Assert.True(f.Rig.Body.Transform.Up.Y > 0.98f);
        Assert.InRange(f.Rig.Position.Y, -0.1f, 0.3f);
    }
}
