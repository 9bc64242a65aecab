using Busline.Engine;

namespace Busline.Game.Content.Prefabs;

/// <summary>Keeps its object on a target's pose before every physics step and every drawing, as if it were the target's child.</summary>
public sealed class RideAlong : Component
{
    public Transform? Target;

    protected override void FixedUpdate() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (Target == null) return;
        Transform.SetPositionAndRotation(Target.Position, Target.Rotation);
    }
}
