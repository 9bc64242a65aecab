using System.Numerics;
using Jitter2.LinearMath;

namespace Busline.Engine;

// One step of a wheel. All wheels of a body read the same snapshot of the body's state and only then push it, so
// that no wheel sees another's impulse from the same step (applying them one by one made a resting body creep).
// Each wheel sizes its grip impulse by the body's response to all gripping wheels pushing alike, so that together
// they stop the contacts' slide in one step without overshooting.
public sealed partial class WheelCollider
{
    float spin;
    float spinAngle;
    WheelHit groundHit;
    Vector3 hitPoint;
    Vector3 hitNormal;
    Vector3 groundVelocity;
    RigidBody? groundBody;
    Collider? groundCollider;

    internal Vector3 Impulse;
    internal Vector3 ImpulsePoint;
    internal Vector3 GripImpulse;
    internal Vector3 GripPoint;

    /// <summary>The body's state at the start of the step, as every wheel of it reads it.</summary>
    internal struct BodyState
    {
        public Vector3 Centre;
        public Vector3 Velocity;
        public Vector3 Angular;
        public Quaternion Turn;
        public Vector3 Up;
        public float InverseMass;
        public JSymmetricMatrix InverseInertia;
        public bool Dynamic;
    }

    internal RigidBody? GroundBody => groundBody;

    /// <summary>Casts the suspension ray; true when the wheel touches the ground.</summary>
    internal bool Probe(PhysicsWorld world, in BodyState s)
    {
        var top = Transform.TransformPoint(Center);
        var reach = SuspensionDistance + radius;
        IsGrounded = world.Cast(top, -s.Up, reach, Physics.AllLayers, false, body, SceneObject.Layer, out var hit);
        if (!IsGrounded)
        {
            Compression = 0;
            groundBody = null;
            groundCollider = null;
            return false;
        }
        Compression = MathF.Max(0f, reach - hit.Distance);
        hitPoint = hit.Point;
        hitNormal = hit.Normal.LengthSquared() > 0 ? hit.Normal : s.Up;
        groundCollider = hit.Collider;
        groundBody = hit.RigidBody;
        groundVelocity = groundBody?.GetPointVelocity(hitPoint) ?? default;
        return true;
    }

    // Filled by Prepare for Resolve, and read by the other wheels of the body for their shares.
    internal Vector3 GripArm;
    internal Vector3 Forward;
    internal Vector3 Sideways;
    internal bool Gripping;
    float along;
    float across;

    /// <summary>
    /// Load and tyre frame from the snapshot. True when the tyre grips the ground this step and so needs
    /// <see cref="Resolve"/>; a lifted wheel or one under a kinematic body is done here.
    /// </summary>
    internal bool Prepare(in BodyState s, float dt)
    {
        Impulse = GripImpulse = default;
        Gripping = false;
        spin += MotorTorque / WheelInertia * dt;

        if (!IsGrounded)
        {
            SuspensionForce = 0;
            groundHit = default;
            BrakeAlone(MathF.Max(0f, BrakeTorque) * dt, WheelInertia);
            Finish(dt);
            return false;
        }

        var r = hitPoint - s.Centre;
        var pointVelocity = s.Velocity + Vector3.Cross(s.Angular, r) - groundVelocity;
        var load = MathF.Max(0f, Spring * Compression - Damper * Vector3.Dot(pointVelocity, s.Up));
        SuspensionForce = load;

        var heading = Vector3.Transform(Vector3.UnitZ,
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)), s.Turn));
        var forward = heading - hitNormal * Vector3.Dot(heading, hitNormal);
        Forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : heading;
        Sideways = Vector3.Normalize(Vector3.Cross(hitNormal, Forward));
        along = Vector3.Dot(pointVelocity, Forward);
        across = Vector3.Dot(pointVelocity, Sideways);
        GripArm = r + s.Up * ForceAppPointDistance;
        Impulse = s.Up * (load * dt);
        ImpulsePoint = hitPoint;

        if (!s.Dynamic)
        {
            // A held (kinematic) vehicle only rolls its wheels with the ground.
            spin = along / radius;
            groundHit = new WheelHit(groundCollider!, hitPoint, hitNormal, Forward, Sideways, load, 0f, across);
            Finish(dt);
            return false;
        }
        Gripping = load > 0;
        if (!Gripping)
        {
            groundHit = new WheelHit(groundCollider!, hitPoint, hitNormal, Forward, Sideways, 0f, spin * radius - along, across);
            BrakeAlone(MathF.Max(0f, BrakeTorque) * dt, WheelInertia);
            Finish(dt);
        }
        return Gripping;
    }

    /// <summary>
    /// Grip impulses and the wheel's spin. <paramref name="kAlong"/> and <paramref name="kAcross"/> are how much the
    /// contact's speed changes per unit impulse when every gripping wheel of the body pushes alike.
    /// </summary>
    internal void Resolve(in BodyState s, float kAlong, float kAcross, float dt)
    {
        var inertia = WheelInertia;
        var brake = MathF.Max(0f, BrakeTorque) * dt;
        var load = SuspensionForce;
        var wheelK = radius * radius / inertia;

        // Rolling: tyre and ground meet at the same speed.
        var roll = (spin * radius - along) / (kAlong + wheelK);
        var spun = spin - roll * radius / inertia;
        var alongAfter = along + kAlong * roll;
        // Brake on the wheel and what rolls with it, up to the brake torque of this step.
        var coupled = inertia + radius * radius / kAlong;
        var braked = Math.Clamp(spun * coupled, -brake, brake);
        var slowed = -braked / coupled;
        var jAlong = roll + slowed * radius / kAlong;
        var jAcross = -across / kAcross;

        var a = jAlong / (MathF.Max(ForwardGrip, 1e-6f) * load * dt);
        var c = jAcross / (MathF.Max(SidewaysGrip, 1e-6f) * load * dt);
        var use = MathF.Sqrt(a * a + c * c);
        if (use > 1f)
        {
            // Past the grip the tyre slides with less of it; the wheel then spins on its own torques.
            var scale = Math.Clamp(SlidingGrip, 0f, 1f) / use;
            jAlong *= scale;
            jAcross *= scale;
            spin -= jAlong * radius / inertia;
            BrakeAlone(brake, inertia);
        }
        else
        {
            spin = spun + slowed;
        }

        GripImpulse = Forward * jAlong + Sideways * jAcross;
        GripPoint = s.Centre + GripArm;
        groundHit = new WheelHit(groundCollider!, hitPoint, hitNormal, Forward, Sideways, load, spin * radius - alongAfter, across);
        Finish(dt);
    }

    float WheelInertia => 0.5f * mass * radius * radius;

    void BrakeAlone(float brake, float inertia)
    {
        var slow = brake / inertia;
        spin = MathF.Abs(spin) <= slow ? 0f : spin - MathF.Sign(spin) * slow;
    }

    void Finish(float dt)
    {
        var maxSpin = MathF.Max(0f, MaxRpm) * (2f * MathF.PI / 60f);
        spin = Math.Clamp(spin, -maxSpin, maxSpin);
        spinAngle += spin * dt;
        if (spinAngle > MathF.Tau || spinAngle < -MathF.Tau) spinAngle %= MathF.Tau;
    }

    /// <summary>
    /// How much an impulse at arm <paramref name="rj"/> along <paramref name="dj"/> changes the speed at arm
    /// <paramref name="ri"/> along <paramref name="di"/> (the arms relative to the body's centre of mass).
    /// </summary>
    internal static float Coupling(in BodyState s, Vector3 ri, Vector3 di, Vector3 rj, Vector3 dj) =>
        s.InverseMass * Vector3.Dot(di, dj) +
        Vector3.Dot(Vector3.Cross(ri, di), JitterMath.MulInverseInertia(s.InverseInertia, s.Turn, Vector3.Cross(rj, dj)));
}
