using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;
using Busline.Engine.Timing;

namespace Busline.Engine;

/// <summary>
/// One running game: clock, scenes, the per-frame hook lists, scheduled calls, routines, store, device profile and
/// log. The static facades (<see cref="Time"/>, <see cref="Scenes"/>, <see cref="StoredSettings"/>, <see cref="Device"/>)
/// read the host running on the calling thread.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;

    readonly HookList updates = new(Hook.Update);
    readonly HookList lateUpdates = new(Hook.LateUpdate);
    readonly HookList fixedUpdates = new(Hook.FixedUpdate);
    readonly HookList pauseListeners = new(Hook.OnApplicationPause);
    readonly List<Component> pendingStarts = new(64);
    readonly List<Component> deferred = new();
    readonly List<IHostSystem> systems = new();
    int deferDepth;
    bool disposed;
    double nextStoreRefresh = 1;

    public GameHost(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        TypeCheckCache.Fill();
        Catalogue = options.Catalogue;
        Log = options.Log ?? new GameLog();
        Store = options.Store ?? new MemorySettingsStore();
        DeviceProfile = options.Device ?? new DeviceProfile();
        Analytics = options.Analytics ?? new LocalAnalyticsService(null, DeviceProfile.Clock);
        DataDir = options.DataDir;
        Clock = new GameClock();
        Scheduler = new GameScheduler(this);
        Routines = new RoutineRunner(this);
        KeptScene = new Scene(this, "KeptAcrossLoads", -1);
        ActiveScene = new Scene(this, "", -1);
        current = this;
        AttachPlatform();
        Catalogue.ResetStatics?.Invoke();
        options.ResetStatics?.Invoke();
        Catalogue.StartGame?.Invoke(this);
    }

    /// <summary>The host of the game running on this thread.</summary>
    public static GameHost Running => current ?? throw new InvalidOperationException("no game is running on this thread");

    public static GameHost? Current => current;

    public SceneCatalogue Catalogue { get; }

    public GameLog Log { get; }

    public ISettingsStore Store { get; }

    public DeviceProfile DeviceProfile { get; }

    public IAnalyticsService Analytics { get; }

    public string? DataDir { get; }

    public GameClock Clock { get; }

    internal GameScheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    public FrameStats Stats { get; } = new();

    /// <summary>Set by <see cref="Device.Quit"/>; the runner ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>Counts of what the frame loop holds, for the diagnostics overlay and tests.</summary>
    public int UpdateCount => updates.Count;

    public int PendingCallCount => Scheduler.QueuedCount;

    public int RoutineCount => Routines.Count;

    public void AddSystem(IHostSystem system) => InsertSystem(system);

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<IHostSystem> Systems => systems;

    public T? GetSystem<T>() where T : class, IHostSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this the host that the facades read on this thread (a host is current from its creation).</summary>
    public void MakeCurrent() => current = this;

    // ---- frames -------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> real time through every phase of the loop.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        AllocationTrace.BeginFrame(Clock.FrameCount + 1);

        Clock.BeginFrame(unscaledSeconds);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeginFrame();
            AllocationTrace.MarkOf(systems[i], "BeginFrame");
        }
        var mark = Phase(FramePhase.Input, started);
        AllocationTrace.Mark("host: begin frame (systems)");
        RunPendingStarts();
        if (startsAfterLoad)
        {
            // What the new scene's Starts changed in its bodies is carried out with them, not in its first step,
            // which under a paused game (a full-screen ad over the load) may come long after.
            startsAfterLoad = false;
            physics?.EnsureStructure();
        }
        AllocationTrace.Mark("host: starts");
        var steps = Clock.TakeStepsOwed();
        for (var i = 0; i < steps; i++) RunFixedStep();
        mark = Phase(FramePhase.Physics, mark);
        RunPendingStarts();
        AllocationTrace.Mark("host: starts");
        RunPass(updates, Hook.Update);
        Scheduler.RunDue();
        AllocationTrace.Mark("host: scheduler");
        Routines.RunDue();
        AllocationTrace.Mark("host: routines");
        mark = Phase(FramePhase.Update, mark);
        RunPass(lateUpdates, Hook.LateUpdate);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].EndFrame();
            AllocationTrace.MarkOf(systems[i], "EndFrame");
        }
        Phase(FramePhase.LateUpdate, mark);
        AllocationTrace.Mark("host: phases");
        ApplyPendingLoad();
        AllocationTrace.Mark("host: pending load");
        if (Clock.UnscaledTime >= nextStoreRefresh)
        {
            // Another game process on the same data folder may have written; take its values in now and then.
            nextStoreRefresh = Clock.UnscaledTime + 1;
            Store.Refresh();
        }
        AllocationTrace.Mark("host: store refresh");

        Stats.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    long Phase(FramePhase phase, long since)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.RecordPhase(phase, System.Diagnostics.Stopwatch.GetElapsedTime(since, now).TotalMilliseconds);
        return now;
    }

    /// <summary>Runs one physics step: every FixedUpdate, then the systems' world step.</summary>
    public void RunFixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            RunPass(fixedUpdates, Hook.FixedUpdate);
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(GameClock.FixedStep);
                AllocationTrace.MarkOf(systems[i], "FixedStep");
            }
        }
        finally
        {
            Clock.InFixedStep = false;
        }
        Clock.StepTaken();
        RunPendingStarts();
    }

    public void RunFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < count && !QuitRequested; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed (or time stands still too long).</summary>
    public void RunSeconds(double gameSeconds, float frameSeconds = 1f / 60f)
    {
        var end = Clock.GameTime + gameSeconds - GameClock.Epsilon;
        var limit = (long)Math.Ceiling(gameSeconds / frameSeconds) + 1;
        for (long i = 0; Clock.GameTime < end && !QuitRequested; i++)
        {
            // At time scale 0 game time never reaches the end; stop after as many frames as the span would take.
            if (i > limit && Clock.TimeScale == 0) break;
            RunFrame(frameSeconds);
        }
    }

    void RunPass(HookList list, Hook hook)
    {
        var count = list.BeginPass();
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update: c.Update(); break;
                    case Hook.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
                AllocationTrace.MarkOf(c, hook == Hook.Update ? "Update" : hook == Hook.LateUpdate ? "LateUpdate" : "FixedUpdate");
            }
            catch (Exception e)
            {
                ComponentFailed(c, hook.ToString(), e);
            }
        }
    }

    void RunPendingStarts()
    {
        // Start may create components that start in the same round: walk the growing list.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.PendingStart = false;
            if (!c.Active || c.Started) continue;
            c.Started = true;
            if (c.Hooks.Has(Hook.Start) && !Call(c, Hook.Start)) continue;
            if (c.Active) Register(c);
        }
        pendingStarts.Clear();
    }

    /// <summary>Tells every listening component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        current = this;
        Log.Info(paused ? "Application paused: in the background" : "Application resumed");
        var count = pauseListeners.BeginPass();
        for (var i = 0; i < count; i++)
        {
            var c = pauseListeners[i];
            if (c is null) continue;
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                ComponentFailed(c, nameof(Component.OnApplicationPause), e);
            }
        }
    }

    // ---- component life cycle ----------------------------------------------------------------------------

    /// <summary>While deferred, new components wait to be created until the whole batch exists (a scene or prefab build).</summary>
    public DeferScope DeferCreation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    internal void EndDefer()
    {
        if (--deferDepth > 0) return;
        for (var i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            c.InDeferredList = false;
            if (!c.IsDestroyed) RefreshActive(c);
            // Waking a big scene's components takes a while too; the loading screen keeps moving meanwhile.
            if ((i & 255) == 255) PulseLoading();
        }
        deferred.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Collider or RigidBody) Physics.Added(c);
        if (deferDepth > 0)
        {
            c.InDeferredList = true;
            deferred.Add(c);
            return;
        }
        RefreshActive(c);
    }

    internal void RefreshActive(Component c)
    {
        if (c.InDeferredList) return;
        var shown = !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (shown && !c.Created)
        {
            c.Created = true;
            if (c.Hooks.Has(Hook.OnCreate)) Call(c, Hook.OnCreate);
            shown = !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        }
        var wanted = shown && c.Enabled;
        if (wanted == c.Active) return;
        if (wanted)
        {
            c.Active = true;
            if (c.Hooks.Has(Hook.OnEnable) && !Call(c, Hook.OnEnable)) return;
            if (!c.Active) return;
            if (c.Started) Register(c);
            else if (!c.PendingStart)
            {
                c.PendingStart = true;
                pendingStarts.Add(c);
            }
        }
        else
        {
            c.Active = false;
            Unregister(c);
            GameScheduler.CancelAll(c);
            RoutineRunner.StopAll(c);
            if (c.Hooks.Has(Hook.OnDisable)) Call(c, Hook.OnDisable);
        }
    }

    void Register(Component c)
    {
        if (c.Hooks.Has(Hook.Update)) updates.Add(c);
        if (c.Hooks.Has(Hook.LateUpdate)) lateUpdates.Add(c);
        if (c.Hooks.Has(Hook.FixedUpdate)) fixedUpdates.Add(c);
        if (c.Hooks.Has(Hook.OnApplicationPause)) pauseListeners.Add(c);
    }

    void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
        pauseListeners.Remove(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Created && c.Hooks.Has(Hook.OnDestroy)) Call(c, Hook.OnDestroy);
        // Shown or not, what the physics keeps for a body or collider goes with it.
        if (c is Collider or RigidBody) physics?.Destroyed(c);
    }

    /// <summary>Calls a one-off hook; false when it threw (the component is then disabled).</summary>
    bool Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.OnCreate: c.OnCreate(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
            return true;
        }
        catch (Exception e)
        {
            ComponentFailed(c, hook.ToString(), e);
            return false;
        }
    }

    /// <summary>A hook threw: say where, and switch that component off so the rest of the game runs on.</summary>
    internal void ComponentFailed(Component c, string where, Exception e)
    {
        var objectName = c.IsDestroyed ? "(destroyed)" : c.Name;
        var frame = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Error($"{objectName}: {c.GetType().Name}.{where} threw {e.GetType().Name}: {e.Message} {frame}".TrimEnd());
        if (c.Enabled) c.Enabled = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            current = this;
            UnloadScene(ActiveScene);
            UnloadScene(KeptScene);
        }
        finally
        {
            DisposePhysics();
            Store.Dispose();
            if (current == this) current = null;
        }
    }

    public readonly struct DeferScope : IDisposable
    {
        readonly GameHost host;

        internal DeferScope(GameHost host) => this.host = host;

        public void Dispose() => host.EndDefer();
    }
}
