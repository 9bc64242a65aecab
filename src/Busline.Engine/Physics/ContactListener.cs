using Jitter2.Dynamics;

namespace Busline.Engine;

/// <summary>
/// Hears Jitter's contact begin and end for one of our bodies. Jitter raises each on both bodies of a pair, so
/// a pair of two of our bodies is taken from its first body only.
/// </summary>
internal sealed class ContactListener
{
    readonly PhysicsWorld world;
    readonly RigidBody owner;

    public ContactListener(PhysicsWorld world, RigidBody owner)
    {
        this.world = world;
        this.owner = owner;
        Begin = OnBegin;
        End = OnEnd;
    }

    public Action<Arbiter> Begin { get; }

    public Action<Arbiter> End { get; }

    bool Mine(Arbiter a)
    {
        var other = a.Body1 == owner.Body ? a.Body2 : a.Body1;
        return other.Tag is not RigidBody || a.Body1 == owner.Body;
    }

    void OnBegin(Arbiter a)
    {
        if (Mine(a)) world.ContactBegan(a);
    }

    void OnEnd(Arbiter a)
    {
        if (Mine(a)) world.ContactEnded(a);
    }
}
