using System.Numerics;

namespace Busline.Engine.Vehicles;

/// <summary>
/// Puts a drawn wheel where its <see cref="WheelCollider"/> says the wheel is: on the suspension, steered and
/// spinning. Its object should be a child of the vehicle; the pose is kept relative to the vehicle so that the wheel
/// moves with the body within each physics step.
/// </summary>
public sealed class WheelModel : Component
{
    /// <summary>Turns the drawn model before the wheel's pose: a cylinder stands on Y, a wheel's axle runs along X.</summary>
    static readonly Quaternion CylinderOnItsSide = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    public WheelCollider? Wheel { get; set; }

    /// <summary>Extra turn of the model; a cylinder on its side by default.</summary>
    public Quaternion ModelRotation { get; set; } = CylinderOnItsSide;

    protected internal override void FixedUpdate() => Place();

    protected internal override void Start() => Place();

    void Place()
    {
        if (Wheel == null || SceneObject.Parent is not { } parent) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        var frame = parent.Transform;
        Transform.LocalPosition = frame.InverseTransformPoint(position);
        Transform.LocalRotation = Quaternion.Concatenate(ModelRotation, Quaternion.Concatenate(rotation, Quaternion.Inverse(frame.Rotation)));
    }
}
