using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

// Triggers are our own pass after each step: each trigger's shapes query the tree, candidates are tested exactly, and
// the pairs found are diffed against the last step's into enter, stay and exit. Jitter's own filters never see
// kinematic or sleeping bodies, so they cannot do this. A pair needs a rigid body on at least one side, and static
// solid scenery (the ground under a trigger) is never the other side.
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, TriggerPair> pairs = new();
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<long> gone = new();
    int pass;

    struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Pass;
    }

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void FindTriggerPairs()
    {
        pass++;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            for (var s = 0; s < trigger.Shapes.Count; s++) FindOverlaps(trigger, trigger.Shapes[s]);
        }

        if (pairs.Count == 0) return;
        gone.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.Pass != pass) gone.Add(key);
        for (var i = 0; i < gone.Count; i++)
        {
            var pair = pairs[gone[i]];
            pairs.Remove(gone[i]);
            Queue(Hook.OnTriggerExit, pair.A, pair.B);
        }
    }

    void FindOverlaps(Collider trigger, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null) return;
        candidates.Clear();
        var box = shape.WorldBoundingBox;
        world.DynamicTree.Query(candidates, box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
            var o = OwnerOf(other);
            if (o is null || o == trigger || !o.IsActiveAndEnabled) continue;
            if (trigger.Owner is null && o.Owner is null) continue;
            if (o.Owner is null && !o.IsTrigger) continue;
            if (Ignores(trigger.SceneObject.Layer, o.SceneObject.Layer)) continue;

            var key = PairKey(trigger, o);
            var known = pairs.TryGetValue(key, out var pair);
            if (known && pair.Pass == pass) continue;
            if (!NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) continue;

            if (known)
            {
                pair.Pass = pass;
                pairs[key] = pair;
                Queue(Hook.OnTriggerStay, pair.A, pair.B);
            }
            else
            {
                pairs[key] = new TriggerPair { A = trigger, B = o, Pass = pass };
                Queue(Hook.OnTriggerEnter, trigger, o);
            }
        }
    }

    /// <summary>Drops every overlap and contact of a collider without an exit: it was hidden or destroyed.</summary>
    void ForgetPairs(Collider c)
    {
        if (pairs.Count > 0)
            foreach (var (key, pair) in pairs)
                if (pair.A == c || pair.B == c) pairs.Remove(key);
        ForgetContacts(c);
    }
}
