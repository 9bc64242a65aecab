using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world is left-handed as in most
/// game engines: X right, Y up, Z forward, and a positive angle about Y turns the forward axis towards the right.
/// World values are cached and computed again only after this transform or one above it changed: a change marks
/// the subtree below it stale, and the first read afterwards refreshes the chain from the top.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world values, valid while not stale. A stale transform's whole subtree is stale too (a refresh goes from the
    // top down), so marking stops at the first child already marked.
    bool stale = true;
    int worldVersion;
    Matrix4x4 localToWorld;
    Vector3 worldPosition;
    Quaternion worldRotation;
    Vector3 lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => ParentTransform;

    /// <summary>Kept by the scene object as its parent changes.</summary>
    internal Transform? ParentTransform;

    /// <summary>Counts every change of this transform's own values; lets caches (physics, renderer) spot a teleport.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes whenever the world pose may have changed: this transform's own values, one above it, or its parent.
    /// Lets caches (physics, renderer) tell a moved object from a still one without walking the chain.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            if (stale) Refresh();
            return worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    void Changed()
    {
        Version++;
        MarkStale();
    }

    /// <summary>The world values of this subtree are out of date (its own values or its parent changed).</summary>
    internal void MarkStale()
    {
        // Stryker disable once Statement : marking a stale subtree again changes nothing but the count of versions, which only has to change
        if (stale) return;
        stale = true;
        if (StaticColliders > 0) SceneObject.Host.Physics.StaticsMoved = true;
        // Bumped here rather than at the refresh: a reader of WorldVersion always refreshes first, so the next change
        // after any read is seen.
        // Stryker disable once Update : the caches compare versions for a change only; counting down changes it just as well and never repeats
        worldVersion++;
        // Children nobody read since the last mark are stale still: a car moved every step headless need not visit
        // its wheels and lamps again.
        if (childrenStale) return;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Transform;
            if (!child.stale) child.MarkStale();
        }
        childrenStale = true;
    }

    // Every child is stale: set when this marks them all, cleared when one of them refreshes. A child joins stale
    // (a new transform starts so, and a new parent marks it), so the flag holds while the list changes.
    bool childrenStale;

    /// <summary>Static colliders on this object, kept by the physics world: their moves are all it needs to hear of.</summary>
    internal int StaticColliders;

    // The matrix is made only when asked for (a renderer, a child's position): a root object that only moves and
    // turns, as a traffic car does headless, never needs one.
    // Stryker disable once Boolean : the first refresh, which every read runs first, marks the matrix stale anyway
    bool matrixStale = true;

    void Refresh()
    {
        if (Parent is { } p)
        {
            worldPosition = Vector3.Transform(localPosition, p.LocalToWorld);
            worldRotation = Quaternion.Concatenate(localRotation, p.worldRotation);
            lossyScale = p.lossyScale * localScale;
            p.childrenStale = false;
        }
        else
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        stale = false;
        matrixStale = true;
    }

    void RefreshMatrix()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent is { } p ? local * p.LocalToWorld : local;
        // Stryker disable once Boolean : a matrix made again on every read is the same matrix, only slower
        matrixStale = false;
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (stale) Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get
        {
            if (stale) Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent is { } p ? Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation)) : value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>The product of the scales up the chain, ignoring skew, as a renderer or collider needs it.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (stale) Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (stale) Refresh();
            if (matrixStale) RefreshMatrix();
            return localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        return Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)) / SafeScale(localScale);
    }

    /// <summary>Turns a direction by this transform's rotation; scale does not apply to directions.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Both at once: the subtree below is marked out of date once rather than twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is { } p)
        {
            localPosition = p.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(p.Rotation)));
        }
        else
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        Changed();
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => Rotate(Angles.FromEuler(eulerDegrees));

    /// <summary>Turns by <paramref name="rotation"/> about the local axes, as <see cref="Rotate(Vector3)"/> does by Euler angles.</summary>
    public void Rotate(Quaternion rotation) => LocalRotation = Quaternion.Concatenate(rotation, localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(direction, worldUp);
    }

    static Vector3 SafeScale(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
