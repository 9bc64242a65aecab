using System.Numerics;
using Busline.Engine.Ui;

namespace Busline.Engine.Flight;

/// <summary>
/// Flies the bus. Setting <see cref="StartFlight"/> takes off: gravity goes off, the bus climbs to cruising height
/// above where it took off, its forward speed follows the flight speed value (0 to 12, usually a UI slider's) and its
/// <see cref="FlightInput"/> turns it and moves the cruising height. Disabling the controller hands the bus back to
/// its wheels where it is, with gravity on and no jump.
/// </summary>
public sealed class FlightController : Component
{
    public const float MaxSpeedValue = 12f;

    RigidBody? body;
    FlightInput? input;
    float speedValue;

    /// <summary>The start flag: set it to take off. Flight runs until the controller is disabled.</summary>
    public bool StartFlight { get; set; }

    public bool IsFlying { get; private set; }

    /// <summary>The slider whose value is the flight speed; when set, <see cref="Speed"/> reads and writes it.</summary>
    public Slider? SpeedSlider { get; set; }

    /// <summary>The flight speed value, 0 to 12.</summary>
    public float Speed
    {
        get => SpeedSlider?.Value ?? speedValue;
        set
        {
            var v = Math.Clamp(value, 0f, MaxSpeedValue);
            if (SpeedSlider != null) SpeedSlider.Value = v;
            else speedValue = v;
        }
    }

    /// <summary>Metres per second of forward speed for each unit of <see cref="Speed"/>.</summary>
    public float MetresPerSecondPerUnit { get; set; } = 3f;

    /// <summary>Metres above the take-off point the bus climbs to.</summary>
    public float CruiseHeight { get; set; } = 25f;

    /// <summary>Fastest climb or descent, metres per second.</summary>
    public float ClimbRate { get; set; } = 5f;

    /// <summary>Degrees per second of turn at full steer.</summary>
    public float TurnRate { get; set; } = 40f;

    /// <summary>Per second: how quickly the bus takes up the wanted velocity.</summary>
    public float Response { get; set; } = 2f;

    /// <summary>The height the bus is holding; climb input moves it.</summary>
    public float CruiseAltitude { get; private set; }

    /// <summary>Lowest the cruising height can be brought, above the take-off point.</summary>
    public float MinHeight { get; set; } = 3f;

    float floor;

    protected internal override void OnEnable()
    {
        body = SceneObject.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Name} has a flight controller but no rigid body");
        input = SceneObject.GetComponent<FlightInput>();
    }

    protected internal override void OnDisable()
    {
        StartFlight = false;
        if (!IsFlying) return;
        IsFlying = false;
        if (body is { IsDestroyed: false } b)
        {
            b.UseGravity = true;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    void TakeOff()
    {
        IsFlying = true;
        body!.UseGravity = false;
        floor = Transform.Position.Y + MinHeight;
        CruiseAltitude = Transform.Position.Y + CruiseHeight;
    }

    protected internal override void FixedUpdate()
    {
        if (StartFlight && !IsFlying) TakeOff();
        if (!IsFlying || body!.IsKinematic) return;
        var dt = Time.FixedDeltaTime;
        input ??= SceneObject.GetComponent<FlightInput>();
        var steer = input is { IsActiveAndEnabled: true } i ? i.Steer : 0f;
        var climb = input is { IsActiveAndEnabled: true } j ? j.Climb : 0f;
        CruiseAltitude = MathF.Max(floor, CruiseAltitude + climb * ClimbRate * dt);

        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var rise = Math.Clamp((CruiseAltitude - Transform.Position.Y) * 0.8f, -ClimbRate, ClimbRate);
        var wanted = flat * (Speed * MetresPerSecondPerUnit) + new Vector3(0, rise, 0);
        body.Velocity = Vector3.Lerp(body.Velocity, wanted, 1f - MathF.Exp(-Response * dt));

        // Turn about the world's up and level the bus out, so that it flies flat whatever the road left it at.
        var level = Vector3.Cross(Transform.Up, Vector3.UnitY) * 3f;
        body.AngularVelocity = level + new Vector3(0, steer * TurnRate * Angles.Deg2Rad, 0);
    }
}
