using Busline.Engine.Timing;

namespace Busline.Engine;

/// <summary>
/// The base of every component. The host calls a hook only when the component's type overrides it, decided once
/// per type. Hooks run while the component is enabled and its object is shown; hiding or disabling calls
/// <see cref="OnDisable"/> and cancels the component's scheduled calls and routines.
/// </summary>
public abstract class Component
{
    SceneObject? sceneObject;
    bool enabled = true;

    internal HookSet Hooks;
    internal bool Created;
    internal bool Started;
    internal bool Active;
    internal bool PendingStart;
    internal bool InDeferredList;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int PauseSlot = -1;
    internal ScheduledCall? FirstScheduled;
    internal List<Routine>? Routines;
    internal int KeptCycles;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    // Kept from the binding: scripts and the pose record read it many times a step, and an object keeps its transform.
    public Transform Transform => transform ?? SceneObject.Transform;

    Transform? transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Stryker disable once Statement : refreshing a component whose switch did not change finds nothing to do
            if (enabled == value) return;
            enabled = value;
            if (sceneObject != null) RefreshActive();
        }
    }

    /// <summary>Enabled, shown and not destroyed: its hooks are being called.</summary>
    public bool IsActiveAndEnabled => Active;

    internal GameHost Host => SceneObject.Host;

    /// <summary>Whether the scene is drawn at all: not headless, where work done only for the eye can be left out.</summary>
    protected bool SceneIsDrawn => Host.Rendering.RecordsPoses;

    internal void Bind(SceneObject owner)
    {
        // Stryker disable once Statement,String : only AddComponent binds, and always a component it has just made
        if (sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'");
        sceneObject = owner;
        transform = owner.Transform;
        Hooks = HookSet.Of(GetType());
    }

    /// <summary>Brings the hooks in line with the enabled flag and the object's shown state.</summary>
    internal void RefreshActive() => Host.RefreshActive(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Stryker disable once Statement : only an object's destroy calls this, after switching its whole tree off
        Host.RefreshActive(this);
        IsDestroyed = true;
        Host.DestroyComponent(this);
    }

    /// <summary>Destroys this component alone; its object stays.</summary>
    public void Destroy()
    {
        if (IsDestroyed || sceneObject is null) return;
        IsDestroyed = true;
        Host.RefreshActive(this);
        Host.DestroyComponent(this);
        sceneObject.RemoveComponent(this);
    }

    // ---- life cycle -------------------------------------------------------------------------------------

    /// <summary>Once, when the object is first shown (at scene load after every object of the scene exists).</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, at the component's first frame, before its first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>Each physics step of 0.02 s game time.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- physics, after each physics step; both sides of a pair hear of it -------------------------------

    /// <summary>A collider of this object (or of its body) began to overlap a trigger, or this trigger began to overlap one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Each physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended. Hiding or destroying either side ends it without this call.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    // ---- scheduled calls by name --------------------------------------------------------------------------

    /// <summary>Calls <paramref name="method"/> once after <paramref name="seconds"/> of game time. Its name is the key.</summary>
    protected void Schedule(Action method, float seconds) => Host.Scheduler.Schedule(this, method, seconds, -1);

    /// <summary>Calls <paramref name="method"/> after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    protected void ScheduleRepeating(Action method, float first, float period) =>
        Host.Scheduler.Schedule(this, method, first, Math.Max(period, 0f));

    /// <summary>
    /// A delegate for a method this component schedules during play, made once (say in the constructor): its name,
    /// the call's key, is looked up now, so that scheduling it in a frame allocates nothing.
    /// </summary>
    protected static Action Schedulable(Action method)
    {
        _ = method.Method.Name;
        return method;
    }

    protected bool IsScheduled(string methodName) => GameScheduler.IsScheduled(this, methodName);

    protected bool IsScheduled(Action method) => GameScheduler.IsScheduled(this, method.Method.Name);

    /// <summary>True while any call of this component is pending.</summary>
    protected bool IsAnythingScheduled() => FirstScheduled is not null;

    protected void CancelScheduled(string methodName) => GameScheduler.Cancel(this, methodName);

    protected void CancelScheduled(Action method) => GameScheduler.Cancel(this, method.Method.Name);

    protected void CancelAllScheduled() => GameScheduler.CancelAll(this);

    // ---- routines -------------------------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now, before this call returns.</summary>
    protected Routine StartRoutine(IEnumerator<Wait> routine) => Host.Routines.Start(this, routine);

    protected void StopRoutine(Routine? routine) => routine?.Stop();

    protected void StopAllRoutines() => RoutineRunner.StopAll(this);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
