using Busline.Engine.Logging;

namespace Busline.Engine.Sdk;

/// <summary>
/// The SDKs' per-frame update, at the start of each frame: answers that are due go out, the callbacks they raise
/// are waited for when the settings ask for reproducible frames, then the main-thread queue runs, and the ads and
/// the consent form on the screen are brought up to date.
/// </summary>
internal sealed class SdkHostSystem(GameLog log, AdsServiceSettings settings, LocalAdsService ads, LocalConsentService consent,
    CallbackThread callbacks, MainThreadQueue mainThread, AdViews views) : IHostSystem
{
    static readonly TimeSpan CallbackPatience = TimeSpan.FromSeconds(2);
    bool saidLate;

    public int Order => SystemOrder.Sdk;

    public void BeginFrame()
    {
        ads.Pump();
        consent.Pump();
        if (settings.WaitForCallbacks && !saidLate && !callbacks.WaitIdle(CallbackPatience))
        {
            // A callback that hangs must not hang the game; the frame goes on without it.
            saidLate = true;
            log.Error($"Ads: callbacks took longer than {CallbackPatience.TotalSeconds:0} s; frames no longer wait for them");
        }
        mainThread.RunPending();
        views.Sync();
    }
}
