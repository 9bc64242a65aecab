using Busline.Engine.Logging;

namespace Busline.Engine.Tests.Core;

/// <summary>A host with a small catalogue of scenes built from lambdas: do this, run N frames, check that.</summary>
internal sealed class TestGame : IDisposable
{
    public readonly SceneCatalogue Catalogue = new();
    public readonly List<string> Events = new();
    public readonly GameLog Log = new();
    GameHost? host;

    public GameHost Host => host ??= new GameHost(new GameHostOptions { Catalogue = Catalogue, Log = Log });

    public TestGame Scene(string name, Action<Scene> build)
    {
        Catalogue.Add(name, SceneKind.Test, build);
        return this;
    }

    public GameHost Start(string scene)
    {
        Assert.True(Host.Start(scene));
        return Host;
    }

    public void Frames(int n, float dt = 0.02f) => Host.RunFrames(n, dt);

    public Probe Probe(Scene scene, string name, SceneObject? parent = null)
    {
        // Deferred, so that the probe has its event list before its first hook, as a level file's values would be.
        using (Host.DeferCreation())
        {
            var p = scene.CreateObject(name, parent).AddComponent<Probe>();
            p.Events = Events;
            return p;
        }
    }

    public void Dispose() => host?.Dispose();
}

/// <summary>Records every hook it receives as "name.Hook".</summary>
internal class Probe : Component
{
    public List<string> Events = new();
    public Action<Probe>? OnUpdate;

    void Say(string hook) => Events.Add($"{Name}.{hook}");

    protected internal override void OnCreate() => Say(nameof(OnCreate));
    protected internal override void OnEnable() => Say(nameof(OnEnable));
    protected internal override void Start() => Say(nameof(Start));
    protected internal override void FixedUpdate() => Say(nameof(FixedUpdate));

    protected internal override void Update()
    {
        Say(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Say(nameof(LateUpdate));
    protected internal override void OnApplicationPause(bool paused) => Say($"{nameof(OnApplicationPause)}({paused})");
    protected internal override void OnDisable() => Say(nameof(OnDisable));
    protected internal override void OnDestroy() => Say(nameof(OnDestroy));

    public void Later() => Say(nameof(Later));
    public void Tick() => Say(nameof(Tick));

    public void ScheduleLater(float seconds) => Schedule(Later, seconds);
    public void ScheduleNothing() => Schedule(null!, 1f);
    public void ScheduleTick(float first, float period) => ScheduleRepeating(Tick, first, period);
    public bool LaterPending => IsScheduled(nameof(Later));
    public bool TickPending => IsScheduled(Tick);
    public bool AnythingPending => IsAnythingScheduled();
    public void CancelLater() => CancelScheduled(Later);
    public void CancelEverything() => CancelAllScheduled();
    public Timing.Routine Run(IEnumerator<Timing.Wait> steps) => StartRoutine(steps);
    public void StopAll() => StopAllRoutines();
}
