using System.Numerics;

namespace Busline.Game.Tests.Cameras;

/// <summary>Vectors equal to within a distance, for poses that went through floating-point rotations.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
