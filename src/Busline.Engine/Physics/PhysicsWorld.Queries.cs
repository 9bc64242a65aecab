using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    /// <summary>Most rays <see cref="RaycastParallel"/> casts in one walk.</summary>
    public const int MaxParallelRays = 8;

    int[] walk = new int[64];
    readonly IDynamicTreeProxy?[] parallelProxies = new IDynamicTreeProxy?[MaxParallelRays];
    readonly Jitter2.LinearMath.JVector[] parallelNormals = new Jitter2.LinearMath.JVector[MaxParallelRays];

    /// <summary>
    /// Rays from each of <paramref name="origins"/> along one <paramref name="direction"/>, cast in one walk of the
    /// tree: each ray's nearest hit within <paramref name="maxDistance"/> goes to its place in <paramref name="hits"/>,
    /// as <see cref="Raycast"/> finds it. Returns a mask with bit i set when ray i hit. Rays side by side share most of
    /// the tree's nodes, and a walk tests each node once against the box round all of them.
    /// </summary>
    public int RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<RaycastHit> hits,
        int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        var count = origins.Length;
        if (count > MaxParallelRays || hits.Length < count)
            throw new ArgumentException($"at most {MaxParallelRays} rays, and a hit for each", nameof(origins));
        if (IsDisposed || count == 0) return 0;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(maxDistance)) return 0;
        for (var r = 0; r < count; r++)
            if (!JitterMath.IsFinite(origins[r])) return 0;
        EnsureStructure();
        var tree = world.DynamicTree;
        var root = tree.Root;
        if (root < 0) return 0;
        var unit = direction / length;
        var reach = unit * maxDistance;
        var jUnit = unit.ToJitter();

        // Each ray's segment box, and the box round them all.
        Span<Vector3> lows = stackalloc Vector3[count];
        Span<Vector3> highs = stackalloc Vector3[count];
        Span<float> nearest = stackalloc float[count];
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (var r = 0; r < count; r++)
        {
            lows[r] = Vector3.Min(origins[r], origins[r] + reach);
            highs[r] = Vector3.Max(origins[r], origins[r] + reach);
            low = Vector3.Min(low, lows[r]);
            high = Vector3.Max(high, highs[r]);
            nearest[r] = maxDistance;
            parallelProxies[r] = null;
        }

        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnoredBody = null;
        rayLayer = -1;
        var nodes = tree.Nodes;
        // A node's box as two vectors of four (the fourth lane padding): the fourth lane of the query never rejects.
        var queryLow = Vector128.Create(low.X, low.Y, low.Z, float.NegativeInfinity);
        var queryHigh = Vector128.Create(high.X, high.Y, high.Z, float.PositiveInfinity);
        var top = 0;
        walk[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[walk[--top]];
            ref readonly var box = ref node.ExpandedBox;
            ref var boxLow = ref Unsafe.As<TreeBox, Vector128<float>>(ref Unsafe.AsRef(in box));
            ref var boxHigh = ref Unsafe.Add(ref boxLow, 1);
            if (Vector128.GreaterThanAny(boxLow, queryHigh) || Vector128.LessThanAny(boxHigh, queryLow)) continue;
            if (!node.IsLeaf)
            {
                if (top + 2 > walk.Length) Array.Resize(ref walk, walk.Length * 2);
                walk[top++] = node.Right;
                walk[top++] = node.Left;
                continue;
            }
            // A collider's own shape first: an exact type test, where the general one asks the proxy for interfaces.
            var proxy = node.Proxy;
            IRayCastable shape;
            if (proxy is ColliderShape placed)
            {
                if (!RayPreFilter(placed.Owner)) continue;
                shape = placed;
            }
            else if (proxy is not IRayCastable other || OwnerOf(proxy) is not { } owner || !RayPreFilter(owner)) continue;
            else shape = other;
            for (var r = 0; r < count; r++)
            {
                if (box.Min.X > highs[r].X || box.Max.X < lows[r].X || box.Min.Y > highs[r].Y || box.Max.Y < lows[r].Y
                    || box.Min.Z > highs[r].Z || box.Max.Z < lows[r].Z)
                    continue;
                // As Jitter's own cast: nearer than the nearest so far, and not from inside the shape.
                if (!shape.RayCast(origins[r].ToJitter(), jUnit, out var normal, out var lambda) || !(lambda < nearest[r])) continue;
                if (!(lambda > 0f || normal.LengthSquared() > 0f)) continue;
                nearest[r] = lambda;
                parallelProxies[r] = proxy;
                parallelNormals[r] = normal;
            }
        }

        var mask = 0;
        for (var r = 0; r < count; r++)
        {
            hits[r] = default;
            if (parallelProxies[r] is not { } proxy || OwnerOf(proxy) is not { } collider) continue;
            parallelProxies[r] = null;
            hits[r] = new RaycastHit(collider, origins[r] + unit * nearest[r], parallelNormals[r].ToNumerics(), nearest[r]);
            mask |= 1 << r;
        }
        return mask;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy) => OwnerOf(proxy) is { } c && RayPreFilter(c);

    bool RayPreFilter(Collider c)
    {
        if (!c.IsActiveAndEnabled) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        var layer = c.SceneObject.Layer;
        if ((rayMask & (1 << layer)) == 0) return false;
        if (rayIgnoredBody != null && c.Owner == rayIgnoredBody) return false;
        return rayLayer < 0 || !Ignores(rayLayer, layer);
    }

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal: pass through instead.
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
