using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine;

/// <summary>
/// A shape in the physics world. On an object under a <see cref="RigidBody"/> (its own or a parent's) it is part of
/// that body's compound; without one it is static scenery. A trigger has no physical response and reports
/// enter, stay and exit instead. Its layer is its object's layer, read live.
/// </summary>
public abstract class Collider : Component
{
    static int lastId;

    bool isTrigger;
    Vector3 center;

    internal readonly int Id = Interlocked.Increment(ref lastId);

    /// <summary>Jitter shapes of this collider, in whichever body holds them.</summary>
    internal readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>The body whose compound holds our shapes; null while static or out of the world.</summary>
    internal RigidBody? Owner;

    /// <summary>Our own static body when no rigid body holds us.</summary>
    internal JBody? StaticBody;

    /// <summary>
    /// Our static body while hidden, kept in the world with its shapes (every pair, ray and trigger test passes over
    /// a hidden collider), so that showing the collider again makes nothing new: Jitter cannot take back a body it
    /// removed.
    /// </summary>
    internal JBody? ParkedBody;

    internal readonly List<RigidBodyShape> ParkedShapes = new(1);
    internal Vector3 ParkedScale;

    /// <summary>The size, centre or kind changed since the static shapes were built.</summary>
    internal bool ShapeStale;

    /// <summary>
    /// The shapes last built for a body's compound and where they sat in it, taken again while nothing about them
    /// changed (a body hidden and shown, or rebuilt for a neighbour's sake).
    /// </summary>
    internal readonly List<RigidBodyShape> BuiltShapes = new(1);
    internal Vector3 BuiltAt;
    internal Quaternion BuiltTurn;
    internal Vector3 BuiltScale;
    internal bool BuiltStale = true;

    internal int StaticVersion;
    internal bool Pending;
    internal int TriggerSlot = -1;
    internal int StaticSlot = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body that moves this collider, or null for static scenery.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Part of the world now: enabled, shown and placed in a body.</summary>
    public bool InWorld => Shapes.Count > 0;

    /// <summary>The collider's size or centre changed: rebuild it before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeStale = BuiltStale = true;
        if (Created && !IsDestroyed) Host.Physics.ColliderChanged(this);
    }

    protected internal override void OnEnable() => Host.Physics.ColliderChanged(this);

    protected internal override void OnDisable() => Host.Physics.ColliderChanged(this);

    /// <summary>
    /// Adds the Jitter primitives of this collider. <paramref name="position"/> and <paramref name="rotation"/> place the
    /// collider's object in the frame of the body (already shifted by the body's centre of mass).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Volume of the solid shape at this scale, for the default centre of mass; 0 for surfaces.</summary>
    internal abstract float Volume(Vector3 scale);

    internal void AddPrimitive(List<RigidBodyShape> into, RigidBodyShape primitive, Vector3 position, Quaternion rotation, Vector3 scale,
        Quaternion primitiveTurn)
    {
        var at = position + Vector3.Transform(Center * scale, rotation);
        into.Add(new ColliderShape(this, primitive, at.ToJitter(), Quaternion.Concatenate(primitiveTurn, rotation).ToJitterMatrix()));
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static float Positive(float v) => MathF.Max(v, 1e-3f);

    internal static JVector Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
