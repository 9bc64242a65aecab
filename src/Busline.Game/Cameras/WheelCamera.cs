using Busline.Engine;

namespace Busline.Game.Cameras;

/// <summary>Marks the camera object beside a wheel; it has no behaviour of its own.</summary>
public sealed class WheelCamera : Component
{
}
