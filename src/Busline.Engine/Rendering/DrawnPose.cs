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
    int version;
    int samples;

    public void Record(Transform t)
    {
        var now = t.WorldVersion;
        // Still since the step before: both samples already hold this pose.
        if (samples == 2 && now == version && previousPosition == position && previousRotation == rotation) return;
        previousPosition = position;
        previousRotation = rotation;
        position = t.Position;
        rotation = t.Rotation;
        version = now;
        if (samples < 2) samples++;
    }

    public void Forget() => samples = 0;

    /// <summary>The pose to draw at <paramref name="fraction"/> of the way from the last step to the next.</summary>
    public readonly Matrix4x4 Blend(Transform t, float fraction)
    {
        if (samples < 2 || ChainVersion(t) != version) return t.LocalToWorld;
        // Scale, turn and place in one matrix: the rows of the turn scaled, the translation set, no products of matrices.
        var m = Matrix4x4.CreateFromQuaternion(previousRotation == rotation ? rotation : Quaternion.Slerp(previousRotation, rotation, fraction));
        var s = t.LossyScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = Vector3.Lerp(previousPosition, position, fraction);
        return m;
    }

    public readonly (Vector3 Position, Quaternion Rotation) BlendPose(Transform t, float fraction)
    {
        if (samples < 2 || ChainVersion(t) != version) return (t.Position, t.Rotation);
        return (Vector3.Lerp(previousPosition, position, fraction), Quaternion.Slerp(previousRotation, rotation, fraction));
    }

    /// <summary>Changes whenever this transform or one above it changes.</summary>
    public static int ChainVersion(Transform t) => t.WorldVersion;
}
