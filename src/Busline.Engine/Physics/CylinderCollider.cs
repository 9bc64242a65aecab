/*
 * Builds one Jitter cylinder from the scaled radius and length that Extent gives, turned by
 * AxisTurn.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

/// <summary>A cylinder along one of the object's axes (0 X, 1 Y, 2 Z).</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, h) = Extent(scale);
        // Extent floors the radius but not the length, so Positive lifts a zero or negative height
        // to 0.001, as Volume does too.
        AddPrimitive(into, new CylinderShape(Positive(h), r), position, rotation, scale, AxisTurn);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, h) = Extent(scale);
        return MathF.PI * r * r * Positive(h);
    }
}
