using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Level;

/// <summary>
/// The game's catalogue plus a "Boot" scene with the ad manager, on a device of the memory size the test picks.
/// <see cref="Load"/> builds "TestRoute" and stops before its first frame, so a test can turn the level into another
/// kind of level first; <see cref="Start"/> also runs that first frame.
/// </summary>
internal sealed class LevelGame : IDisposable
{
    public const string Boot = "Boot";
    /// <summary>Remembers every write, so a request the level's ad manager has already served can still be seen.</summary>
    public readonly Ads.ThreadRecordingStore Store = new();
    public readonly LocalAnalyticsService Analytics = new(null);
    public readonly GameLog Log = new();
    public readonly DeviceProfile Device;
    public readonly AdsServiceSettings AdSettings = new();
    public readonly SceneCatalogue Catalogue;
    public readonly GameHost Host;
    readonly bool withAds;

    /// <param name="catalogue">The scenes to start in; the game's own by default.</param>
    public LevelGame(int memoryMb = 4096, bool withAds = false, SceneCatalogue? catalogue = null)
    {
        this.withAds = withAds;
        Catalogue = catalogue ?? GameCatalogue.Create();
        Device = new DeviceProfile { SystemMemoryMb = memoryMb };
        Catalogue.Add(Boot, SceneKind.Test, scene =>
        {
            var m = scene.CreateObject("AdsManager").AddComponent<AdsCallerManager>();
            m.Android_AdmobBannerAdId = "top-unit";
            m.Android_AdmobRectangleBannerAdId = "rectangle-unit";
            m.Android_AdmobIntestritialAdId = "interstitial-unit";
            m.Android_RewardedAdmobIntestritialAdID = "rewarded-unit";
            m.UseBanner = true;
            m.Use2ndBannerBool = true;
        });
        Host = new GameHost(new GameHostOptions
        {
            Catalogue = Catalogue,
            Store = Store,
            Device = Device,
            Log = Log,
            Analytics = Analytics,
            ResetStatics = GameStatics.Reset,
        });
        if (withAds) Host.UseSdk(AdSettings);
    }

    public InGameManagerScript Level => InGameManagerScript.instance ?? Host.FindObjectOfType<InGameManagerScript>()!;

    public GameController Bus => Level.gamescript!;

    public RigidBody Body => Level.bus!.GetComponent<RigidBody>()!;

    /// <summary>Builds the level (after the ad manager's boot scene, when there is one) without running its first frame.</summary>
    public InGameManagerScript Load(string scene = TestRoute.Name)
    {
        if (withAds)
        {
            Assert.True(Host.Start(Boot));
            Host.RunSeconds(1);
            Scenes.Load(scene);
            Host.RunFrames(1);
        }
        else
        {
            Assert.True(Host.Start(scene));
        }
        return Host.FindObjectOfType<InGameManagerScript>()!;
    }

    public InGameManagerScript Start(string scene = TestRoute.Name)
    {
        Load(scene);
        Frames(1);
        return Level;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Sets the player's bus down at <paramref name="at"/> facing north (+Z), rolling that way at <paramref name="speed"/>.</summary>
    public void PutBus(System.Numerics.Vector3 at, float speed)
    {
        Level.bus!.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
        Body.Velocity = new System.Numerics.Vector3(0, 0, speed);
        Body.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    public void Seconds(double s) => Host.RunSeconds(s);

    public int Get(string key) => Store.GetInt(key);

    /// <summary>Whether <paramref name="key"/> was ever written as <paramref name="value"/>.</summary>
    public bool Written(string key, int value)
    {
        foreach (var w in Store.WriteThreads)
            if (w.Key == key && w.Value == value) return true;
        return false;
    }

    public void Set(string key, int value) => Store.SetInt(key, value);

    public IReadOnlyList<string> Events => Analytics.SentEvents;

    public SceneObject Find(string name) => Host.Find(name, includeInactive: true)!;

    public bool Shown(string name) => Find(name).ActiveSelf;

    /// <summary>Whether the driving controls are drawn and touchable.</summary>
    public bool DrivingControlsVisible
    {
        get
        {
            var gas = Find("GasBtn").GetComponent<Image>()!;
            return gas.Enabled && gas.RaycastTarget && gas.Color.A > 0;
        }
    }

    public void Dispose() => Host.Dispose();
}
