namespace Busline.Engine.Animation;

/// <summary>
/// Carries the animator's object forward while the parameter is on, as a walking animation does: whoever turns the
/// object steers it, this only walks.
/// </summary>
public sealed class RootMotion : AnimatorDriver
{
    /// <summary>Metres per second along the object's forward axis.</summary>
    public float Speed = 1.4f;

    protected internal override void Update()
    {
        if (Signal != true) return;
        var mover = Animator!.Transform;
        var forward = mover.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f) return;
        mover.Position += System.Numerics.Vector3.Normalize(forward) * (Speed * Time.DeltaTime);
    }
}
