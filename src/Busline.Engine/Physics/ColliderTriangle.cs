/*
 * MeshCollider.BuildShapes makes one per triangle its TriangleMesh holds, all sharing that mesh
 * and carrying the collider as Owner.
 */
using Jitter2.Collision.Shapes;

namespace Busline.Engine;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
