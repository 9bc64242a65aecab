using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

// Triggers are our own pass after each step: shapes query the tree, candidates are tested exactly, and the pairs found
// are diffed against the last step's into enter, stay and exit. Jitter's own filters never see kinematic or sleeping
// bodies, so they cannot do this. A pair needs a rigid body on at least one side, and static solid scenery (the ground
// under a trigger) is never the other side. So a trigger on a body asks the tree itself, while the static triggers
// (stop marks, balloons, mines: the many) are found from the bodies' side: the cost follows the overlaps there are,
// and a thousand marks stacked in one place never test each other. The events still come in the order of the
// trigger list, so a run is the same as it always was.
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, TriggerPair> pairs = new();
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<long> gone = new();
    readonly List<FoundEvent> found = new(64);
    int pass;

    struct FoundEvent
    {
        public int Slot;
        public int Sequence;
        public Hook Hook;
        public Collider A;
        public Collider B;
    }

    static readonly Comparison<FoundEvent> TriggerOrder = (x, y) =>
        x.Slot != y.Slot ? x.Slot.CompareTo(y.Slot) : x.Sequence.CompareTo(y.Sequence);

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
        found.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Owner is null) continue;
            for (var s = 0; s < trigger.Shapes.Count; s++) FindOverlaps(trigger, trigger.Shapes[s]);
        }
        for (var b = 0; b < bodies.Count; b++)
        {
            var attached = bodies[b].Attached;
            for (var c = 0; c < attached.Count; c++)
            {
                var collider = attached[c];
                if (!collider.IsActiveAndEnabled) continue;
                for (var s = 0; s < collider.Shapes.Count; s++) FindStaticTriggers(collider, collider.Shapes[s]);
            }
        }
        if (found.Count > 1) found.Sort(TriggerOrder);
        for (var i = 0; i < found.Count; i++) Queue(found[i].Hook, found[i].A, found[i].B);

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

    /// <summary>The overlaps of a trigger on a body: with anything but static solid scenery.</summary>
    void FindOverlaps(Collider trigger, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
            var o = OwnerOf(other);
            if (o is null || o == trigger || !o.IsActiveAndEnabled) continue;
            if (o.Owner is null && !o.IsTrigger) continue;
            Pair(trigger, shape, o, other);
        }
    }

    /// <summary>The static triggers a collider on a body is in.</summary>
    void FindStaticTriggers(Collider collider, RigidBodyShape shape)
    {
        if (shape.RigidBody is null) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is null) continue;
            var trigger = OwnerOf(other);
            if (trigger is not { IsTrigger: true, Owner: null } || trigger == collider || !trigger.IsActiveAndEnabled) continue;
            Pair(trigger, other, collider, shape);
        }
    }

    void Pair(Collider trigger, RigidBodyShape shape, Collider o, RigidBodyShape other)
    {
        if (Ignores(trigger.SceneObject.Layer, o.SceneObject.Layer)) return;
        var key = PairKey(trigger, o);
        var known = pairs.TryGetValue(key, out var pair);
        if (known && pair.Pass == pass) return;
        var body = shape.RigidBody!;
        var otherBody = other.RigidBody!;
        if (!NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) return;

        if (known)
        {
            pair.Pass = pass;
            pairs[key] = pair;
            Found(trigger, Hook.OnTriggerStay, pair.A, pair.B);
        }
        else
        {
            pairs[key] = new TriggerPair { A = trigger, B = o, Pass = pass };
            Found(trigger, Hook.OnTriggerEnter, trigger, o);
        }
    }

    void Found(Collider trigger, Hook hook, Collider a, Collider b) =>
        found.Add(new FoundEvent { Slot = trigger.TriggerSlot, Sequence = found.Count, Hook = hook, A = a, B = b });

    /// <summary>Drops every overlap and contact of a collider without an exit: it was hidden or destroyed.</summary>
    void ForgetPairs(Collider c)
    {
        if (pairs.Count > 0)
            foreach (var (key, pair) in pairs)
                if (pair.A == c || pair.B == c) pairs.Remove(key);
        ForgetContacts(c);
    }
}
