/*
 * Builds one Jitter box from the scaled edge lengths; setting the size marks built shapes stale
 * through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the object's own space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs undoes mirroring and Positive floors each edge at 0.001: size (2, 0, 1) at scale (-1, 1,
    /// 1) builds 2 × 0.001 × 1.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        AddPrimitive(into, new BoxShape(Positive(Abs(size * scale))), position, rotation, scale, Quaternion.Identity);

    internal override float Volume(Vector3 scale)
    {
        var s = Abs(size * scale);
        return s.X * s.Y * s.Z;
    }
}
