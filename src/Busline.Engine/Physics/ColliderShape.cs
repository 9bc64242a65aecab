using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine;

/// <summary>A collider's primitive placed in its body's frame; the proxy in Jitter's tree knows which collider it is.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>
    /// The ray in the primitive's own frame, so that a box or a sphere answers exactly from its own test rather than by
    /// the general search over support points that a placed shape falls back to (most of a ray's cost). The placement
    /// is a turn, so the ray's length and lambda are kept.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var from = JVector.TransposedTransform(origin - Translation, rotation);
        var along = JVector.TransposedTransform(direction, rotation);
        if (!OriginalShape.LocalRayCast(from, along, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, rotation);
        return true;
    }
}
