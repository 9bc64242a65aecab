using System.Numerics;
using Jitter2.Collision;

namespace Busline.Engine;

// Ray casts walk Jitter's tree with two filters made once; the settings of the current cast sit in fields, which is
// safe because the world is only ever used from the game's thread.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;
    bool rayTriggers;
    RigidBody? rayIgnoredBody;
    int rayLayer = -1;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> metres, on the layers of
    /// <paramref name="layerMask"/>. Triggers count only when asked; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, bool hitTriggers = false) =>
        Cast(origin, direction, maxDistance, layerMask, hitTriggers, null, -1, out hit);

    internal bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoredBody,
        int layer, out RaycastHit hit)
    {
        hit = default;
        if (IsDisposed) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0) || !JitterMath.IsFinite(origin)) return false;
        EnsureStructure();
        var unit = direction / length;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnoredBody = ignoredBody;
        rayLayer = layer;
        bool found;
        IDynamicTreeProxy? proxy;
        Jitter2.LinearMath.JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        rayIgnoredBody = null;
        if (!found || proxy is null || OwnerOf(proxy) is not { } collider) return false;
        hit = new RaycastHit(collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (OwnerOf(proxy) is not { } c || !c.IsActiveAndEnabled) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        var layer = c.SceneObject.Layer;
        if ((rayMask & (1 << layer)) == 0) return false;
        if (rayIgnoredBody != null && c.Owner == rayIgnoredBody) return false;
        return rayLayer < 0 || !Ignores(rayLayer, layer);
    }

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal: pass through instead.
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
