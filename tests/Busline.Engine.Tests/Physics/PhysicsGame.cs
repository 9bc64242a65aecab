/*
 * Gives the physics tests a running game host, helpers to build scenes and components that log or
 * cause events. A test passes a build callback, which fills the scene through the static helpers,
 * then advances time with Steps and inspects the host, the world or the event list. Recorders
 * attached through Record write into one shared list, so the order of events across objects can be
 * checked. The instance owns the underlying TestGame and must be disposed.
 */
using System.Numerics;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Physics;

/// <summary>A host with one scene built by the test, stepped one physics step per frame, and a few ways to make things.</summary>
internal sealed class PhysicsGame : IDisposable
{
    readonly TestGame game = new();

    public readonly List<string> Events = new();

    /// <summary>
    /// The scene has to be registered before Start names it. The callback receives this instance
    /// while its constructor still runs; Record works there because field initialisers, Events
    /// among them, have already run.
    /// </summary>
    public PhysicsGame(Action<PhysicsGame, Scene> build)
    {
        game.Scene("Physics", s => build(this, s));
        game.Start("Physics");
    }

    public GameHost Host => game.Host;

    public PhysicsWorld World => Host.Physics;

    public Scene Scene => Host.ActiveScene;

    public int ErrorCount => game.Log.ErrorCount;

    /// <summary>Frames of 0.02 s: exactly one physics step each.</summary>
    public void Steps(int n) => game.Frames(n, 0.02f);

    /// <summary>
    /// The box is 1 m thick and centred half a metre below top, so its upper face lies exactly at
    /// top. It gets no body and stays static.
    /// </summary>
    public static SceneObject Floor(Scene s, float top = 0f)
    {
        var o = s.CreateObject("floor");
        o.Tag = "road";
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return o;
    }

    /// <summary>
    /// The position is set in world space, even under a parent. Without a size it is a 1 m cube,
    /// and without a later call to Body it is static scenery.
    /// </summary>
    public static SceneObject Box(Scene s, string name, Vector3 position, Vector3? size = null, string? tag = null, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        if (tag != null) o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return o;
    }

    public static RigidBody Body(SceneObject o, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    /// <summary>
    /// A box turned into a trigger. It has no body of its own, so it is static unless the caller
    /// adds one or parents it to an object that has one.
    /// </summary>
    public static SceneObject Zone(Scene s, string name, Vector3 position, Vector3 size, string tag = "zone")
    {
        var o = Box(s, name, position, size, tag);
        o.GetComponent<BoxCollider>()!.IsTrigger = true;
        return o;
    }

    public Recorder Record(SceneObject o)
    {
        var r = o.AddComponent<Recorder>();
        // Replaces the recorder's own list with the shared one, which puts events from different
        // objects in one sequence.
        r.Events = Events;
        return r;
    }

    /// <summary>The events of one receiver (all when null), with stays of the same pair in a row folded into one "stay×n".</summary>
    public List<string> Folded(string? receiver = null)
    {
        // The colon in the prefix keeps a receiver called "zone" from also matching "zone2".
        var mine = receiver is null ? Events : Events.FindAll(e => e.StartsWith(receiver + ":", StringComparison.Ordinal));
        var folded = new List<string>();
        var run = 0;
        for (var i = 0; i < mine.Count; i++)
        {
            var e = mine[i];
            if (e.Contains(":stay:", StringComparison.Ordinal))
            {
                run++;
                // The count is written only when the next event differs. Two "zone:stay:ball" and
                // an exit become "zone:stay:ballx2" and the exit. With no receiver given, stays of
                // another pair in between break the run.
                if (i + 1 < mine.Count && mine[i + 1] == e) continue;
                folded.Add($"{e}x{run}");
                run = 0;
                continue;
            }
            folded.Add(e);
        }
        return folded;
    }

    public void Dispose() => game.Dispose();
}

/// <summary>Writes "object:hook:other" for every trigger and contact event it receives.</summary>
internal sealed class Recorder : Component
{
    public List<string> Events = new();
    public Action<Recorder, Collider>? OnEnter;
    public readonly List<Collision> Contacts = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"{Name}:enter:{other.Name}");
        // Runs after the event is logged, so the enter stays in the list even when the callback
        // hides or destroys the other object.
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add($"{Name}:stay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Name}:exit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Contact events carry the other side's tag, while the trigger events carry its name.
        Events.Add($"{Name}:begin:{collision.Tag}");
        Contacts.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"{Name}:end:{collision.Tag}");
}

/// <summary>Moves its kinematic object by transform each physics step, as traffic cars do.</summary>
internal sealed class Mover : Component
{
    /// <summary>
    /// Metres per physics step, not per second: 0.1 at steps of 0.02 s is 5 m/s.
    /// </summary>
    public Vector3 Step;

    protected internal override void FixedUpdate() => Transform.Position += Step;
}
