using Busline.Engine;

namespace Busline.Game.Traffic;

/// <summary>What a driver's sensor ray met, as the drivers read it.</summary>
internal static class SensorHit
{
    /// <summary>
    /// The tag of what the ray met. A vehicle's tag sits on the object that carries its body, whichever of its
    /// colliders the ray touched; scenery has only its own.
    /// </summary>
    public static string TagOf(in RaycastHit hit) => (hit.RigidBody?.SceneObject ?? hit.SceneObject).Tag;
}
