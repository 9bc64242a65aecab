using System.Numerics;
using Jitter2.LinearMath;

namespace Busline.Engine;

/// <summary>Conversions between our System.Numerics values and Jitter's; both use the same axes and rotation algebra.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>The body-space inverse inertia turned into world space and applied to a world vector.</summary>
    public static Vector3 MulInverseInertia(in JSymmetricMatrix bodyInverse, Quaternion orientation, Vector3 world)
    {
        var local = Vector3.Transform(world, Quaternion.Conjugate(orientation));
        var m = bodyInverse;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, orientation);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
