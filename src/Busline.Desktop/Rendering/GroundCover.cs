using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Which view rays surely end on an opaque ground plane in front of the sky, where the sky need not be drawn. A
/// software rasteriser pays for every fragment it tests, also those the depth test then throws away, so the sky's quad
/// is cut into cells and the cells lying wholly on the ground are left out.
/// </summary>
internal static class GroundCover
{
    /// <summary>The built-in plane's half size in its own units (a 10 × 10 quad facing up).</summary>
    const float PlaneHalf = 5f;

    /// <summary>Kept off the plane's edges and off the sky's own depth, so that a ray near either is drawn with sky.</summary>
    const float EdgeMargin = 0.5f;
    const float SkyShare = 0.99f;

    /// <summary>A level plane facing up, as seen from one eye: where on the ground a ray must land to end on it.</summary>
    internal readonly record struct Plane(Vector2 Centre, Vector2 AxisX, Vector2 AxisZ, float HalfX, float HalfZ, float Height);

    /// <summary>
    /// The drawn plane of this instance matrix (its projective column ignored) when it lies level, faces up and is
    /// below the eye by more than <paramref name="nearDepth"/>: the near plane over the cosine of the widest angle
    /// between a pixel's ray and the view axis, the least distance at which a ray can meet anything.
    /// </summary>
    public static bool TryPlane(in Matrix4x4 m, Vector3 eye, float nearDepth, out Plane plane)
    {
        plane = default;
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M21, m.M22, m.M23);
        var axisZ = new Vector3(m.M31, m.M32, m.M33);
        var x = new Vector2(axisX.X, axisX.Z);
        var z = new Vector2(axisZ.X, axisZ.Z);
        var lx = x.Length();
        var lz = z.Length();
        // Level and facing up: both sides run flat and the normal points up (turned only about the vertical).
        if (lx <= 0 || lz <= 0 || up.Y <= 0 || MathF.Abs(axisX.Y) > 1e-5f * lx || MathF.Abs(axisZ.Y) > 1e-5f * lz) return false;
        var height = eye.Y - m.M42;
        // At or under the plane, or so near it that the near plane could cut it off in front of the eye.
        if (height <= nearDepth) return false;
        plane = new Plane(new Vector2(m.M41, m.M43), x / lx, z / lz, lx * PlaneHalf - EdgeMargin, lz * PlaneHalf - EdgeMargin, height);
        return plane.HalfX > 0 && plane.HalfZ > 0;
    }

    /// <summary>
    /// Whether the ray from <paramref name="eye"/> to a point of the sky's quad lands on <paramref name="plane"/> well
    /// before it reaches the quad: there the ground is nearer than the sky, and the depth test keeps the ground.
    /// </summary>
    public static bool Lands(in Plane plane, Vector3 eye, Vector3 ray)
    {
        if (ray.Y >= 0) return false;
        var t = plane.Height / -ray.Y;
        if (t >= SkyShare) return false;
        var foot = new Vector2(eye.X + ray.X * t, eye.Z + ray.Z * t) - plane.Centre;
        return MathF.Abs(Vector2.Dot(foot, plane.AxisX)) < plane.HalfX && MathF.Abs(Vector2.Dot(foot, plane.AxisZ)) < plane.HalfZ;
    }

    /// <summary>
    /// Whether every ray through the cell <paramref name="corner"/> + s·<paramref name="across"/> +
    /// t·<paramref name="upward"/> (0 ≤ s, t ≤ 1) of the sky's flat quad ends on one of the planes. The points of a
    /// plane's rectangle in front of the quad are a convex set, and so is the cone of rays onto them: the four corners
    /// decide.
    /// </summary>
    public static bool Hides(ReadOnlySpan<Plane> planes, Vector3 eye, Vector3 corner, Vector3 across, Vector3 upward)
    {
        var ray = corner - eye;
        foreach (ref readonly var p in planes)
            if (Lands(p, eye, ray) && Lands(p, eye, ray + across) && Lands(p, eye, ray + upward) && Lands(p, eye, ray + across + upward))
                return true;
        return false;
    }
}
