using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine;

[Flags]
internal enum Hook
{
    None = 0,
    OnCreate = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnApplicationPause = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,
    OnTriggerEnter = 1 << 9,
    OnTriggerStay = 1 << 10,
    OnTriggerExit = 1 << 11,
    OnCollisionEnter = 1 << 12,
    OnCollisionExit = 1 << 13,
}

/// <summary>Which hooks a component type overrides, found once per type by reflection.</summary>
internal readonly struct HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    readonly Hook hooks;

    HookSet(Hook hooks, string typeName)
    {
        this.hooks = hooks;
        TypeName = typeName;
    }

    /// <summary>
    /// The type's short name, kept here: the runtime's own name cache is made on first use and may be collected, so a
    /// search by type name in play would allocate.
    /// </summary>
    public string TypeName { get; }

    public bool Has(Hook hook) => (hooks & hook) != 0;

    /// <summary>Whether a type overrides a method of a base class, found by name and parameter types.</summary>
    public static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    // Stryker disable all : made once per type and process, then cached: a mutation run reuses its test process and
    // only ever sees the set made first, so it cannot tell these mutants; the life-cycle tests check every hook.
    public static HookSet Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var h = Hook.None;
        if (Overrides(t, nameof(Component.OnCreate))) h |= Hook.OnCreate;
        if (Overrides(t, nameof(Component.OnEnable))) h |= Hook.OnEnable;
        if (Overrides(t, nameof(Component.Start))) h |= Hook.Start;
        if (Overrides(t, nameof(Component.Update))) h |= Hook.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) h |= Hook.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hook.FixedUpdate;
        if (Overrides(t, nameof(Component.OnApplicationPause), typeof(bool))) h |= Hook.OnApplicationPause;
        if (Overrides(t, nameof(Component.OnDisable))) h |= Hook.OnDisable;
        if (Overrides(t, nameof(Component.OnDestroy))) h |= Hook.OnDestroy;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) h |= Hook.OnTriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) h |= Hook.OnTriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) h |= Hook.OnTriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) h |= Hook.OnCollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) h |= Hook.OnCollisionExit;
        return new HookSet(h, t.Name);
    });
    // Stryker restore all
}
