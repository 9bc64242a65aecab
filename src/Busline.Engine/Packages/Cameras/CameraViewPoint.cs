namespace Busline.Engine.Cameras;

/// <summary>
/// A place on a vehicle the chase camera can look from: the driver's seat, a wheel. The camera sits exactly on the
/// marker's object and looks along its forward axis. Games mark their view points with subclasses of their own.
/// </summary>
public class CameraViewPoint : Component
{
    public CameraViewKind Kind { get; set; } = CameraViewKind.Cockpit;
}
