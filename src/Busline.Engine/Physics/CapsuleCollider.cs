using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

/// <summary>A capsule along one of the object's axes (0 X, 1 Y, 2 Z); the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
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
        var (r, straight) = Measure(scale);
        AddPrimitive(into, new CapsuleShape(r, straight), position, rotation, scale, AxisTurn(direction));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, straight) = Measure(scale);
        return MathF.PI * r * r * (straight + 4f / 3f * r);
    }

    (float Radius, float Straight) Measure(Vector3 scale)
    {
        var s = Abs(scale);
        var along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        var across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        var r = Positive(radius * across);
        return (r, MathF.Max(0f, height * along - 2f * r));
    }

    /// <summary>Jitter's capsules and cylinders stand along Y: turn them onto the asked axis.</summary>
    internal static Quaternion AxisTurn(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
