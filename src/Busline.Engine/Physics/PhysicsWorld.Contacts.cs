using System.Numerics;
using Jitter2.Dynamics;

namespace Busline.Engine;

// Contacts begin and end per pair of colliders. Jitter reports per pair of shapes (a road of many triangles gives
// many), so we count the touching shape pairs of each collider pair and report the first and the last.
// Jitter only collides pairs with a dynamic body: two kinematic bodies, or a kinematic body and scenery, never touch.
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, ContactPair> contacts = new();
    readonly List<ContactBegin> begun = new();

    struct ContactPair
    {
        public Collider A;
        public Collider B;
        public int Touching;
    }

    /// <summary>A begin seen during the step; its point and impulse are read once the step has solved it.</summary>
    struct ContactBegin
    {
        public Collider A;
        public Collider B;
        public ulong ShapeA;
        public ulong ShapeB;
        public Vector3 RelativeVelocity;
    }

    internal void ContactBegan(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var a) || !byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        var key = PairKey(a, b);
        if (contacts.TryGetValue(key, out var pair))
        {
            pair.Touching++;
            contacts[key] = pair;
            return;
        }
        contacts[key] = new ContactPair { A = a, B = b, Touching = 1 };
        var bodyA = arbiter.Body1.Tag == (object?)a.Owner || arbiter.Body1.Tag == a ? arbiter.Body1 : arbiter.Body2;
        var bodyB = bodyA == arbiter.Body1 ? arbiter.Body2 : arbiter.Body1;
        begun.Add(new ContactBegin
        {
            A = a,
            B = b,
            ShapeA = data.Key.Key1,
            ShapeB = data.Key.Key2,
            RelativeVelocity = (bodyB.Velocity - bodyA.Velocity).ToNumerics(),
        });
    }

    internal void ContactEnded(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var a) || !byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        var key = PairKey(a, b);
        if (!contacts.TryGetValue(key, out var pair)) return;
        if (--pair.Touching > 0)
        {
            contacts[key] = pair;
            return;
        }
        contacts.Remove(key);
        var relative = Velocity(b) - Velocity(a);
        QueueContact(Hook.OnCollisionExit, a, b, relative, default, default, default);
    }

    /// <summary>Turns the step's begins into events, with the point, normal and impulse the solver gave them.</summary>
    void CompleteContacts()
    {
        for (var i = 0; i < begun.Count; i++)
        {
            var c = begun[i];
            Vector3 point = default, normal = default, impulse = default;
            if (world.GetArbiter(c.ShapeA, c.ShapeB, out var arbiter) || world.GetArbiter(c.ShapeB, c.ShapeA, out arbiter))
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                {
                    ref var contact = ref data.Contact0;
                    point = (arbiter.Body1.Position + contact.RelativePosition1).ToNumerics();
                    // Jitter's normal points from its second body to its first; ours points at collider A.
                    normal = contact.Normal.ToNumerics();
                    if (arbiter.Body1.Tag != (object?)c.A.Owner && arbiter.Body1.Tag != c.A) normal = -normal;
                    impulse = normal * contact.Impulse;
                }
            }
            QueueContact(Hook.OnCollisionEnter, c.A, c.B, c.RelativeVelocity, point, normal, impulse);
        }
        begun.Clear();
    }

    static Vector3 Velocity(Collider c) => c.Owner?.Body is { } jb ? jb.Velocity.ToNumerics() : default;

    void ForgetContacts(Collider c)
    {
        if (contacts.Count > 0)
            foreach (var (key, pair) in contacts)
                if (pair.A == c || pair.B == c) contacts.Remove(key);
        for (var i = begun.Count - 1; i >= 0; i--)
            if (begun[i].A == c || begun[i].B == c) begun.RemoveAt(i);
    }
}
