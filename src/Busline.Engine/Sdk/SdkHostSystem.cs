using Busline.Engine.Logging;

namespace Busline.Engine.Sdk;

/// <summary>
/// The SDKs' per-frame update, at the start of each frame: answers that are due go out, the callbacks they raise
/// are waited for when the settings ask for reproducible frames, then the main-thread queue runs, and the ads and
/// the consent form on the screen are brought up to date. With answers in the middle of the frame, the callbacks
/// raised go to the callback thread later in the frame, at a point drawn from the seed, and are waited for there.
/// </summary>
internal sealed class SdkHostSystem(GameLog log, AdsServiceSettings settings, LocalAdsService ads, LocalConsentService consent,
    CallbackThread callbacks, MainThreadQueue mainThread, AdViews views) : IHostSystem
{
    static readonly TimeSpan CallbackPatience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long answers handed over in the middle of a frame are waited for: only a guard against one that hangs, long
    /// enough that a busy machine never cuts a run short and makes it come out differently.
    /// </summary>
    internal static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(30);

    // Apart from the fill draws, so that the fills of a seed do not change with the timing.
    readonly Random releaseDraws = new(settings.Seed);
    bool saidLate;
    ReleasePoint releaseAt = ReleasePoint.NextFrame;
    bool released;

    enum ReleasePoint
    {
        PhysicsStep,
        FrameEnd,
        NextFrame,
    }

    public int Order => SystemOrder.Sdk;

    bool MidFrame => settings.Answers == AnswerTiming.MidFrame;

    public void BeginFrame()
    {
        AllocationTrace.Mark("sdk: before");
        ads.Pump();
        AllocationTrace.Mark("sdk: ads pump");
        consent.Pump();
        AllocationTrace.Mark("sdk: consent pump");
        if (settings.Answers == AnswerTiming.FrameStart && settings.WaitForCallbacks && !saidLate && !callbacks.WaitIdle(CallbackPatience))
            SayLate(CallbackPatience);
        AllocationTrace.Mark("sdk: wait");
        mainThread.RunPending();
        AllocationTrace.Mark("sdk: main thread queue");
        views.Sync();
        AllocationTrace.Mark("sdk: views");
        if (!MidFrame) return;
        released = false;
        // Held over at most one frame, so that every answer comes within two.
        releaseAt = (ReleasePoint)releaseDraws.Next(releaseAt == ReleasePoint.NextFrame ? 2 : 3);
    }

    // Between two scenes: the moment to make the ads the next scene's loads will hand out.
    public void SceneUnloaded(Scene scene) => ads.MakeFreshAds();

    public void FixedStep(float dt)
    {
        if (MidFrame && releaseAt == ReleasePoint.PhysicsStep) Release();
    }

    public void EndFrame()
    {
        // A frame without a physics step gives its answers at its end.
        if (MidFrame && releaseAt != ReleasePoint.NextFrame) Release();
    }

    void Release()
    {
        if (released) return;
        released = true;
        if (!callbacks.Release(saidLate ? TimeSpan.Zero : AnswerPatience)) SayLate(AnswerPatience);
    }

    void SayLate(TimeSpan patience)
    {
        // A callback that hangs must not hang the game; the frame goes on without it.
        if (saidLate) return;
        saidLate = true;
        log.Error($"Ads: callbacks took longer than {patience.TotalSeconds:0} s; frames no longer wait for them");
    }
}
