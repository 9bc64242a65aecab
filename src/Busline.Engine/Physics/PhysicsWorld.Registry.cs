using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine;

// Which bodies and colliders are in the world. Changes are only noted when they happen (in any hook, even inside a
// trigger callback) and carried out before the next step or query, so a scene build makes each body once.
public sealed partial class PhysicsWorld
{
    readonly List<RigidBody> bodies = new(64);
    readonly List<Collider> statics = new(256);
    readonly List<Collider> triggers = new(64);
    readonly List<RigidBody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<Component> added = new(256);
    readonly List<RigidBody> dirtyBodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<RigidBodyShape> scratchShapes = new();
    readonly List<RigidBodyShape> scratchLoose = new();
    readonly Dictionary<ulong, Collider> byShapeId = new();
    bool structureDirty;

    /// <summary>A transform with a static collider changed since the last step.</summary>
    internal bool StaticsMoved;

    internal void BodyChanged(RigidBody body)
    {
        if (IsDisposed) return;
        if (!body.Pending)
        {
            body.Pending = true;
            pendingBodies.Add(body);
        }
        structureDirty = true;
    }

    internal void ColliderChanged(Collider collider)
    {
        if (IsDisposed) return;
        // Hidden or destroyed: its overlaps end now and silently; shown again, they begin anew.
        if (!collider.IsActiveAndEnabled) ForgetPairs(collider);
        if (!collider.Pending)
        {
            collider.Pending = true;
            pendingColliders.Add(collider);
        }
        structureDirty = true;
    }

    internal void MarkShapesDirty(RigidBody body)
    {
        if (IsDisposed || body.ShapesDirty) return;
        body.ShapesDirty = true;
        dirtyBodies.Add(body);
        structureDirty = true;
    }

    /// <summary>A body or collider was made: hidden, it gets its Jitter parts now, at the scene's build, and keeps them.</summary>
    internal void Added(Component c)
    {
        if (IsDisposed) return;
        added.Add(c);
        structureDirty = true;
    }

    /// <summary>A body or collider was destroyed: a Jitter body kept for it while hidden is let go at the next change.</summary>
    internal void Destroyed(Component c)
    {
        if (c is RigidBody { ParkedBody: not null } b) BodyChanged(b);
        else if (c is Collider { ParkedBody: not null } col) ColliderChanged(col);
    }

    /// <summary>Carries out the noted changes: bodies in and out, colliders to their bodies or to static scenery.</summary>
    internal void EnsureStructure()
    {
        if (!structureDirty || IsDisposed) return;
        AllocationTrace.Mark("physics: before a structure change");
        structureDirty = false;
        var waiting = 0;
        for (var i = 0; i < added.Count; i++)
            if (!Prepare(added[i])) added[waiting++] = added[i];
        added.RemoveRange(waiting, added.Count - waiting);

        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var b = pendingBodies[i];
            b.Pending = false;
            var wanted = b.IsActiveAndEnabled;
            // Colliders under it change hands: to it, or back to static scenery or a parent's body.
            scratchColliders.Clear();
            b.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
            scratchColliders.AddRange(b.Attached);
            if (wanted && b.Body is null) CreateBody(b);
            else if (!wanted && b.Body is not null) RemoveBody(b);
            if (b.IsDestroyed && b.ParkedBody is { } parked)
            {
                b.ParkedBody = null;
                world.Remove(parked);
            }
            for (var k = 0; k < scratchColliders.Count; k++) ColliderChanged(scratchColliders[k]);
            if (b.Body is not null) MarkShapesDirty(b);
        }
        pendingBodies.Clear();

        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Pending = false;
            var active = c.IsActiveAndEnabled;
            var owner = active ? FindOwner(c) : null;
            if (c.Owner is { } old && old != owner) MarkShapesDirty(old);
            if (c.StaticBody is not null) RemoveStatic(c);
            if (owner is not null) MarkShapesDirty(owner);
            else if (active) CreateStatic(c);
            if (c.ParkedBody is not null && (owner is not null || c.IsDestroyed)) DiscardParked(c);
            c.Owner = owner;
            SetTrigger(c, active && c.IsTrigger);
        }
        pendingColliders.Clear();

        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var b = dirtyBodies[i];
            b.ShapesDirty = false;
            if (b.Body is not null) RebuildShapes(b);
        }
        dirtyBodies.Clear();
        // Components of a scene still being built are looked at again once it has woken them, or left hidden.
        structureDirty = added.Count > 0;
        AllocationTrace.Mark("physics: structure change");
    }

    /// <summary>
    /// Makes what a hidden body or static collider will need when it is first shown (a Jitter body, the shapes), so
    /// that showing it in play makes nothing new.
    /// </summary>
    /// <returns>False for a component of a shown object that the scene's build has not woken yet: it may still be hidden before it is.</returns>
    bool Prepare(Component c)
    {
        if (c.IsDestroyed || !c.Enabled || c.IsActiveAndEnabled) return true;
        if (c.SceneObject.ActiveInHierarchy) return false;
        if (c is RigidBody b)
        {
            if (b.Body is not null || b.ParkedBody is not null) return true;
            var jb = NewBody(b);
            jb.MotionType = MotionType.Static;
            b.ParkedBody = jb;
            BuildCompound(b, attach: false);
            return true;
        }
        var col = (Collider)c;
        if (col.StaticBody is not null || col.ParkedBody is not null || HasBodyAbove(col)) return true;
        // Made and taken out again at once, as when a shown collider is hidden: kept for its first showing.
        CreateStatic(col);
        if (col.StaticBody is not null) RemoveStatic(col);
        return true;
    }

    static bool HasBodyAbove(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody) return true;
        }
        return false;
    }

    static RigidBody? FindOwner(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { IsActiveAndEnabled: true } rb) return rb;
        }
        return null;
    }

    void CreateBody(RigidBody b)
    {
        var jb = b.ParkedBody ?? NewBody(b);
        b.ParkedBody = null;
        b.Body = jb;
        b.ApplySettings(jb);
        jb.Position = b.Transform.Position.ToJitter();
        jb.Orientation = b.Transform.Rotation.ToJitter();
        b.TakeStartVelocity(jb);
        b.Slot = bodies.Count;
        bodies.Add(b);
    }

    /// <summary>A Jitter body for <paramref name="b"/>, with room for its contacts and its contact events wired.</summary>
    JBody NewBody(RigidBody b)
    {
        var jb = world.CreateRigidBody();
        Presize(jb);
        jb.Tag = b;
        b.Listener ??= new ContactListener(this, b);
        jb.BeginCollide += b.Listener.Begin;
        jb.EndCollide += b.Listener.End;
        return jb;
    }

    /// <summary>Takes a body out of the world. Jitter cannot take a removed body back, so it is kept, static and empty.</summary>
    void RemoveBody(RigidBody b)
    {
        var jb = b.Body!;
        DetachAll(b);
        jb.MotionType = MotionType.Static;
        b.ParkedBody = jb;
        b.Body = null;
        b.DrivenThisStep = false;
        b.Carried = false;
        b.PendingForce = b.PendingTorque = default;
        bodies.RemoveAt(b.Slot);
        for (var i = b.Slot; i < bodies.Count; i++) bodies[i].Slot = i;
        b.Slot = -1;
    }

    void DetachAll(RigidBody b)
    {
        for (var i = 0; i < b.Attached.Count; i++)
        {
            var c = b.Attached[i];
            ForgetShapes(c);
            ForgetContacts(c);
            if (c.Owner == b) c.Owner = null;
        }
        b.Attached.Clear();
        // One by one from the last: Jitter's ClearShapes copies the list first.
        if (b.Body is { } jb)
            for (var i = jb.Shapes.Count - 1; i >= 0; i--) jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Builds the compound of a body from the colliders it owns, with its centre of mass at the Jitter origin.</summary>
    void RebuildShapes(RigidBody b) => BuildCompound(b, attach: true);

    /// <summary>
    /// The compound's shapes; attached to the body, or only made and kept by the colliders (<paramref name="attach"/>
    /// false) for a body that is hidden now, as they will be when it is shown.
    /// </summary>
    void BuildCompound(RigidBody b, bool attach)
    {
        var jb = b.Body;
        if (attach) DetachAll(b);
        scratchColliders.Clear();
        Gather(b.SceneObject, b, scratchColliders, hidden: !attach);

        var t = b.Transform;
        var origin = t.Position;
        var turn = t.Rotation;
        var inverse = Quaternion.Conjugate(turn);

        var centre = b.FixedCenterOfMass ?? Vector3.Zero;
        if (b.FixedCenterOfMass is null)
        {
            // Volume-weighted centre of the solid colliders, in the body object's frame.
            var sum = Vector3.Zero;
            var volume = 0f;
            for (var i = 0; i < scratchColliders.Count; i++)
            {
                var c = scratchColliders[i];
                if (c.IsTrigger) continue;
                var ct = c.Transform;
                var v = c.Volume(ct.LossyScale);
                if (v <= 0) continue;
                var at = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inverse);
                sum += at * v;
                volume += v;
            }
            if (volume > 0) centre = sum / volume;
        }
        if (attach) b.MassCentre = centre;

        scratchShapes.Clear();
        scratchLoose.Clear();
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            var ct = c.Transform;
            var at = Vector3.Transform(ct.Position - origin, inverse) - centre;
            var rel = Quaternion.Concatenate(ct.Rotation, inverse);
            var into = c.IsTrigger || c.Volume(ct.LossyScale) <= 0 ? scratchLoose : scratchShapes;
            var first = into.Count;
            Build(c, into, at, rel, ct.LossyScale);
            if (!attach) continue;
            c.Shapes.Clear();
            for (var k = first; k < into.Count; k++)
            {
                c.Shapes.Add(into[k]);
                byShapeId[into[k].ShapeId] = c;
            }
            c.Owner = b;
            b.Attached.Add(c);
        }
        if (jb is null || !attach) return;

        jb.Position = (origin + Vector3.Transform(centre, turn)).ToJitter();
        jb.Orientation = turn.ToJitter();
        if (scratchShapes.Count > 0)
        {
            // One by one (the list as an enumerable would be boxed), then the mass from all of them as AddShapes does.
            for (var i = 0; i < scratchShapes.Count; i++) jb.AddShape(scratchShapes[i], MassInertiaUpdateMode.Preserve);
            jb.SetMassInertia();
            jb.SetMassInertia(b.Mass);
        }
        else
        {
            // Nothing solid: give it the inertia of a ball of half a metre so it still turns sensibly.
            var i = 0.1f * b.Mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            jb.SetMassInertia(inertia, b.Mass);
        }
        for (var i = 0; i < scratchLoose.Count; i++) jb.AddShape(scratchLoose[i], MassInertiaUpdateMode.Preserve);
        b.SyncedVersion = VersionOf(t);
        jb.SetActivationState(true);
    }

    /// <summary>A collider's shapes for a compound: the ones built last time when nothing about them has changed.</summary>
    static void Build(Collider c, List<RigidBodyShape> into, Vector3 at, Quaternion turn, Vector3 scale)
    {
        var built = c.BuiltShapes;
        var same = !c.BuiltStale && built.Count > 0 && scale == c.BuiltScale && Near(at, c.BuiltAt) && Near(turn, c.BuiltTurn);
        for (var k = 0; same && k < built.Count; k++) same = built[k].RigidBody is null;
        if (same)
        {
            for (var k = 0; k < built.Count; k++) into.Add(built[k]);
            return;
        }
        var first = into.Count;
        c.BuildShapes(into, at, turn, scale);
        built.Clear();
        for (var k = first; k < into.Count; k++) built.Add(into[k]);
        c.BuiltAt = at;
        c.BuiltTurn = turn;
        c.BuiltScale = scale;
        c.BuiltStale = false;
    }

    // The same placement within rounding: a body's frame is worked out again from world poses each time.
    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;

    /// <summary>Active colliders of this object and its children, stopping at children that have a body of their own.</summary>
    /// <remarks>With <paramref name="hidden"/>, as they would be with the owner's object shown.</remarks>
    static void Gather(SceneObject o, RigidBody owner, List<Collider> into, bool hidden = false)
    {
        if (hidden ? o != owner.SceneObject && !o.ActiveSelf : !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RigidBody other && other != owner && (hidden ? other.Enabled : other.IsActiveAndEnabled)) return;
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && (hidden ? col.Enabled : col.IsActiveAndEnabled)) into.Add(col);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], owner, into, hidden);
    }

    void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        JBody jb;
        if (c.ParkedBody is { } parked && !c.ShapeStale && c.ParkedScale == scale)
        {
            // Shown again as it was hidden: its own body and shapes count again, where it stands now.
            jb = parked;
            c.ParkedBody = null;
            jb.Position = t.Position.ToJitter();
            jb.Orientation = t.Rotation.ToJitter();
            c.Shapes.Clear();
            for (var k = 0; k < c.ParkedShapes.Count; k++)
            {
                var shape = c.ParkedShapes[k];
                c.Shapes.Add(shape);
                byShapeId[shape.ShapeId] = c;
            }
            c.ParkedShapes.Clear();
        }
        else
        {
            DiscardParked(c);
            scratchShapes.Clear();
            c.BuildShapes(scratchShapes, Vector3.Zero, Quaternion.Identity, scale);
            c.ShapeStale = false;
            if (scratchShapes.Count == 0) return;
            jb = world.CreateRigidBody();
            // Scenery meets few bodies at once; a little room covers the first bus or car to touch it.
            ContactsOf(jb).EnsureCapacity(StaticRoom);
            jb.Tag = c;
            jb.Position = t.Position.ToJitter();
            jb.Orientation = t.Rotation.ToJitter();
            for (var k = 0; k < scratchShapes.Count; k++) jb.AddShape(scratchShapes[k], MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            c.Shapes.Clear();
            for (var k = 0; k < scratchShapes.Count; k++)
            {
                c.Shapes.Add(scratchShapes[k]);
                byShapeId[scratchShapes[k].ShapeId] = c;
            }
        }
        c.StaticBody = jb;
        c.StaticVersion = VersionOf(t);
        t.StaticColliders++;
        c.StaticSlot = statics.Count;
        statics.Add(c);
    }

    void RemoveStatic(Collider c)
    {
        var jb = c.StaticBody!;
        ForgetContacts(c);
        // Kept, shapes and all, for when the collider is shown again: its shapes stay in the tree, where every pair,
        // ray and trigger test passes over a hidden collider (taking them out and back made Jitter allocate).
        c.ParkedShapes.Clear();
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            byShapeId.Remove(shape.ShapeId);
            c.ParkedShapes.Add(shape);
        }
        c.Shapes.Clear();
        c.ParkedBody = jb;
        c.ParkedScale = c.Transform.LossyScale;
        c.StaticBody = null;
        c.Transform.StaticColliders--;
        var last = statics.Count - 1;
        var moved = statics[last];
        statics[c.StaticSlot] = moved;
        moved.StaticSlot = c.StaticSlot;
        statics.RemoveAt(last);
        c.StaticSlot = -1;
    }

    /// <summary>A hidden collider that will not come back as static scenery lets its kept body go.</summary>
    void DiscardParked(Collider c)
    {
        if (c.ParkedBody is not { } jb) return;
        c.ParkedBody = null;
        c.ParkedShapes.Clear();
        world.Remove(jb);
    }

    void ForgetShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++) byShapeId.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
    }

    void SetTrigger(Collider c, bool listed)
    {
        if (listed == c.TriggerSlot >= 0) return;
        if (listed)
        {
            c.TriggerSlot = triggers.Count;
            triggers.Add(c);
            return;
        }
        // Keep the order of the rest: the trigger pass, and so the order of events, follows it.
        triggers.RemoveAt(c.TriggerSlot);
        for (var i = c.TriggerSlot; i < triggers.Count; i++) triggers[i].TriggerSlot = i;
        c.TriggerSlot = -1;
    }

    /// <summary>Changes whenever this transform or one above it changes.</summary>
    internal static int VersionOf(Transform t) => t.WorldVersion;
}
