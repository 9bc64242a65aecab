using System.Numerics;

namespace Busline.Engine;

// Wheels run before the world step and hand their impulses to the bodies, so the step integrates them at once.
public sealed partial class PhysicsWorld
{
    void StepWheels(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Wheels.Count == 0) continue;
            var jb = b.Body!;
            var turn = jb.Orientation.ToNumerics();
            var state = new WheelCollider.BodyState
            {
                Centre = jb.Position.ToNumerics(),
                Velocity = jb.Velocity.ToNumerics(),
                Angular = jb.AngularVelocity.ToNumerics(),
                Turn = turn,
                Up = Vector3.Transform(Vector3.UnitY, turn),
                InverseMass = 1f / jb.Mass,
                InverseInertia = jb.InverseInertia,
                Dynamic = !b.IsKinematic,
            };

            var grounded = 0;
            for (var w = 0; w < b.Wheels.Count; w++)
            {
                var wheel = b.Wheels[w];
                if (wheel.IsActiveAndEnabled && wheel.Probe(this, state)) grounded++;
            }
            for (var w = 0; w < b.Wheels.Count; w++)
                if (b.Wheels[w].IsActiveAndEnabled) b.Wheels[w].Solve(state, grounded, dt);
            if (!state.Dynamic) continue;

            for (var w = 0; w < b.Wheels.Count; w++)
            {
                var wheel = b.Wheels[w];
                if (!wheel.IsActiveAndEnabled || !wheel.IsGrounded) continue;
                Push(jb, wheel.Impulse, wheel.ImpulsePoint);
                Push(jb, wheel.GripImpulse, wheel.GripPoint);
                // What the tyre pushes, the ground is pushed back by (when it can move).
                if (wheel.GroundBody is { IsKinematic: false, Body: { } ground })
                {
                    Push(ground, -wheel.Impulse, wheel.ImpulsePoint);
                    Push(ground, -wheel.GripImpulse, wheel.GripPoint);
                }
            }
        }
    }

    static void Push(Jitter2.Dynamics.RigidBody body, Vector3 impulse, Vector3 point)
    {
        if (impulse == Vector3.Zero) return;
        var j = impulse.ToJitter();
        var p = point.ToJitter();
        body.ApplyImpulse(j, p);
    }
}
