using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// The world poses of an object at the last two physics steps, so that a frame between steps can be drawn between
/// them. An object moved outside the steps (by a frame update, a teleport) is drawn where it is.
/// </summary>
internal struct DrawnPose
{
    Vector3 previousPosition;
    Quaternion previousRotation;
    Vector3 position;
    Quaternion rotation;
    float previousSpin;
    float spin;
    int version;
    int samples;

    /// <param name="turn">The renderer's spin about its own X axis, in degrees (see <see cref="MeshRenderer.Spin"/>).</param>
    public void Record(Transform t, float turn = 0)
    {
        var now = t.WorldVersion;
        // Still since the step before: both samples already hold this pose.
        if (samples == 2 && now == version && turn == spin && previousSpin == spin && previousPosition == position &&
            previousRotation == rotation) return;
        previousPosition = position;
        previousRotation = rotation;
        previousSpin = spin;
        position = t.Position;
        rotation = t.Rotation;
        spin = turn;
        version = now;
        if (samples < 2) samples++;
    }

    public void Forget() => samples = 0;

    /// <summary>The pose to draw at <paramref name="fraction"/> of the way from the last step to the next.</summary>
    public readonly Matrix4x4 Blend(Transform t, float fraction, float turn = 0)
    {
        if (samples < 2 || ChainVersion(t) != version || turn != spin) return Current(t, turn);
        var r = previousRotation == rotation ? rotation : Quaternion.Slerp(previousRotation, rotation, fraction);
        // The spin the short way round, as a turn between two orientations would go.
        var drawnSpin = previousSpin == spin ? spin : previousSpin + Angles.DeltaAngle(previousSpin, spin) * fraction;
        return Compose(t.LossyScale, Spun(r, drawnSpin), Vector3.Lerp(previousPosition, position, fraction));
    }

    /// <summary>Where the object is now, its spin included.</summary>
    public static Matrix4x4 Current(Transform t, float turn) =>
        turn == 0 ? t.LocalToWorld : Compose(t.LossyScale, Spun(t.Rotation, turn), t.Position);

    public readonly (Vector3 Position, Quaternion Rotation) BlendPose(Transform t, float fraction)
    {
        if (samples < 2 || ChainVersion(t) != version) return (t.Position, t.Rotation);
        return (Vector3.Lerp(previousPosition, position, fraction), Quaternion.Slerp(previousRotation, rotation, fraction));
    }

    /// <summary>Changes whenever this transform or one above it changes.</summary>
    public static int ChainVersion(Transform t) => t.WorldVersion;

    // The spin about the object's own X axis comes first, then its world turn.
    static Quaternion Spun(Quaternion world, float degrees)
    {
        if (degrees == 0) return world;
        var (sin, cos) = MathF.SinCos(degrees * (Angles.Deg2Rad * 0.5f));
        return Quaternion.Concatenate(new Quaternion(sin, 0, 0, cos), world);
    }

    // Scale, turn and place in one matrix: the rows of the turn scaled, the translation set, no products of matrices.
    static Matrix4x4 Compose(Vector3 s, Quaternion r, Vector3 p)
    {
        var m = Matrix4x4.CreateFromQuaternion(r);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = p;
        return m;
    }
}
