using System.Numerics;
using Jitter2.LinearMath;

namespace Busline.Engine;

// One step of a wheel. All wheels of a body read the same snapshot of the body's state and only then push it, so
// that no wheel sees another's impulse from the same step (applying them one by one made a resting body creep).
// Each wheel takes 1/n of the body's response, n being the wheels on the ground, so together they do not overshoot.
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

    internal void Solve(in BodyState s, int grounded, float dt)
    {
        Impulse = GripImpulse = default;
        var inertia = 0.5f * mass * radius * radius;
        var maxSpin = MathF.Max(0f, MaxRpm) * (2f * MathF.PI / 60f);
        var brake = MathF.Max(0f, BrakeTorque) * dt;
        spin += MotorTorque / inertia * dt;

        if (!IsGrounded)
        {
            SuspensionForce = 0;
            groundHit = default;
            BrakeAlone(brake, inertia);
            Finish(maxSpin, dt);
            return;
        }

        var r = hitPoint - s.Centre;
        var pointVelocity = s.Velocity + Vector3.Cross(s.Angular, r) - groundVelocity;
        var load = MathF.Max(0f, Spring * Compression - Damper * Vector3.Dot(pointVelocity, s.Up));
        SuspensionForce = load;

        var heading = Vector3.Transform(Vector3.UnitZ,
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)), s.Turn));
        var forward = heading - hitNormal * Vector3.Dot(heading, hitNormal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : heading;
        var side = Vector3.Normalize(Vector3.Cross(hitNormal, forward));
        var along = Vector3.Dot(pointVelocity, forward);
        var across = Vector3.Dot(pointVelocity, side);

        if (!s.Dynamic)
        {
            // A held (kinematic) vehicle only rolls its wheels with the ground.
            spin = along / radius;
            groundHit = new WheelHit(groundCollider!, hitPoint, hitNormal, forward, side, load, 0f, across);
            Finish(maxSpin, dt);
            return;
        }

        var gripAt = r + s.Up * ForceAppPointDistance;
        var share = Math.Max(grounded, 1);
        var kAlong = InverseMassAlong(s, gripAt, forward) * share;
        var kAcross = InverseMassAlong(s, gripAt, side) * share;
        var wheelK = radius * radius / inertia;

        // Rolling: tyre and ground meet at the same speed.
        var roll = (spin * radius - along) / (kAlong + wheelK);
        var spun = spin - roll * radius / inertia;
        var alongAfter = along + kAlong * roll;
        // Brake on the wheel and what rolls with it; up to the brake torque of this step.
        var coupled = inertia + radius * radius / kAlong;
        var needed = spun * coupled;
        var braked = Math.Clamp(needed, -brake, brake);
        var slowed = -braked / coupled;
        var jAlong = roll + slowed * radius / kAlong;
        var jAcross = kAcross > 0 ? -across / kAcross : 0f;

        var limitAlong = ForwardGrip * load * dt;
        var limitAcross = SidewaysGrip * load * dt;
        var a = limitAlong > 0 ? jAlong / limitAlong : 0f;
        var c = limitAcross > 0 ? jAcross / limitAcross : 0f;
        if (limitAlong <= 0) jAlong = 0;
        if (limitAcross <= 0) jAcross = 0;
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

        Impulse = s.Up * (load * dt);
        ImpulsePoint = hitPoint;
        GripImpulse = forward * jAlong + side * jAcross;
        GripPoint = s.Centre + gripAt;
        groundHit = new WheelHit(groundCollider!, hitPoint, hitNormal, forward, side, load, spin * radius - alongAfter, across);
        Finish(maxSpin, dt);
    }

    void BrakeAlone(float brake, float inertia)
    {
        var slow = brake / inertia;
        spin = MathF.Abs(spin) <= slow ? 0f : spin - MathF.Sign(spin) * slow;
    }

    void Finish(float maxSpin, float dt)
    {
        spin = Math.Clamp(spin, -maxSpin, maxSpin);
        spinAngle += spin * dt;
        if (spinAngle > MathF.Tau || spinAngle < -MathF.Tau) spinAngle %= MathF.Tau;
    }

    /// <summary>1 / effective mass of the body at a point (relative to its centre) along a unit direction.</summary>
    static float InverseMassAlong(in BodyState s, Vector3 r, Vector3 direction)
    {
        var rn = Vector3.Cross(r, direction);
        return s.InverseMass + Vector3.Dot(rn, JitterMath.MulInverseInertia(s.InverseInertia, s.Turn, rn));
    }
}
