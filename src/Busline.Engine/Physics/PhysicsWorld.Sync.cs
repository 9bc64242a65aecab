using System.Numerics;

namespace Busline.Engine;

// Poses between transforms and the world. Before a step: a moved kinematic body is given the velocity that takes
// it to its transform within the step (so it pushes what it meets), any other moved body is teleported, and moved
// static colliders follow their objects. After a step: the bodies that the world moved write their pose back, then
// kinematic bodies carried by such a body (a volume under the bus) are placed where their parent now has them, and
// keep the parent's last motion as their velocity so that they push what they meet during the next step.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to jump farther than this in one step is teleported rather than swept.</summary>
    const float SweepLimit = 5f;

    void SyncIn(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.Body!;
            var t = b.Transform;
            var version = VersionOf(t);
            if (b.IsKinematic)
            {
                b.StepStart = jb.Position.ToNumerics();
                b.StepStartTurn = jb.Orientation.ToNumerics();
            }
            if (version == b.SyncedVersion)
            {
                if (b.DrivenThisStep)
                {
                    jb.Velocity = default;
                    jb.AngularVelocity = default;
                    b.DrivenThisStep = false;
                }
                continue;
            }
            b.SyncedVersion = version;
            b.Carried = false;
            var turn = t.Rotation;
            var target = t.Position + Vector3.Transform(b.MassCentre, turn);
            var from = jb.Position.ToNumerics();
            if (b.IsKinematic && Vector3.DistanceSquared(target, from) < SweepLimit * SweepLimit)
            {
                var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Conjugate(jb.Orientation.ToNumerics()), turn));
                jb.Velocity = ((target - from) / dt).ToJitter();
                jb.AngularVelocity = (AngleAxis(delta) / dt).ToJitter();
                b.DrivenThisStep = true;
                jb.SetActivationState(true);
            }
            else
            {
                jb.Position = target.ToJitter();
                jb.Orientation = turn.ToJitter();
                jb.SetActivationState(true);
                if (b.IsKinematic && b.DrivenThisStep)
                {
                    jb.Velocity = default;
                    jb.AngularVelocity = default;
                    b.DrivenThisStep = false;
                }
            }
        }

        // Scenery hardly ever moves: look at it only in a step after one of its transforms changed.
        if (!StaticsMoved) return;
        StaticsMoved = false;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            var version = VersionOf(t);
            if (version == c.StaticVersion) continue;
            c.StaticVersion = version;
            var jb = c.StaticBody!;
            jb.Position = t.Position.ToJitter();
            jb.Orientation = t.Rotation.ToJitter();
        }
    }

    void SyncOut(float dt)
    {
        var kinematic = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.Body!;
            if (b.IsKinematic)
            {
                kinematic++;
                // Only a kinematic body moving at a velocity of its own goes where the game did not put it.
                if (b.Carried || (jb.Velocity.LengthSquared() == 0 && jb.AngularVelocity.LengthSquared() == 0)) continue;
            }
            // A body swept to its transform is already where the game put it; a sleeping one has not moved.
            if (b.DrivenThisStep || !jb.IsActive) continue;
            var turn = jb.Orientation.ToNumerics();
            var t = b.Transform;
            t.SetPositionAndRotation(jb.Position.ToNumerics() - Vector3.Transform(b.MassCentre, turn), turn);
            b.SyncedVersion = VersionOf(t);
        }
        if (kinematic > 0) PlaceCarried(dt);
    }

    /// <summary>Kinematic bodies whose parent the world moved in this step stand where the parent now holds them.</summary>
    void PlaceCarried(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic) continue;
            var t = b.Transform;
            var version = VersionOf(t);
            var moved = version != b.SyncedVersion;
            if (!moved && !b.Carried) continue;
            var jb = b.Body!;
            var turn = t.Rotation;
            var target = t.Position + Vector3.Transform(b.MassCentre, turn);
            if (moved)
            {
                var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Conjugate(b.StepStartTurn), turn));
                jb.Velocity = ((target - b.StepStart) / dt).ToJitter();
                jb.AngularVelocity = (AngleAxis(delta) / dt).ToJitter();
                b.Carried = true;
                b.DrivenThisStep = false;
            }
            else
            {
                // The parent stood still this step: take back the motion the body was lent.
                jb.Velocity = default;
                jb.AngularVelocity = default;
                b.Carried = false;
            }
            jb.Position = target.ToJitter();
            jb.Orientation = turn.ToJitter();
            jb.SetActivationState(true);
            b.SyncedVersion = version;
        }
    }

    /// <summary>The world rotation vector (axis × angle in radians) of a turn, the short way round.</summary>
    static Vector3 AngleAxis(Quaternion q)
    {
        if (q.W < 0) q = -q;
        var s = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (s < 1e-7f) return new Vector3(q.X, q.Y, q.Z) * 2f;
        var angle = 2f * MathF.Atan2(s, q.W);
        return new Vector3(q.X, q.Y, q.Z) * (angle / s);
    }
}
