using System.Numerics;

namespace Busline.Engine;

public sealed partial class RigidBody
{
    // Set before the body is in the world (while a scene is built): given to it when it joins.
    Vector3 startVelocity;
    Vector3 startAngular;

    /// <summary>World velocity of the centre of mass in m/s. Setting it on a kinematic body moves the body at that speed.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? startVelocity;
        set
        {
            var v = value;
            var none = Vector3.Zero;
            Mask(ref v, ref none);
            if (Body is not { } b)
            {
                startVelocity = v;
                return;
            }
            b.Velocity = v.ToJitter();
            DrivenThisStep = false;
            Carried = false;
            b.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in rad/s; a positive Y turns the body to the right.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? startAngular;
        set
        {
            var none = Vector3.Zero;
            var w = value;
            Mask(ref none, ref w);
            if (Body is not { } b)
            {
                startAngular = w;
                return;
            }
            b.AngularVelocity = w.ToJitter();
            DrivenThisStep = false;
            Carried = false;
            b.SetActivationState(true);
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return default;
        return b.Velocity.ToNumerics() + Vector3.Cross(b.AngularVelocity.ToNumerics(), worldPoint - b.Position.ToNumerics());
    }

    /// <summary>Pushes the body; forces add up and act over the next physics step. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || isKinematic || !JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.Impulse: ChangeVelocity(b, force / mass, default); break;
            default: ChangeVelocity(b, force, default); break;
        }
    }

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || isKinematic || !JitterMath.IsFinite(force)) return;
        var torque = Vector3.Cross(worldPoint - b.Position.ToNumerics(), force);
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * mass;
                PendingTorque += torque * mass;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(b, force / mass, JitterMath.MulInverseInertia(b.InverseInertia, b.Orientation.ToNumerics(), torque));
                break;
            default:
                ChangeVelocity(b, force, JitterMath.MulInverseInertia(b.InverseInertia, b.Orientation.ToNumerics(), torque * mass));
                break;
        }
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>Turns the body: N·m for <see cref="ForceMode.Force"/>, N·m·s for <see cref="ForceMode.Impulse"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || isKinematic || !JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: ChangeVelocity(b, default, torque * Timing.GameClock.FixedStep); break;
            case ForceMode.Impulse: ChangeVelocity(b, default, JitterMath.MulInverseInertia(b.InverseInertia, b.Orientation.ToNumerics(), torque)); break;
            default: ChangeVelocity(b, default, torque); break;
        }
    }

    internal void TakeStartVelocity(Jitter2.Dynamics.RigidBody b)
    {
        b.Velocity = startVelocity.ToJitter();
        b.AngularVelocity = startAngular.ToJitter();
        startVelocity = startAngular = default;
    }

    /// <summary>Hands this step's forces to the body as impulses, so that they act in the step they were added for.</summary>
    internal void FlushForces(float dt)
    {
        if (Body is not { } b || (PendingForce == Vector3.Zero && PendingTorque == Vector3.Zero)) return;
        var dv = PendingForce * (dt / mass);
        var dw = PendingTorque == Vector3.Zero
            ? Vector3.Zero
            : JitterMath.MulInverseInertia(b.InverseInertia, b.Orientation.ToNumerics(), PendingTorque * dt);
        PendingForce = PendingTorque = default;
        ChangeVelocity(b, dv, dw);
    }

    void ChangeVelocity(Jitter2.Dynamics.RigidBody b, Vector3 dv, Vector3 dw)
    {
        Mask(ref dv, ref dw);
        b.Velocity = (b.Velocity.ToNumerics() + dv).ToJitter();
        b.AngularVelocity = (b.AngularVelocity.ToNumerics() + dw).ToJitter();
        b.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to a pose within the next step (it sweeps there and pushes what is in the way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
}
