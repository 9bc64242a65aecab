/*
 * Checks how on-screen pedals, steering buttons, a draggable wheel and tilt steering feed the
 * driving axes and, through them, the vehicle. The nested fixture builds a canvas on top of the
 * bus rig and swaps in a scripted pointer. Buttons are pressed by raising their pointer events
 * directly, while the wheel and tilt tests queue pointer positions for coming frames and then step
 * through them. The axes are read from the static Input class, so they show what the controls last
 * wrote.
 */
using System.Numerics;
using Busline.Engine.Inputs;
using Busline.Engine.Tests.Platform;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;

namespace Busline.Engine.Tests.Packages;

public class ControlTests
{
    /// <summary>The bus with its on-screen controls: four buttons along the bottom and the wheel in the middle of the screen.</summary>
    sealed class Controls : IDisposable
    {
        public readonly BusRig Rig;
        public readonly ScriptedInput Pointer = new();
        public MobileButtonSet Set = null!;
        public VehicleUIController Gas = null!, Brake = null!, Left = null!, Right = null!;
        public SceneObject Wheel = null!;

        public Controls()
        {
            // The callback runs inside the BusRig constructor, so the fields it sets are ready
            // before the pointer source is replaced and the first steps run.
            Rig = new BusRig(extra: s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Set = canvas.AddComponent<MobileButtonSet>();
                Gas = Button(canvas, VehicleControlKind.Accelerator, 1100);
                Brake = Button(canvas, VehicleControlKind.Brake, 950);
                Left = Button(canvas, VehicleControlKind.SteerLeft, 100);
                Right = Button(canvas, VehicleControlKind.SteerRight, 250);
                Wheel = s.CreateObject("Wheel", canvas);
                Wheel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
                Wheel.AddComponent<Image>();
                Set.SteeringWheel = Wheel;
            });
            Rig.Host.Input.Source = Pointer;
            Rig.Steps(50);
        }

        static VehicleUIController Button(SceneObject canvas, VehicleControlKind kind, float x)
        {
            var o = canvas.Scene.CreateObject(kind.ToString(), canvas);
            // Anchored to the bottom left corner with y growing downwards, so -20 lifts the button
            // off the edge. On the 1280 by 720 screen the accelerator covers x 1100 to 1220 and y
            // 580 to 700.
            o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(x, -20), new Vector2(120, 120), new Vector2(0, 1));
            o.AddComponent<Image>();
            var c = o.AddComponent<VehicleUIController>();
            c.Kind = kind;
            return c;
        }

        /// <summary>
        /// Pointer events are scripted by frame number, so tests add one to this to reach the next
        /// step.
        /// </summary>
        public long Frame => Rig.Host.Clock.FrameCount;

        /// <summary>
        /// Raises the event without any hit testing. Button adds no PointerEvents itself, so the
        /// component must have been put on the object by the time a test presses.
        /// </summary>
        public static void Press(VehicleUIController c) => c.SceneObject.GetComponent<PointerEvents>()!.OnPointerDown.Invoke();

        public static void Release(VehicleUIController c) => c.SceneObject.GetComponent<PointerEvents>()!.OnPointerUp.Invoke();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_pedal_ramps_up_while_held_and_clearing_it_releases_it_in_the_same_frame()
    {
        using var c = new Controls();
        Controls.Press(c.Gas);
        c.Rig.Steps(1);
        Assert.True(c.Gas.IsHeld);
        // One step must give only part of the travel, which tells a ramp from a switch; 20 more
        // steps are enough to reach exactly 1.
        Assert.InRange(c.Gas.Value, 0.05f, 0.5f);
        c.Rig.Steps(20);
        Assert.Equal(1f, c.Gas.Value);
        Assert.Equal(1f, Input.GetAxis(DrivingKeyMap.Throttle));
        Assert.True(c.Rig.Vehicle.RearLeft!.MotorTorque > 0);

        c.Gas.ClearInput();
        // No step runs between the clear and these checks, so the pedal and its axis must drop at
        // once instead of falling back gradually.
        Assert.False(c.Gas.IsHeld);
        Assert.Equal(0f, c.Gas.Value);
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Throttle));
        // The vehicle reads the axis when it steps, so its throttle and torque are checked one
        // step later. The pedal must also stay at zero, although no release event was raised.
        c.Rig.Steps(1);
        Assert.Equal(0f, c.Rig.Vehicle.ThrottleInput);
        Assert.Equal(0f, c.Rig.Vehicle.RearLeft.MotorTorque);
        Assert.Equal(0f, c.Gas.Value);
    }

    [Fact]
    public void Let_go_a_pedal_falls_back_and_the_brake_and_steering_buttons_feed_their_axes()
    {
        using var c = new Controls();
        Controls.Press(c.Gas);
        c.Rig.Steps(20);
        Controls.Release(c.Gas);
        c.Rig.Steps(1);
        Assert.False(c.Gas.IsHeld);
        // One step after release the value has started to fall but is not yet zero, the mirror of
        // the ramp up.
        Assert.InRange(c.Gas.Value, 0.5f, 0.95f);
        c.Rig.Steps(10);
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Throttle));

        Controls.Press(c.Left);
        Controls.Press(c.Brake);
        c.Rig.Steps(20);
        Assert.True(c.Left.IsHeld);
        Assert.False(c.Right.IsHeld);
        Assert.Equal(-1f, Input.GetAxis(DrivingKeyMap.Steer));
        Assert.Equal(1f, Input.GetAxis(DrivingKeyMap.Brake));
        Assert.True(c.Rig.Vehicle.SteerAngle < -10f);
        // Both buttons are still pressed here, so the clear has to override held controls.
        c.Set.ClearInputs();
        Assert.Equal((0f, 0f), (Input.GetAxis(DrivingKeyMap.Steer), Input.GetAxis(DrivingKeyMap.Brake)));
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_dragging_pointer_and_springs_back_when_let_go()
    {
        using var c = new Controls();
        Assert.False(c.Wheel.ActiveSelf);
        c.Rig.Vehicle.SteeringWheelSteering = true;
        // The switch on the vehicle takes a step to reach the canvas, where the wheel then
        // replaces the steering buttons.
        c.Rig.Steps(1);
        Assert.True(c.Wheel.ActiveSelf);
        Assert.False(c.Left.SceneObject.ActiveSelf);

        // Grab the rim at the top and drag it a quarter turn clockwise, round to the right.
        var f = c.Frame + 1;
        // The wheel's centre is at (640, 360). The points lie about 80 pixels from it, at the top,
        // 45 degrees on (57 right, 57 up) and at the right, so the angle grows in two equal parts
        // to 90.
        c.Pointer.Pointer(f, 640, 280, down: true).Pointer(f + 1, 697, 303).Pointer(f + 2, 720, 360);
        c.Rig.Steps(3);
        Assert.True(c.Set.IsWheelHeld);
        Assert.Equal(90f, c.Set.WheelAngle, 0.5f);
        // The axis is the share of the full lock turned so far, compared to two decimals.
        Assert.Equal(90f / c.Set.WheelLock, Input.GetAxis(DrivingKeyMap.Steer), 2);
        c.Rig.Steps(10);
        Assert.True(c.Rig.Vehicle.SteerAngle > 5f);

        c.Pointer.Pointer(c.Frame + 1, 720, 360, down: false);
        c.Rig.Steps(1);
        Assert.False(c.Set.IsWheelHeld);
        c.Rig.Steps(15);
        Assert.Equal(0f, c.Set.WheelAngle);
        Assert.Equal(0f, Input.GetAxis(DrivingKeyMap.Steer));
    }

    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(1088f, 1f)]
    [InlineData(416f, -0.5f)]
    public void With_tilt_steering_the_pointer_across_the_screen_steers(float x, float steer)
    {
        using var c = new Controls();
        c.Rig.Vehicle.TiltSteering = true;
        c.Pointer.Pointer(c.Frame + 1, x, 200);
        c.Rig.Steps(2);
        Assert.False(c.Left.SceneObject.ActiveSelf);
        Assert.False(c.Wheel.ActiveSelf);
        Assert.Equal(steer, Input.GetAxis(DrivingKeyMap.Steer), 2);

        // Reaching down to the accelerator at the bottom right keeps the tilt the pointer gave.
        c.Pointer.Pointer(c.Frame + 1, 1150, 650);
        c.Rig.Steps(2);
        Assert.Equal(steer, Input.GetAxis(DrivingKeyMap.Steer), 2);
    }
}
