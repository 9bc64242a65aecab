using Busline.Engine;

namespace Busline.Game.Cameras;

/// <summary>Marks the camera object in the driver's seat; it has no behaviour of its own.</summary>
public sealed class CockpitCamera : Component
{
}
