using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine;

/// <summary>
/// Jitter grows its step's lists, a body's contact and connection sets and an island's body set the first time they
/// hold more than before: in play, the frame two buses or a bus and a car first meet. They are given room when
/// the world and its bodies are made. Capacity changes no order in these collections, so the step is the same.
/// </summary>
public sealed partial class PhysicsWorld
{
    const int BodyRoom = 8;
    const int StaticRoom = 4;
    const int StepRoom = 256;
    const int SearchRoom = 64;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    /// <summary>Room in a moving body's sets and its island for the bodies it will meet.</summary>
    static void Presize(JBody body)
    {
        ContactsOf(body).EnsureCapacity(BodyRoom);
        ConnectionsOf(body).EnsureCapacity(BodyRoom);
        BodiesOf(body.Island).EnsureCapacity(BodyRoom);
    }

    static readonly string[] stepLists =
    [
        "handleToIsland", "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints",
        "dispatchArbiters", "retiredArbiters", "inactivateIslands", "islandPool", "arbiterPool", "deferredArbiters",
        "brokenArbiters",
    ];

    // The island search's lists are the thread's own, made by their getters at the first island that splits.
    static readonly string[] searchLists = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    const int SpareArbiters = 64;
    const int ShardRoom = 16;

    /// <summary>
    /// Room in the world's step lists, its tree's list of moved proxies, the contact table's shards, and arbiters
    /// waiting in the world's pool for the first pairs that meet.
    /// </summary>
    void PresizeStep()
    {
        foreach (var name in stepLists) EnsureRoom(typeof(Jitter2.World), world, name, StepRoom);
        EnsureRoom(typeof(DynamicTree), world.DynamicTree, "movedProxies", StepRoom);
        const BindingFlags mine = BindingFlags.Instance | BindingFlags.NonPublic;
        if (typeof(Jitter2.World).GetField("arbiters", mine)?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", mine)?.GetValue(table) is Array shards)
            foreach (var shard in shards) shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [ShardRoom]);
        if (typeof(Jitter2.World).GetField("arbiterPool", mine)?.GetValue(world) is Stack<Arbiter> pool)
            for (var i = 0; i < SpareArbiters; i++) pool.Push(new Arbiter());
    }

    /// <summary>The island search's lists of the calling thread, made and given room (the thread that steps).</summary>
    static void PresizeSearchLists()
    {
        if (typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } helper)
            foreach (var name in searchLists) Grow(helper.GetProperty(name, any)?.GetValue(null), SearchRoom);
    }

    const BindingFlags any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // By name, as Jitter keeps them private; one its version lacks is passed over.
    static void EnsureRoom(Type type, object? owner, string field, int capacity) =>
        Grow(type.GetField(field, any)?.GetValue(owner), capacity);

    static void Grow(object? list, int capacity) =>
        list?.GetType().GetMethod("EnsureCapacity", any, [typeof(int)])?.Invoke(list, [capacity]);
}
