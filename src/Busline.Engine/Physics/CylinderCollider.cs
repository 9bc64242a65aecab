using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

/// <summary>A cylinder along one of the object's axes (0 X, 1 Y, 2 Z).</summary>
public sealed class CylinderCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "0 X, 1 Y, 2 Z");
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, h) = Measure(scale);
        AddPrimitive(into, new CylinderShape(h, r), position, rotation, scale, CapsuleCollider.AxisTurn(direction));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, h) = Measure(scale);
        return MathF.PI * r * r * h;
    }

    (float Radius, float Height) Measure(Vector3 scale)
    {
        var s = Abs(scale);
        var along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        var across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        return (Positive(radius * across), Positive(height * along));
    }
}
