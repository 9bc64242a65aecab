using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using World = Jitter2.World;

namespace Busline.Engine;

/// <summary>
/// The physics of one host, on Jitter2: single-threaded and in its deterministic solve mode, so that a replay gives
/// the same poses in every process. Each physics step: structure changes, transforms into the world, wheels,
/// the world step, poses back into transforms, then the trigger pass and the events of the step, delivered only
/// after the world is done with them, so that a callback may hide or destroy anything.
/// </summary>
public sealed partial class PhysicsWorld : IHostSystem, IDisposable
{
    readonly GameHost host;
    readonly World world;

    internal PhysicsWorld(GameHost host)
    {
        WarmUp();
        this.host = host;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
        };
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        // Jitter keeps the islands bodies leave for later ones, in a pool that grows as it fills: fill it now, not
        // when passengers board in play.
        var spare = new Jitter2.Dynamics.RigidBody[16];
        for (var i = 0; i < spare.Length; i++)
        {
            spare[i] = world.CreateRigidBody();
            spare[i].AddShape(new Jitter2.Collision.Shapes.BoxShape(1));
        }
        for (var i = 0; i < spare.Length; i++) world.Remove(spare[i]);
        PresizeStep();
    }

    public bool IsDisposed { get; private set; }

    // Per thread: besides its process-wide contact storage, Jitter keeps state per thread (a lock's reader slot, the
    // narrow phase's solver, the island search's lists), made at its first use there. A window builds its first scene
    // on another thread than the one that steps it, so the stepping thread warms up again at its first step.
    [ThreadStatic] static bool warmedUp;

    /// <summary>
    /// Jitter makes its process-wide contact storage (~36 KB) at the first contact of any world. A box dropped on the
    /// ground of a scratch world makes it now, as the game starts, rather than in the frame where the bus first
    /// touches something; and the same on each thread that steps a world, for what Jitter keeps per thread.
    /// </summary>
    static void WarmUp()
    {
        if (warmedUp) return;
        warmedUp = true;
        PresizeSearchLists();
        // The shape table's key comparer is made at the first lookup that meets a key in its bucket: the first contact
        // (a parking level's first touch comes at its end).
        _ = EqualityComparer<ulong>.Default.Equals(0, 0);
        var scratch = new World();
        var ground = scratch.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(4, 1, 4));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var box = scratch.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1));
        box.Position = new Jitter2.LinearMath.JVector(0, 0.95f, 0);
        for (var i = 0; i < 3; i++) scratch.Step(0.02f, multiThread: false);
        // A shape taken off a body and the world stepped on, as when a passenger boards.
        box.RemoveShape(box.Shapes[0], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        box.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (var i = 0; i < 3; i++) scratch.Step(0.02f, multiThread: false);
        scratch.Dispose();
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    /// <summary>Rigid bodies in the world now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders of static scenery in the world now.</summary>
    public int StaticColliderCount => statics.Count;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal DynamicTree Tree => world.DynamicTree;

    /// <summary>One physics step of <paramref name="dt"/> seconds (the host calls it after the step's FixedUpdate).</summary>
    public void FixedStep(float dt)
    {
        if (IsDisposed || dt <= 0) return;
        WarmUp();
        EnsureStructure();
        AllocationTrace.Mark("physics: structure");
        SyncIn(dt);
        StepWheels(dt);
        FlushForces(dt);
        world.Step(dt, multiThread: false);
        AllocationTrace.Mark("physics: world step");
        StepCount++;
        SyncOut(dt);
        FindTriggerPairs();
        AllocationTrace.Mark("physics: poses and triggers");
        CompleteContacts();
        AllocationTrace.Mark("physics: contacts");
        DeliverEvents();
    }

    void FlushForces(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].FlushForces(dt);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.Dispose();
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => (proxy as IColliderShape)?.Owner;
}
