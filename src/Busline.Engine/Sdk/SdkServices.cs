namespace Busline.Engine.Sdk;

/// <summary>The SDK services of one running game, where the game's ad, consent and start-up components find them.</summary>
public sealed class SdkServices
{
    public SdkServices(IAdsService ads, IConsentService consent, IStoreAppProbe storeApps, IAndroidBridge android,
        IAnalyticsDependencies analyticsDependencies, IMainThreadQueue mainThread)
    {
        Ads = ads;
        Consent = consent;
        StoreApps = storeApps;
        Android = android;
        AnalyticsDependencies = analyticsDependencies;
        MainThread = mainThread;
    }

    public IAdsService Ads { get; }

    public IConsentService Consent { get; }

    public IStoreAppProbe StoreApps { get; }

    public IAndroidBridge Android { get; }

    public IAnalyticsDependencies AnalyticsDependencies { get; }

    /// <summary>Our services' ads and consent form as widgets over the game; null for services of another kind.</summary>
    public AdViews? Views { get; init; }

    /// <summary>The one main-thread queue of the SDKs, run once per frame.</summary>
    public IMainThreadQueue MainThread { get; }

    /// <summary>Our own services, joined to <paramref name="host"/>'s frame loop.</summary>
    public static SdkServices CreateLocal(GameHost host, AdsServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        var mainThread = new MainThreadQueue(host.Log);
        var callbacks = new CallbackThread(e =>
            mainThread.Enqueue(() => host.Log.Error($"An ad callback threw {e.GetType().Name}: {e.Message}")));
        var phoneLike = settings.Answers != AnswerTiming.FrameStart;
        callbacks.Holding = phoneLike;
        var ads = new LocalAdsService(host, settings, mainThread, callbacks);
        var consent = new LocalConsentService(host, settings.Consent, host.DataDir, phoneLike ? callbacks.Post : null);
        var probe = new LocalStoreAppProbe(settings.StoreAppInstalled);
        var views = new AdViews(host, ads, consent);
        host.AddSystem(new SdkHostSystem(host.Log, settings, ads, consent, callbacks, mainThread, views));
        return new SdkServices(ads, consent, probe, new LocalAndroidBridge(probe, settings.BridgeError),
            new LocalAnalyticsDependencies(settings.AnalyticsDependencies), mainThread) { Views = views };
    }
}
