using System.Numerics;

namespace Busline.Engine.Cameras;

/// <summary>
/// Glides its own object to a pose set by a target: behind it by <see cref="Distance"/>, above it by
/// <see cref="Height"/>, looking at it. With both at 0 it settles exactly on the target's position and rotation, as a
/// view fixed to a marker (a bus stop's view, the flight view) wants.
/// </summary>
public sealed class FollowCamera : Component
{
    const float SettleDistance = 1e-3f;

    public Transform? Target { get; set; }

    public float Distance { get; set; }

    public float Height { get; set; }

    /// <summary>How fast the camera closes on its place, per second.</summary>
    public float Damping { get; set; } = 4f;

    public float RotationDamping { get; set; } = 4f;

    /// <summary>True once the camera sits on its place.</summary>
    public bool IsSettled { get; private set; }

    protected internal override void FixedUpdate() => Follow(Time.FixedDeltaTime);

    /// <summary>Moves one step of <paramref name="dt"/> seconds towards the target's pose.</summary>
    public void Follow(float dt)
    {
        if (Target == null) return;
        var t = Target;
        var onTarget = Distance == 0 && Height == 0;
        var desired = t.Position - t.Forward * Distance + new Vector3(0, Height, 0);
        var look = t.Position - desired;
        var desiredRotation = onTarget || look.LengthSquared() < 1e-8f ? t.Rotation : Angles.LookRotation(look, Vector3.UnitY);

        var position = Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-Damping * dt));
        var rotation = Quaternion.Slerp(Transform.Rotation, desiredRotation, 1f - MathF.Exp(-RotationDamping * dt));
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rotation, desiredRotation)), 0f, 1f));
        // Close enough to see no difference: sit exactly on the place, so a fixed view does not creep for ever.
        IsSettled = Vector3.Distance(position, desired) < SettleDistance && angle < 1e-3f;
        if (IsSettled)
        {
            position = desired;
            rotation = desiredRotation;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }
}
