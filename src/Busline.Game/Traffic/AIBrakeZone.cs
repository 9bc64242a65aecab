using Busline.Engine;

namespace Busline.Game.Traffic;

/// <summary>A trigger volume in which an AI driver of the vehicle package aims for <see cref="targetSpeed"/>.</summary>
public sealed class AIBrakeZone : Component
{
    public float targetSpeed = 50f;
}
