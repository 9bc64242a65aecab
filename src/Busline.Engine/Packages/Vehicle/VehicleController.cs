using System.Numerics;
using Busline.Engine.Inputs;

namespace Busline.Engine.Vehicles;

/// <summary>
/// Drives a bus on four <see cref="WheelCollider"/>s: engine and automatic gearbox on the rear wheels, brakes,
/// handbrake, reverse (hold the brake at a standstill), and steering whose lock narrows with speed. Input comes from
/// the named controls "Throttle", "Brake", "Steer" and "Handbrake", which the keyboard, a gamepad and the on-screen
/// controls all feed. Disabled, it lets go of the wheels: no drive, no brakes, as when the bus flies.
/// </summary>
public sealed partial class VehicleController : Component
{
    /// <summary>The stored key of the control scheme: 0 buttons, 1 steering wheel, 2 tilt.</summary>
    public const string ControlsKey = "Controls";

    RigidBody? body;
    bool ready;
    VehicleTuning tuning = VehicleTuning.CityBus;

    public VehicleTuning Tuning
    {
        get => tuning;
        set
        {
            tuning = value ?? throw new ArgumentNullException(nameof(value));
            if (ready) ApplyTuning();
        }
    }

    public WheelCollider? FrontLeft { get; set; }
    public WheelCollider? FrontRight { get; set; }
    public WheelCollider? RearLeft { get; set; }
    public WheelCollider? RearRight { get; set; }

    /// <summary>Speed over the ground in km/h, never negative; it reads true while the controller is disabled too (in flight).</summary>
    public float CurrentSpeed => body is { } b ? b.Velocity.Length() * 3.6f : 0f;

    /// <summary>Speed along the bus's heading in m/s; negative while backing.</summary>
    public float ForwardSpeed => body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>1 up to the number of gears; -1 in reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    /// <summary>Steer angle of the front axle's centre line, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    public bool IsReversing { get; private set; }

    /// <summary>The pedals and steering as read at the last physics step, after reverse swapped the pedals.</summary>
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public bool HandbrakeInput { get; private set; }

    /// <summary>Steering by the on-screen wheel (stored scheme 1). The control set shows the wheel while it is on.</summary>
    public bool SteeringWheelSteering { get; set; }

    /// <summary>Steering by tilting the device (stored scheme 2); on a desktop the pointer or a stick stands in.</summary>
    public bool TiltSteering { get; set; }

    public RigidBody? Body => body;

    protected internal override void Start()
    {
        FindWheels();
        ApplyTuning();
        ready = true;
        var scheme = StoredSettings.GetInt(ControlsKey);
        SteeringWheelSteering = scheme == 1;
        TiltSteering = scheme == 2;
    }

    protected internal override void OnEnable()
    {
        body = SceneObject.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Name} has a vehicle controller but no rigid body");
    }

    protected internal override void OnDisable() => ReleaseWheels();

    /// <summary>Fills the unset wheels from the children: the two with the greatest Z are the front, left before right.</summary>
    void FindWheels()
    {
        if (FrontLeft != null && FrontRight != null && RearLeft != null && RearRight != null) return;
        var found = new List<WheelCollider>(4);
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        if (found.Count < 4) throw new InvalidOperationException($"{Name} needs four wheels, found {found.Count}");
        found.Sort((a, b) => LocalOf(b).Z.CompareTo(LocalOf(a).Z));
        var (fl, fr) = LocalOf(found[0]).X < LocalOf(found[1]).X ? (found[0], found[1]) : (found[1], found[0]);
        var (rl, rr) = LocalOf(found[2]).X < LocalOf(found[3]).X ? (found[2], found[3]) : (found[3], found[2]);
        FrontLeft ??= fl;
        FrontRight ??= fr;
        RearLeft ??= rl;
        RearRight ??= rr;
    }

    Vector3 LocalOf(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));

    void ApplyTuning()
    {
        body!.Mass = tuning.Mass;
        body.CenterOfMass = tuning.CenterOfMass;
        ForEachWheel(tuning.ApplyTo);
        var fl = LocalOf(FrontLeft!);
        var fr = LocalOf(FrontRight!);
        var rl = LocalOf(RearLeft!);
        wheelbase = MathF.Max(0.5f, fl.Z - rl.Z);
        track = MathF.Max(0.5f, fr.X - fl.X);
    }

    void ReleaseWheels()
    {
        // Wheel by wheel, not through a lambda: its delegate would be made the first time a bus turns kinematic in play.
        Release(FrontLeft);
        Release(FrontRight);
        Release(RearLeft);
        Release(RearRight);
        ThrottleInput = BrakeInput = SteerInput = 0;
        HandbrakeInput = false;
    }

    static void Release(WheelCollider? w)
    {
        if (w == null) return;
        w.MotorTorque = 0;
        w.BrakeTorque = 0;
    }

    void ForEachWheel(Action<WheelCollider> act)
    {
        if (FrontLeft != null) act(FrontLeft);
        if (FrontRight != null) act(FrontRight);
        if (RearLeft != null) act(RearLeft);
        if (RearRight != null) act(RearRight);
    }

    static float ReadPedal(string axis) => Math.Clamp(Input.GetAxis(axis), 0f, 1f);

    void ReadInput(out float throttle, out float brake, out float steer, out bool handbrake)
    {
        throttle = ReadPedal(DrivingKeyMap.Throttle);
        brake = ReadPedal(DrivingKeyMap.Brake);
        steer = Math.Clamp(Input.GetAxis(DrivingKeyMap.Steer), -1f, 1f);
        handbrake = Input.GetButton(DrivingKeyMap.Handbrake);
    }
}
