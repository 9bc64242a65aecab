/*
 * Models a ball by scaling one radius by the largest scale axis, for both the collision shape and
 * the volume.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in the object's own space; the largest axis of the scale applies.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // Called after the store, so that anything it rebuilds reads the new radius.
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        AddPrimitive(into, new SphereShape(Positive(radius * MaxAbs(scale))), position, rotation, scale, Quaternion.Identity);

    internal override float Volume(Vector3 scale)
    {
        // Radius 0.5 under scale (1, 2, 1) gives r = 1, a volume of about 4.19.
        var r = radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
