using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

/// <summary>A capsule along one of the object's axes (0 X, 1 Y, 2 Z); the height includes both caps.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, straight) = Measure(scale);
        AddPrimitive(into, new CapsuleShape(r, straight), position, rotation, scale, AxisTurn);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, straight) = Measure(scale);
        return MathF.PI * r * r * (straight + 4f / 3f * r);
    }

    (float Radius, float Straight) Measure(Vector3 scale)
    {
        var (r, along) = Extent(scale);
        return (r, MathF.Max(0f, along - 2f * r));
    }
}
