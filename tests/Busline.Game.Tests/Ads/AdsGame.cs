using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

/// <summary>
/// A game with a "Boot" scene that holds the ad manager and a bare "Level" scene, on our local SDK services with
/// settings the test chooses. Every store write and log line remembers the thread it came from.
/// </summary>
internal sealed class AdsGame : IDisposable
{
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public readonly ThreadRecordingStore Store = new();
    public readonly ThreadRecordingLog LogThreads = new();
    public readonly GameLog Log;
    public readonly ManualClock Clock = new(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
    public readonly DeviceProfile Device;
    public readonly AdsServiceSettings Settings = new();
    public readonly SceneCatalogue Catalogue = new();
    public bool UseBanner = true;
    public bool Use2ndBannerBool = true;
    GameHost? host;

    public AdsGame()
    {
        Log = new GameLog(LogThreads);
        Device = new DeviceProfile { Clock = Clock };
        Catalogue.Add("Boot", SceneKind.Test, scene =>
        {
            var m = scene.CreateObject("AdsManager").AddComponent<AdsCallerManager>();
            m.Android_AdmobBannerAdId = "top-unit";
            m.Android_AdmobRectangleBannerAdId = "rectangle-unit";
            m.Android_AdmobSmallBannerAdId = "small-unit";
            m.Android_AdmobIntestritialAdId = "interstitial-unit";
            m.Android_RewardedAdmobIntestritialAdID = "rewarded-unit";
            m.Android_OpenAdId = "open-unit";
            // The iOS set is never read on this platform.
            m.ios_AdmobBannerAdId = m.ios_AdmobRectangleBannerAdId = m.ios_AdmobSmallBannerAdId = "ios-unit";
            m.ios_AdmobIntestritialAdId = m.ios_RewardedAdmobIntestritialAdID = m.ios_OpenAdId = "ios-unit";
            m.UseBanner = UseBanner;
            m.Use2ndBannerBool = Use2ndBannerBool;
        });
        Catalogue.Add("Level", SceneKind.Test, scene => scene.CreateObject("LevelRoot"));
        Catalogue.Add("Startup", SceneKind.Test, scene =>
        {
            scene.CreateObject("Consent").AddComponent<UmpManagerz>();
            scene.CreateObject("Services").AddComponent<PlayservicesChecker>();
            scene.CreateObject("Analytics").AddComponent<AnalyticsStartup>();
        });
    }

    public GameHost Host => host ??= Create();

    public LocalAdsService Ads => (LocalAdsService)Host.Sdk.Ads;

    public AdsCallerManager Manager => AdsCallerManager.Instance ?? throw new InvalidOperationException("no manager");

    GameHost Create()
    {
        var h = new GameHost(new GameHostOptions
        {
            Catalogue = Catalogue,
            Store = Store,
            Device = Device,
            Log = Log,
            ResetStatics = AdsCallerManager.ResetStatics,
        });
        h.UseSdk(Settings);
        return h;
    }

    /// <summary>Starts in "Boot" and runs until the start-up preloads have come back.</summary>
    public AdsCallerManager StartReady()
    {
        Start();
        Seconds(1);
        return Manager;
    }

    public AdsCallerManager Start()
    {
        Assert.True(Host.Start("Boot"));
        return Manager;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public int Get(string key) => Store.GetInt(key);

    public void Set(string key, int value) => Store.SetInt(key, value);

    public int LoadsOf(AdFormat format, AdSize? size = null)
    {
        var n = 0;
        foreach (var load in Ads.Loads)
            if (load.Format == format && (size is null || load.Size == size)) n++;
        return n;
    }

    public LocalBannerView? BannerOf(AdSize size)
    {
        foreach (var b in Ads.Banners)
            if (b.Size == size) return b;
        return null;
    }

    /// <summary>
    /// Runs one frame in whose updates, after the manager's frame poll, the held answers go to the callback thread;
    /// <paramref name="look"/> sees the game just before and right after they returned, both inside that frame.
    /// </summary>
    public (T Before, T After) AnswerMidFrame<T>(Func<T> look)
    {
        var probe = Manager.SceneObject.GetComponent<FrameProbe>() ?? Manager.SceneObject.AddComponent<FrameProbe>();
        (T, T)? seen = null;
        var released = false;
        probe.During = () =>
        {
            var before = look();
            released = Ads.ReleaseAnswers();
            seen = (before, look());
        };
        Frames(1);
        probe.During = null;
        Assert.True(released, "an answer hung");
        return seen ?? throw new InvalidOperationException("the frame ran no update");
    }

    /// <summary>Nothing of the game was written or logged from another thread than the game's.</summary>
    public void AssertMainThreadOnly()
    {
        Assert.All(Store.WriteThreads, t => Assert.Equal(MainThread, t.Thread));
        Assert.All(LogThreads.Threads, t => Assert.Equal(MainThread, t));
    }

    public void Dispose() => host?.Dispose();
}

internal sealed class FrameProbe : Component
{
    public Action? During;

    protected override void Update() => During?.Invoke();
}

internal sealed class ThreadRecordingStore : ISettingsStore
{
    readonly MemorySettingsStore inner = new();
    readonly List<(string Key, int Value, int Thread)> writes = new();

    public IReadOnlyList<(string Key, int Value, int Thread)> WriteThreads
    {
        get
        {
            lock (writes) return writes.ToArray();
        }
    }

    public int GetInt(string key)
    {
        lock (writes) return inner.GetInt(key);
    }

    public void SetInt(string key, int value)
    {
        lock (writes)
        {
            writes.Add((key, value, Environment.CurrentManagedThreadId));
            inner.SetInt(key, value);
        }
    }

    public int RaiseInt(string key, int value)
    {
        lock (writes)
        {
            var stored = inner.RaiseInt(key, value);
            writes.Add((key, stored, Environment.CurrentManagedThreadId));
            return stored;
        }
    }

    public int AddInt(string key, int delta)
    {
        lock (writes)
        {
            var stored = inner.AddInt(key, delta);
            writes.Add((key, stored, Environment.CurrentManagedThreadId));
            return stored;
        }
    }

    public void Refresh()
    {
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => inner.Snapshot();

    public void Dispose()
    {
    }
}

internal sealed class ThreadRecordingLog : ILogSink
{
    readonly List<int> threads = new();

    public IReadOnlyList<int> Threads
    {
        get
        {
            lock (threads) return threads.ToArray();
        }
    }

    public void Write(DateTime utc, LogLevel level, string line)
    {
        lock (threads) threads.Add(Environment.CurrentManagedThreadId);
    }
}
