using System.Numerics;

namespace Busline.Engine;

// The step's trigger and contact events wait in one list and go out after the world is done, in the order found.
// Both sides hear of each: the components of the collider's object, and of its body's object when that differs.
// A collider hidden or destroyed by an earlier callback gets none of its remaining events.
public sealed partial class PhysicsWorld
{
    readonly List<PhysicsEvent> events = new(64);
    readonly List<PhysicsEvent> delivering = new(64);

    struct PhysicsEvent
    {
        public Hook Hook;
        public Collider A;
        public Collider B;
        public Vector3 RelativeVelocity;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Impulse;
    }

    void Queue(Hook hook, Collider a, Collider b) => events.Add(new PhysicsEvent { Hook = hook, A = a, B = b });

    void QueueContact(Hook hook, Collider a, Collider b, Vector3 relative, Vector3 point, Vector3 normal, Vector3 impulse) =>
        events.Add(new PhysicsEvent { Hook = hook, A = a, B = b, RelativeVelocity = relative, Point = point, Normal = normal, Impulse = impulse });

    void DeliverEvents()
    {
        if (events.Count == 0) return;
        // Callbacks may add events of their own (none today, but a swap keeps the walk safe).
        delivering.AddRange(events);
        events.Clear();
        for (var i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            if (e.Hook is Hook.OnCollisionEnter or Hook.OnCollisionExit)
            {
                if (!Live(e.A) || !Live(e.B)) continue;
                var toA = new Collision(e.B, e.RelativeVelocity, e.Point, e.Normal, e.Impulse);
                Send(e.A, e.Hook, e.B, toA);
                if (!Live(e.A) || !Live(e.B)) continue;
                var toB = new Collision(e.A, -e.RelativeVelocity, e.Point, -e.Normal, -e.Impulse);
                Send(e.B, e.Hook, e.A, toB);
            }
            else
            {
                if (!Live(e.A) || !Live(e.B)) continue;
                Send(e.A, e.Hook, e.B, default);
                if (!Live(e.A) || !Live(e.B)) continue;
                Send(e.B, e.Hook, e.A, default);
            }
        }
        delivering.Clear();
    }

    static bool Live(Collider c) => c.IsActiveAndEnabled;

    void Send(Collider receiver, Hook hook, Collider other, in Collision collision)
    {
        var own = receiver.SceneObject;
        SendTo(own, hook, other, collision);
        if (receiver.Owner is { } body && body.SceneObject != own && !body.IsDestroyed) SendTo(body.SceneObject, hook, other, collision);
    }

    void SendTo(SceneObject target, Hook hook, Collider other, in Collision collision)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Active || !c.Hooks.Has(hook)) continue;
            try
            {
                switch (hook)
                {
                    case Hook.OnTriggerEnter: c.OnTriggerEnter(other); break;
                    case Hook.OnTriggerStay: c.OnTriggerStay(other); break;
                    case Hook.OnTriggerExit: c.OnTriggerExit(other); break;
                    case Hook.OnCollisionEnter: c.OnCollisionEnter(collision); break;
                    default: c.OnCollisionExit(collision); break;
                }
                AllocationTrace.MarkOf(c, "physics event");
            }
            catch (Exception e)
            {
                host.ComponentFailed(c, hook.ToString(), e);
            }
        }
    }
}
