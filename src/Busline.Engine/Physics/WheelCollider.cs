using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A ray-cast wheel under a <see cref="RigidBody"/> (on a child object of the vehicle). Each physics step it casts
/// from its centre at full compression down the body's up axis, pushes the body up through a spring and damper,
/// and grips the ground along and across its rolling direction within the friction its load allows. Motor and brake
/// torques turn its own spin; the steer angle turns it about the body's up axis (positive to the right).
/// </summary>
public sealed partial class WheelCollider : Component
{
    RigidBody? body;
    float radius = 0.5f;
    float mass = 20f;

    /// <summary>Centre of the wheel at full compression, in the object's own space.</summary>
    public Vector3 Center { get; set; }

    public float Radius
    {
        get => radius;
        set => radius = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a wheel needs a positive radius");
    }

    /// <summary>Mass of the wheel in kg; with the radius it sets how fast torques spin it.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a wheel needs a positive mass");
    }

    /// <summary>Travel of the suspension, in metres below <see cref="Center"/>.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in N/m: load = rate × compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in N·s/m on the compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Friction coefficient along the rolling direction (drive and brake grip).</summary>
    public float ForwardGrip { get; set; } = 1f;

    /// <summary>Friction coefficient across the rolling direction (cornering grip).</summary>
    public float SidewaysGrip { get; set; } = 1f;

    /// <summary>Share of the grip left while the tyre slides, from 0 to 1.</summary>
    public float SlidingGrip { get; set; } = 0.8f;

    /// <summary>Metres above the contact where the tyre forces act; higher values roll the body less in turns.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Spin limit; a lifted wheel under torque stops here.</summary>
    public float MaxRpm { get; set; } = 3000f;

    /// <summary>Drive torque in N·m; negative reverses.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m, never negative.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    public bool IsGrounded { get; private set; }

    /// <summary>Compression of the suspension in metres (0 fully extended).</summary>
    public float Compression { get; private set; }

    /// <summary>Suspension load in newtons, this step.</summary>
    public float SuspensionForce { get; private set; }

    public RigidBody? AttachedRigidBody => body;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return IsGrounded;
    }

    /// <summary>Centre and rotation of the wheel for drawing: on the suspension, steered and spinning.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var turn = body?.Transform.Rotation ?? t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var drop = IsGrounded ? MathF.Max(0f, SuspensionDistance - Compression) : SuspensionDistance;
        position = t.TransformPoint(Center) - up * drop;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Concatenate(Quaternion.Concatenate(roll, steer), turn);
    }

    protected internal override void OnEnable()
    {
        body = SceneObject.GetComponentInParent<RigidBody>();
        body?.Wheels.Add(this);
    }

    protected internal override void OnDisable()
    {
        body?.Wheels.RemoveReference(this);
        body = null;
        IsGrounded = false;
    }
}
