namespace Busline.Engine.Cameras;

/// <summary>The views the chase camera moves between.</summary>
public enum CameraViewKind
{
    Chase,
    Cockpit,
    Wheel,
}
