using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>A flat ribbon through a list of points (the navigation line on the road), turned to face the camera.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] points = new Vector3[8];
    int count;

    /// <summary>The number of points; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (var i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public float StartWidth { get; set; } = 0.5f;

    public float EndWidth { get; set; } = 0.5f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Its "_Color" tints the line; its texture is not used.</summary>
    public Material? Material { get; set; }

    /// <summary>Points are in world space; when false they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The colour drawn: the line's colour tinted by its material's.</summary>
    public Color DrawnColor => Material is { } m ? Color * m.Color : Color;

    public Vector3 WorldPoint(int index) => UseWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
