using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Cameras;

public sealed partial class SimpleCameraController2
{
    /// <summary>One pose of the free camera: angles in degrees and a world position.</summary>
    public sealed class CameraState
    {
        public float yaw;
        public float pitch;
        public float roll;
        public float x;
        public float y;
        public float z;

        public void SetFromTransform(Transform t)
        {
            var angles = t.EulerAngles;
            pitch = angles.X;
            yaw = angles.Y;
            roll = angles.Z;
            var p = t.Position;
            x = p.X;
            y = p.Y;
            z = p.Z;
        }

        /// <summary>Moves by <paramref name="translation"/> given in the pose's own axes.</summary>
        public void Translate(Vector3 translation)
        {
            var moved = Vector3.Transform(translation, Angles.FromEuler(pitch, yaw, roll));
            x += moved.X;
            y += moved.Y;
            z += moved.Z;
        }

        /// <summary>Angles are blended as plain numbers: a pose that wound past 360 unwinds the long way, as it was wound.</summary>
        public void LerpTowards(CameraState target, float positionLerpPct, float rotationLerpPct)
        {
            var r = Math.Clamp(rotationLerpPct, 0f, 1f);
            var p = Math.Clamp(positionLerpPct, 0f, 1f);
            yaw += (target.yaw - yaw) * r;
            pitch += (target.pitch - pitch) * r;
            roll += (target.roll - roll) * r;
            x += (target.x - x) * p;
            y += (target.y - y) * p;
            z += (target.z - z) * p;
        }

        public void UpdateTransform(Transform t)
        {
            t.EulerAngles = new Vector3(pitch, yaw, roll);
            t.Position = new Vector3(x, y, z);
        }

        internal Vector3 Position => new(x, y, z);
    }
}
