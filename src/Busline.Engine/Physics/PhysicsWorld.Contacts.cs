using System.Numerics;
using Jitter2.Dynamics;

namespace Busline.Engine;

// Contacts begin and end per pair of colliders. Jitter reports per pair of shapes (a road of many triangles gives
// many), so we count the touching shape pairs of each collider pair and report the first and the last.
// Jitter only collides pairs with a dynamic body: two kinematic bodies, or a kinematic body and scenery, never touch.
public sealed partial class PhysicsWorld
{
    // Room from the start: a bus driving into a stop or a car meets many pairs at once.
    readonly Dictionary<long, ContactPair> contacts = new(256);
    readonly List<ContactBegin> begun = new(64);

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
        var bodyA = IsOf(arbiter.Body1, a) ? arbiter.Body1 : arbiter.Body2;
        var bodyB = bodyA == arbiter.Body1 ? arbiter.Body2 : arbiter.Body1;
        begun.Add(new ContactBegin
        {
            A = a,
            B = b,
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
            if (FindTouching(c, out var arbiter, out var slot))
            {
                ref var data = ref arbiter.Handle.Data;
                ref var contact = ref Contact(ref data, slot);
                point = (arbiter.Body1.Position + contact.RelativePosition1).ToNumerics();
                // Jitter's normal points from its first body to its second; ours points at collider A.
                normal = -contact.Normal.ToNumerics();
                if (!IsOf(arbiter.Body1, c.A)) normal = -normal;
                impulse = normal * TotalImpulse(ref data);
            }
            QueueContact(Hook.OnCollisionEnter, c.A, c.B, c.RelativeVelocity, point, normal, impulse);
        }
        begun.Clear();
    }

    /// <summary>
    /// The live contact of a new pair: of the pair's touching shape pairs (a box landing on a road touches several
    /// triangles), the one that pushed hardest, ties going to the lower shape ids, so the choice does not depend on
    /// the order in which Jitter keeps its contacts.
    /// </summary>
    bool FindTouching(in ContactBegin c, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Arbiter? arbiter, out int slot)
    {
        arbiter = null;
        slot = -1;
        var body = c.A.Owner?.Body ?? c.B.Owner?.Body;
        if (body is null) return false;
        var best = -1f;
        ulong bestKey1 = 0, bestKey2 = 0;
        foreach (var a in body.Contacts)
        {
            ref var data = ref a.Handle.Data;
            if (!byShapeId.TryGetValue(data.Key.Key1, out var x) || !byShapeId.TryGetValue(data.Key.Key2, out var y)) continue;
            if (!((x == c.A && y == c.B) || (x == c.B && y == c.A))) continue;
            var first = FirstContact(ref data);
            if (first < 0) continue;
            var total = TotalImpulse(ref data);
            var better = total > best || (total == best && (data.Key.Key1 < bestKey1 || (data.Key.Key1 == bestKey1 && data.Key.Key2 < bestKey2)));
            if (!better) continue;
            best = total;
            bestKey1 = data.Key.Key1;
            bestKey2 = data.Key.Key2;
            arbiter = a;
            slot = first;
        }
        return arbiter is not null;
    }

    static float TotalImpulse(ref ContactData data)
    {
        var total = 0f;
        for (var k = 0; k < 4; k++)
            if ((data.UsageMask & (ContactData.MaskContact0 << k)) != 0) total += Contact(ref data, k).Impulse;
        return total;
    }

    static bool IsOf(Jitter2.Dynamics.RigidBody body, Collider c) => body.Tag == (object?)c.Owner || body.Tag == c;

    static int FirstContact(ref ContactData data)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0) return 0;
        if ((data.UsageMask & ContactData.MaskContact1) != 0) return 1;
        if ((data.UsageMask & ContactData.MaskContact2) != 0) return 2;
        if ((data.UsageMask & ContactData.MaskContact3) != 0) return 3;
        return -1;
    }

    static ref ContactData.Contact Contact(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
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
