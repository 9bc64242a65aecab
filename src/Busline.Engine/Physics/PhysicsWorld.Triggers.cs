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
    readonly Dictionary<long, TriggerPair> pairs = new(256);
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<long> gone = new(64);
    readonly List<FoundEvent> found = new(64);
    int pass;

    struct FoundEvent
    {
        public int Slot;
        public long Sequence;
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
        // The static triggers are found from whichever side has fewer shapes to ask the tree about; either way an
        // event's place among its trigger's events is the body collider's, so both sides give the same order.
        if (StaticTriggerShapes() < BodyShapes())
        {
            matches.Clear();
            for (var i = 0; i < triggers.Count; i++)
            {
                var trigger = triggers[i];
                if (trigger.Owner is not null || !trigger.IsActiveAndEnabled) continue;
                for (var s = 0; s < trigger.Shapes.Count; s++) FindBodiesIn(trigger, trigger.Shapes[s]);
            }
            // Paired in the bodies' order, as the bodies' side pairs them, so the pairs are kept (and leave) alike.
            if (matches.Count > 1) matches.Sort(MatchOrder);
            for (var i = 0; i < matches.Count; i++)
            {
                var m = matches[i];
                Pair(m.Trigger, m.TriggerShape, m.Collider, m.Shape, m.Sequence);
            }
        }
        else
        {
            for (var b = 0; b < bodies.Count; b++)
            {
                var attached = bodies[b].Attached;
                for (var c = 0; c < attached.Count; c++)
                {
                    var collider = attached[c];
                    if (!collider.IsActiveAndEnabled) continue;
                    var sequence = BodySequence(b, c);
                    for (var s = 0; s < collider.Shapes.Count; s++) FindStaticTriggers(collider, collider.Shapes[s], sequence);
                }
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
    void FindStaticTriggers(Collider collider, RigidBodyShape shape, long sequence)
    {
        if (shape.RigidBody is null) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is null) continue;
            var trigger = OwnerOf(other);
            if (trigger is not { IsTrigger: true, Owner: null } || trigger == collider || !trigger.IsActiveAndEnabled) continue;
            Pair(trigger, other, collider, shape, sequence);
        }
    }

    /// <summary>The colliders on bodies that a static trigger's shape holds: the same pairs as the bodies' side finds.</summary>
    void FindBodiesIn(Collider trigger, RigidBodyShape shape)
    {
        if (shape.RigidBody is null) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is null) continue;
            if (OwnerOf(other) is not { Owner: { Slot: >= 0 } body } collider || collider == trigger || !collider.IsActiveAndEnabled) continue;
            var c = body.Attached.IndexOfReference(collider);
            if (c < 0) continue;
            matches.Add(new Match
            {
                Sequence = BodySequence(body.Slot, c), Shape = other, Order = matches.Count, Trigger = trigger, TriggerShape = shape, Collider = collider,
            });
        }
    }

    readonly List<Match> matches = new(64);

    struct Match
    {
        public long Sequence;
        public RigidBodyShape Shape;
        public int Order;
        public Collider Trigger;
        public RigidBodyShape TriggerShape;
        public Collider Collider;
    }

    // The body collider, its shape in its collider's order, then as found.
    static readonly Comparison<Match> MatchOrder = (x, y) =>
        x.Sequence != y.Sequence ? x.Sequence.CompareTo(y.Sequence)
        : x.Shape != y.Shape ? x.Collider.Shapes.IndexOfReference(x.Shape).CompareTo(y.Collider.Shapes.IndexOfReference(y.Shape))
        : x.Order.CompareTo(y.Order);

    /// <summary>Where a body collider's events stand among one trigger's: in the order of the bodies and their colliders.</summary>
    static long BodySequence(int body, int collider) => ((long)body << 24) | (uint)collider;

    int StaticTriggerShapes()
    {
        var n = 0;
        for (var i = 0; i < triggers.Count; i++)
            if (triggers[i].Owner is null) n += triggers[i].Shapes.Count;
        return n;
    }

    int BodyShapes()
    {
        var n = 0;
        for (var b = 0; b < bodies.Count; b++)
        {
            var attached = bodies[b].Attached;
            for (var c = 0; c < attached.Count; c++) n += attached[c].Shapes.Count;
        }
        return n;
    }

    void Pair(Collider trigger, RigidBodyShape shape, Collider o, RigidBodyShape other, long sequence = -1)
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
            Found(trigger, Hook.OnTriggerStay, pair.A, pair.B, sequence);
        }
        else
        {
            pairs[key] = new TriggerPair { A = trigger, B = o, Pass = pass };
            Found(trigger, Hook.OnTriggerEnter, trigger, o, sequence);
        }
    }

    // A trigger on a body finds its events in its own order (sequence -1: as found).
    void Found(Collider trigger, Hook hook, Collider a, Collider b, long sequence) =>
        found.Add(new FoundEvent { Slot = trigger.TriggerSlot, Sequence = sequence < 0 ? found.Count : sequence, Hook = hook, A = a, B = b });

    /// <summary>Drops every overlap and contact of a collider without an exit: it was hidden or destroyed.</summary>
    void ForgetPairs(Collider c)
    {
        if (pairs.Count > 0)
            foreach (var (key, pair) in pairs)
                if (pair.A == c || pair.B == c) pairs.Remove(key);
        ForgetContacts(c);
    }
}
