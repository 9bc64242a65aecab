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
            // Jitter turns gravity and forces into a velocity change that this coming step applies: the tyres must
            // answer the velocity the body is about to have, or a braked car creeps down a slope.
            ref var data = ref jb.Data;
            var substeps = world.SubstepCount;
            var state = new WheelCollider.BodyState
            {
                Centre = jb.Position.ToNumerics(),
                Velocity = (jb.Velocity + data.DeltaVelocity * substeps).ToNumerics(),
                Angular = (jb.AngularVelocity + data.DeltaAngularVelocity * substeps).ToNumerics(),
                Turn = turn,
                Up = Vector3.Transform(Vector3.UnitY, turn),
                InverseMass = 1f / jb.Mass,
                InverseInertia = jb.InverseInertia,
                Dynamic = !b.IsKinematic,
            };

            var wheels = b.Wheels;
            for (var w = 0; w < wheels.Count; w++)
                if (wheels[w].IsActiveAndEnabled) wheels[w].Probe(this, state);
            for (var w = 0; w < wheels.Count; w++)
                if (wheels[w].IsActiveAndEnabled) wheels[w].Prepare(state, dt);
            for (var w = 0; w < wheels.Count; w++)
            {
                var wi = wheels[w];
                if (!wi.IsActiveAndEnabled || !wi.Gripping) continue;
                // Row sums of the wheels' coupling: the response at this tyre when all gripping tyres push alike,
                // never taken below the tyre's own response.
                float kAlong = 0, kAcross = 0;
                for (var v = 0; v < wheels.Count; v++)
                {
                    var wj = wheels[v];
                    if (!wj.IsActiveAndEnabled || !wj.Gripping) continue;
                    kAlong += WheelCollider.Coupling(state, wi.GripArm, wi.Forward, wj.GripArm, wj.Forward);
                    kAcross += WheelCollider.Coupling(state, wi.GripArm, wi.Sideways, wj.GripArm, wj.Sideways);
                }
                kAlong = MathF.Max(kAlong, WheelCollider.Coupling(state, wi.GripArm, wi.Forward, wi.GripArm, wi.Forward));
                kAcross = MathF.Max(kAcross, WheelCollider.Coupling(state, wi.GripArm, wi.Sideways, wi.GripArm, wi.Sideways));
                wi.Resolve(state, kAlong, kAcross, dt);
            }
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
