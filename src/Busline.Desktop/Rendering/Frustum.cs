using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>A camera's view volume in the game's own left-handed world, for throwing out what it cannot see.</summary>
internal readonly struct Frustum
{
    readonly Vector3 position;
    readonly Quaternion inverse;
    readonly float tanX;
    readonly float tanY;
    readonly float secX;
    readonly float secY;
    readonly float near;
    readonly float far;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        this.position = position;
        inverse = Quaternion.Conjugate(rotation);
        tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
        this.near = near;
        this.far = far;
    }

    /// <summary>True when a sphere may show; a sphere near an edge may pass when it does not quite show.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre - position, inverse);
        if (v.Z < near - radius || v.Z > far + radius) return false;
        if (MathF.Abs(v.X) > v.Z * tanX + radius * secX) return false;
        return MathF.Abs(v.Y) <= v.Z * tanY + radius * secY;
    }
}
