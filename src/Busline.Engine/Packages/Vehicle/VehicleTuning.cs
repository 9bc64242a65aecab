using System.Numerics;

namespace Busline.Engine.Vehicles;

/// <summary>
/// Everything that makes one bus model drive the way it does, in one place. Torques are in N·m, speeds in km/h,
/// angles in degrees. Start from a preset and change what differs: <c>VehicleTuning.CityBus with { Mass = 11000 }</c>.
/// </summary>
public sealed record VehicleTuning
{
    public float Mass { get; init; } = 12000f;

    /// <summary>In the bus's own space; kept low so that ordinary turns never lift a wheel.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0, 0.9f, -0.3f);

    /// <summary>Engine torque at each (rpm, N·m) point, joined by straight lines; zero past the last point.</summary>
    public Vector2[] TorqueCurve { get; init; } = [new(500, 800), new(1000, 1450), new(1600, 1450), new(2100, 1100), new(2400, 0)];

    public float IdleRpm { get; init; } = 600f;

    public float[] GearRatios { get; init; } = [3.4f, 2.0f, 1.35f, 1.0f];

    public float ReverseRatio { get; init; } = 3.4f;

    public float FinalDrive { get; init; } = 4.9f;

    /// <summary>Share of the engine's torque that reaches the driven wheels.</summary>
    public float Efficiency { get; init; } = 0.85f;

    public float UpshiftRpm { get; init; } = 1950f;

    public float DownshiftRpm { get; init; } = 950f;

    /// <summary>Seconds without drive while the gearbox changes gear.</summary>
    public float ShiftTime { get; init; } = 0.25f;

    public float TopSpeed { get; init; } = 80f;

    public float ReverseTopSpeed { get; init; } = 15f;

    /// <summary>Brake torque of each wheel at a full pedal, before the front/rear split.</summary>
    public float BrakeTorque { get; init; } = 7000f;

    /// <summary>Share of the braking done by the front wheels (0.5 is even).</summary>
    public float FrontBrakeBias { get; init; } = 0.6f;

    public float HandbrakeTorque { get; init; } = 14000f;

    /// <summary>Drag of the engine on the driven wheels when the accelerator is up.</summary>
    public float EngineBrakeTorque { get; init; } = 500f;

    /// <summary>Brake that holds a bus standing with no pedal pressed, as an automatic gearbox in park would.</summary>
    public float HoldTorque { get; init; } = 4000f;

    /// <summary>Steer lock of the outer front wheel at a standstill.</summary>
    public float MaxSteerAngle { get; init; } = 36f;

    /// <summary>Steer lock left at top speed: a bus at speed cannot be thrown into a tight turn.</summary>
    public float HighSpeedSteerAngle { get; init; } = 7f;

    /// <summary>How fast the front wheels turn towards the wanted angle, degrees per second.</summary>
    public float SteerSpeed { get; init; } = 70f;

    /// <summary>N per metre of difference in suspension travel across an axle.</summary>
    public float AntiRoll { get; init; } = 60000f;

    /// <summary>Frontal area × drag coefficient, m².</summary>
    public float DragArea { get; init; } = 4.5f;

    public float RollingResistance { get; init; } = 0.012f;

    public float WheelRadius { get; init; } = 0.5f;

    public float WheelMass { get; init; } = 100f;

    public float SuspensionDistance { get; init; } = 0.3f;

    public float Spring { get; init; } = 200000f;

    public float Damper { get; init; } = 20000f;

    public float ForwardGrip { get; init; } = 1f;

    public float SidewaysGrip { get; init; } = 1f;

    /// <summary>Where the tyre forces act above the road; higher rolls the body less.</summary>
    public float ForceAppPointDistance { get; init; } = 0.25f;

    /// <summary>A twelve-metre city bus: heavy, slow to pull away, a wide lock for tight streets.</summary>
    public static readonly VehicleTuning CityBus = new();

    /// <summary>A shorter, lighter school bus: livelier off the line, a little faster.</summary>
    public static readonly VehicleTuning SchoolBus = new()
    {
        Mass = 9500f,
        TopSpeed = 85f,
        TorqueCurve = [new(500, 750), new(1000, 1300), new(1700, 1300), new(2200, 1000), new(2500, 0)],
        BrakeTorque = 7500f,
        HandbrakeTorque = 11000f,
        MaxSteerAngle = 38f,
        Spring = 160000f,
        Damper = 16000f,
        AntiRoll = 100000f,
    };

    /// <summary>Gives <paramref name="wheel"/> this model's tyre and suspension.</summary>
    public void ApplyTo(WheelCollider wheel)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        wheel.Radius = WheelRadius;
        wheel.Mass = WheelMass;
        wheel.SuspensionDistance = SuspensionDistance;
        wheel.Spring = Spring;
        wheel.Damper = Damper;
        wheel.ForwardGrip = ForwardGrip;
        wheel.SidewaysGrip = SidewaysGrip;
        wheel.ForceAppPointDistance = ForceAppPointDistance;
    }

    /// <summary>Engine torque at <paramref name="rpm"/>.</summary>
    public float TorqueAt(float rpm)
    {
        var curve = TorqueCurve;
        if (curve.Length == 0) return 0f;
        if (rpm <= curve[0].X) return curve[0].Y;
        for (var i = 1; i < curve.Length; i++)
        {
            if (rpm > curve[i].X) continue;
            var a = curve[i - 1];
            var b = curve[i];
            return a.Y + (b.Y - a.Y) * (rpm - a.X) / (b.X - a.X);
        }
        return 0f;
    }
}
