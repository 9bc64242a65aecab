using System.Numerics;

namespace Busline.Engine;

/// <summary>The running game's physics, as components reach it: ray casts and the layer matrix.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    static PhysicsWorld World => GameHost.Running.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>True when the ray meets a solid collider within <paramref name="maxDistance"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>The nearest collider along the ray; triggers count only when asked, and a collider the ray starts in is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Rays side by side along one direction, cast together: each ray's nearest hit goes to its place in
    /// <paramref name="hits"/>; bit i of the result is set when ray i hit.
    /// </summary>
    public static int RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<RaycastHit> hits,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        World.RaycastParallel(origins, direction, maxDistance, hits, layerMask, hitTriggers);

    /// <summary>Bodies on these two layers pass through each other (or collide again with <paramref name="ignore"/> false).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
