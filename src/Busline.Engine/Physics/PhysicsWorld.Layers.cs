using Jitter2.Collision;

namespace Busline.Engine;

// The layer matrix: which pairs of layers pass through each other. Jitter asks our broad-phase filter for every
// pair of overlapping boxes; it also keeps trigger shapes out of the solver, since triggers are our own pass.
public sealed partial class PhysicsWorld
{
    readonly uint[] ignored = new uint[32];

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
        // Sleeping bodies keep their old pairs until woken: wake them so the change holds at once.
        for (var i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsKinematic) bodies[i].Body!.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return Ignores(layerA, layerB);
    }

    internal bool Ignores(int layerA, int layerB) => (ignored[layerA] & (1u << layerB)) != 0;

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (OwnerOf(proxyA) is not { } a || OwnerOf(proxyB) is not { } b) return true;
            // Hidden static colliders keep their shapes in the tree; they meet nothing.
            if (a.IsTrigger || b.IsTrigger || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return false;
            return !owner.Ignores(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }
}
