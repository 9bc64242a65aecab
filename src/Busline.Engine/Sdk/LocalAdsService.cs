using Busline.Engine.Logging;

namespace Busline.Engine.Sdk;

/// <summary>
/// Our own ads service, serving Busline's house ads. Requests are asked for on the main thread; after the load
/// latency of the settings they are answered on the callback thread (filled, failed or empty, as the settings
/// say), and so are the ad events. A full-screen ad on the screen pauses the application, as a phone does.
/// </summary>
public sealed partial class LocalAdsService : IAdsService
{
    internal static readonly AdValue HouseAdValue = new("XXX", 0);

    readonly GameHost host;
    readonly AdsServiceSettings settings;
    readonly MainThreadQueue mainThread;
    readonly CallbackThread callbacks;
    readonly DueActions due;
    readonly Random fillDraws;
    // Room for a long session's loads (a few per level), so the history does not grow at a level's end.
    readonly List<AdLoadRecord> loads = new(256);
    readonly int[] shows = new int[4];
    readonly Stack<object>[] loadPools = [new(), new(), new(), new()];
    readonly Action pauseApplication;
    readonly Action resumeApplication;
    readonly Func<AdCreative, ScreenOrientation, LocalInterstitialAd> makeInterstitial;
    readonly Func<AdCreative, ScreenOrientation, LocalRewardedInterstitialAd> makeRewarded;
    readonly Func<AdCreative, ScreenOrientation, LocalAppOpenAd> makeAppOpen;
    // By format, then by unit: a key of the two together boxed the format where the lookup ran unoptimised.
    readonly Dictionary<string, (AdRequest Request, string Line)>[] loadLines =
        Enum.GetValues<AdFormat>().Select(_ => new Dictionary<string, (AdRequest, string)>(StringComparer.Ordinal)).ToArray();
    readonly Dictionary<AdCreative, string> showingLines;
    readonly string[] closedLines;
    readonly Action<object?> raiseShown = RaiseShown;
    readonly Action<object?> raiseClosed = RaiseClosed;
    readonly Action<object?> raiseClicked = RaiseClicked;
    int fills;

    // New ads made before they are asked for, so that the reload at a level's end hands one out rather than making
    // it. Each is handed out once, filled just then, and never again: no caller's ad is reused. The stock is made
    // when the service starts and topped up when a scene is unloaded; a scene that loads more falls back to new ones.
    const int FreshAds = 8;
    readonly Stack<LocalInterstitialAd> freshInterstitials = new(FreshAds);
    readonly Stack<LocalRewardedInterstitialAd> freshRewarded = new(FreshAds);
    readonly Stack<LocalAppOpenAd> freshAppOpen = new(FreshAds);
    // Loads are answered on the callback thread and the stock topped up on the main one.
    readonly object freshGate = new();

    public LocalAdsService(GameHost host, AdsServiceSettings settings, MainThreadQueue mainThread, CallbackThread callbacks)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        this.host = host;
        this.settings = settings;
        this.mainThread = mainThread;
        this.callbacks = callbacks;
        due = new DueActions(e => host.Log.Error($"Ads: {e.GetType().Name}: {e.Message}"));
        fillDraws = new Random(settings.Seed);
        Screen = new AdScreen(this);
        pauseApplication = () => host.SetApplicationPaused(true);
        resumeApplication = () => host.SetApplicationPaused(false);
        makeInterstitial = (creative, _) =>
            (TakeFresh(freshInterstitials) ?? new LocalInterstitialAd(this)).Fill<LocalInterstitialAd>(settings.Interstitial, creative);
        makeRewarded = (creative, _) =>
            (TakeFresh(freshRewarded) ?? new LocalRewardedInterstitialAd(this)).Fill<LocalRewardedInterstitialAd>(settings.RewardedInterstitial, creative);
        makeAppOpen = (creative, orientation) =>
            (TakeFresh(freshAppOpen) ?? new LocalAppOpenAd(this)).Facing(orientation).Fill<LocalAppOpenAd>(settings.AppOpen, creative);
        MakeFreshAds();
        showingLines = ShowingLines();
        closedLines = Enum.GetValues<AdFormat>().Select(f => $"Ads: {f} closed").ToArray();
    }

    public IMediationAdapter Mediation { get; } = new LocalMediationAdapter();

    public IMainThreadQueue MainThread => mainThread;

    /// <summary>What is on the screen now, for the window to draw and close.</summary>
    public AdScreen Screen { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every load asked for, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => loads;

    /// <summary>Full-screen ads of this format that went up on the screen.</summary>
    public int ShowsOf(AdFormat format) => shows[(int)format];

    /// <summary>Rewards handed out at the end of a rewarded ad's countdown.</summary>
    public int RewardsGranted { get; private set; }

    /// <summary>Loads asked for of this format.</summary>
    public int LoadsOf(AdFormat format)
    {
        var n = 0;
        for (var i = 0; i < loads.Count; i++)
            if (loads[i].Format == format) n++;
        return n;
    }

    /// <summary>Work waiting for its time: loads in flight, an initialisation.</summary>
    public int PendingCount => due.Count;

    internal AdsServiceSettings Settings => settings;

    GameLog Log => host.Log;

    double Now => host.Clock.UnscaledTime;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        EnsureMainThread();
        due.At(Now + settings.InitSeconds, () =>
        {
            IsInitialized = true;
            var status = new InitializationStatus(new Dictionary<string, bool> { ["house"] = true, ["second source"] = true });
            Raise(() => onComplete(status));
        });
    }

    /// <summary>Advances loads, countdowns and self-closing ads; the host calls it once per frame on the main thread.</summary>
    internal void Pump()
    {
        due.RunDue(Now);
        Screen.Advance(Now);
    }

    internal void Raise(Action callback) => callbacks.Post(callback);

    internal void Raise(Action<object?> callback, object? state) => callbacks.Post(callback, state);

    /// <summary>Answers waiting on the callback thread for <see cref="ReleaseAnswers"/> (answers held, or until mid-frame).</summary>
    public int HeldAnswers => callbacks.HeldCount;

    /// <summary>
    /// Hands the answers held so far, of this service and of the consent service, to the callback thread and waits
    /// until they have returned; false when one hung. With <see cref="AnswerTiming.Held"/> nothing else hands them over.
    /// </summary>
    public bool ReleaseAnswers() => callbacks.Release(SdkHostSystem.AnswerPatience);

    internal void EnsureMainThread()
    {
        // The host is current only on the thread that runs its frames.
        if (GameHost.Current != host)
            throw new InvalidOperationException("ads are asked for on the game's main thread; hand work over through the main-thread queue");
    }

    void Record(AdFormat format, AdSize? size, string adUnitId, AdRequest request)
    {
        loads.Add(new AdLoadRecord(format, size, adUnitId, request, Mediation.ConsentMetaData, Now));
        // A unit is loaded again and again with the same request: its line is written once.
        var lines = loadLines[(int)format];
        if (!lines.TryGetValue(adUnitId, out var last) || !ReferenceEquals(last.Request, request))
            lines[adUnitId] = last = (request, $"Ads: {format} load for '{adUnitId}' ({request})");
        Log.Info(last.Line);
    }

    /// <summary>How a load ends: an error, nothing at all, or a fill (both out values null).</summary>
    LoadAdError? Answer(AdUnitSettings unit, out bool empty)
    {
        empty = false;
        if (host.DeviceProfile.InternetReachability == Devices.NetworkReachability.NotReachable)
            return new LoadAdError(LoadAdError.NetworkError, "Network error.");
        if (unit.LoadError is { } message) return new LoadAdError(LoadAdError.InternalError, message);
        if (unit.AnswerEmpty)
        {
            empty = true;
            return null;
        }
        // The draw is made for every answer that could fill, so the sequence does not depend on the settings above.
        return fillDraws.NextDouble() < unit.FillRate ? null : new LoadAdError(LoadAdError.NoFill, "No fill.");
    }

    /// <summary>Tops the stock of new, never handed out ads up.</summary>
    internal void MakeFreshAds()
    {
        lock (freshGate)
        {
            while (freshInterstitials.Count < FreshAds) freshInterstitials.Push(new LocalInterstitialAd(this));
            while (freshRewarded.Count < FreshAds) freshRewarded.Push(new LocalRewardedInterstitialAd(this));
            while (freshAppOpen.Count < FreshAds) freshAppOpen.Push(new LocalAppOpenAd(this));
        }
    }

    TAd? TakeFresh<TAd>(Stack<TAd> fresh)
        where TAd : LocalFullScreenAd
    {
        lock (freshGate) return fresh.TryPop(out var ad) ? ad : null;
    }

    double LatencyOf(AdUnitSettings unit) => unit.LoadSeconds ?? settings.LoadSeconds;

    public override string ToString() => $"house ads, {loads.Count} loads, {due.Count} pending";
}
