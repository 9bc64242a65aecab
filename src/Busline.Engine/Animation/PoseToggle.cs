using System.Numerics;

namespace Busline.Engine.Animation;

/// <summary>Moves its part between a rest pose and an open pose as its parameter turns on and off: doors, wings, flaps.</summary>
public sealed class PoseToggle : AnimatorDriver
{
    public Vector3 OffPosition;
    public Vector3 OffEuler;
    public Vector3 OnPosition;
    public Vector3 OnEuler;

    /// <summary>Seconds from one pose to the other.</summary>
    public float Duration = 0.6f;

    /// <summary>0 at rest, 1 fully open.</summary>
    public float Amount { get; private set; }

    protected internal override void Start()
    {
        base.Start();
        Apply();
    }

    protected internal override void Update()
    {
        if (Signal is not { } on) return;
        var target = on ? 1f : 0f;
        if (Amount == target) return;
        var step = Duration > 0 ? Time.DeltaTime / Duration : 1f;
        Amount = on ? MathF.Min(1f, Amount + step) : MathF.Max(0f, Amount - step);
        Apply();
    }

    void Apply()
    {
        // Eased so a door starts and stops gently rather than at full speed.
        var t = Amount * Amount * (3f - 2f * Amount);
        Transform.LocalPosition = Vector3.Lerp(OffPosition, OnPosition, t);
        Transform.LocalRotation = Quaternion.Slerp(Angles.FromEuler(OffEuler), Angles.FromEuler(OnEuler), t);
    }
}
