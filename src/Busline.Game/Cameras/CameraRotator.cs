using Busline.Engine;

namespace Busline.Game.Cameras;

/// <summary>Turns its object about its own vertical axis at a constant rate: the showcase views.</summary>
public sealed class CameraRotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, speed * Time.DeltaTime, 0));
}
