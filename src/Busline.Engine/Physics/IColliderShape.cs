namespace Busline.Engine;

/// <summary>Marks the Jitter shapes that we made, so that a proxy from a query or a ray leads back to its collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
