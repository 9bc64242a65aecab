using Busline.Engine.Cameras;

namespace Busline.Game.Cameras;

/// <summary>Marks the camera object in the driver's seat, one of the views the camera button cycles through.</summary>
public sealed class CockpitCamera : CameraViewPoint
{
    public CockpitCamera() => Kind = CameraViewKind.Cockpit;
}
