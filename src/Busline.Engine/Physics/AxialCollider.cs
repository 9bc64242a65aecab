using System.Numerics;

namespace Busline.Engine;

/// <summary>A collider round one of the object's axes (0 X, 1 Y, 2 Z): what capsules and cylinders share.</summary>
public abstract class AxialCollider : Collider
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

    /// <summary>The radius and the length along the axis, in world units for the given scale.</summary>
    private protected (float Radius, float Along) Extent(Vector3 scale)
    {
        var s = Abs(scale);
        var along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        var across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        return (Positive(radius * across), height * along);
    }

    /// <summary>Jitter's capsules and cylinders stand along Y: the turn that lays them onto the chosen axis.</summary>
    private protected Quaternion AxisTurn => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
