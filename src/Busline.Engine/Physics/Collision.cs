using System.Numerics;

namespace Busline.Engine;

/// <summary>What a contact tells each of its two sides: the other collider, its body and object, and how they met.</summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, Vector3 impulse)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
        Impulse = impulse;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body; null for static scenery.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other side's object: its body's object, or the collider's own for scenery.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public string Name => SceneObject.Name;

    /// <summary>The other side's velocity relative to ours when they met (or parted).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A world point of the contact; zero on exit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal pointing from the other side towards us; zero on exit.</summary>
    public Vector3 Normal { get; }

    /// <summary>The impulse the other side gave us in the first step of the contact, in N·s; zero on exit.</summary>
    public Vector3 Impulse { get; }
}
