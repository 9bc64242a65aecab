using Busline.Engine.Cameras;

namespace Busline.Game.Cameras;

/// <summary>Marks the camera object beside a wheel, one of the views the camera button cycles through.</summary>
public sealed class WheelCamera : CameraViewPoint
{
    public WheelCamera() => Kind = CameraViewKind.Wheel;
}
