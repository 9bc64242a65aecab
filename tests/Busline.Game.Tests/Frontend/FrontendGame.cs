using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;
using Busline.Engine.Storage;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Frontend;
using Busline.Game.Level;

namespace Busline.Game.Tests.Frontend;

/// <summary>
/// The real splash and menu over a catalogue of a few levels: "TestRoute" as level 1 of the first list, empty
/// stand-ins for levels 2 to 4 of it, career levels 1 to 3, fly level 1 and parking levels 1 and 2; every other
/// place of the lists has no level yet.
/// </summary>
internal sealed class FrontendGame : IDisposable
{
    public readonly MemorySettingsStore Store = new();
    public readonly LocalAnalyticsService Analytics = new(null);
    public readonly GameLog Log = new();
    public readonly DeviceProfile Device;
    public readonly SceneCatalogue Catalogue = Fixture();
    public readonly GameHost Host;

    public FrontendGame(int memoryMb = 4096, SystemLanguage language = SystemLanguage.English, bool withAds = false)
    {
        Device = new DeviceProfile { SystemMemoryMb = memoryMb, SystemLanguage = language };
        Host = new GameHost(new GameHostOptions { Catalogue = Catalogue, Store = Store, Device = Device, Log = Log, Analytics = Analytics });
        if (!withAds) Host.UseSdk(new AdsServiceSettings { StoreAppInstalled = false });
    }

    public static SceneCatalogue Fixture()
    {
        var c = new SceneCatalogue { ResetStatics = GameStatics.Reset, StartGame = Settings.PlayerSettings.ApplyAtStart };
        c.Add(GameCatalogue.Splash, SceneKind.Splash, StartScenes.BuildSplash);
        c.Add(GameCatalogue.MainMenu, SceneKind.Menu, StartScenes.BuildMainMenu);
        c.Add(TestRoute.Name, SceneKind.Level, TestRoute.Build, "first", 1);
        for (var n = 2; n <= 4; n++) c.Add("Route" + n, SceneKind.Level, Empty, "first", n);
        for (var n = 1; n <= 3; n++) c.Add("Career" + n, SceneKind.Level, Empty, "career", n);
        c.Add("Fly1", SceneKind.Level, Empty, "fly", 1);
        for (var n = 1; n <= 2; n++) c.Add("Parking" + n, SceneKind.Level, Empty, "parking", n);
        c.Add(DriveYard.Name, SceneKind.Test, DriveYard.Build);
        return c;
    }

    static void Empty(Scene scene) => scene.CreateObject("Level Root");

    /// <summary>Opens the menu and runs its first frame.</summary>
    public MainMenuScript Menu()
    {
        if (Host.ActiveScene.BuildIndex < 0) Assert.True(Host.Start(GameCatalogue.MainMenu));
        else Assert.True(Host.LoadScene(GameCatalogue.MainMenu));
        Host.RunFrames(2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        return Host.FindObjectOfType<MainMenuScript>()!;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public int Get(string key) => Store.GetInt(key);

    public void Set(string key, int value) => Store.SetInt(key, value);

    public IReadOnlyList<string> Events => Analytics.SentEvents;

    public SceneObject Find(string name) => Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Shown(string name) => Find(name).ActiveInHierarchy;

    public bool Click(string name) => Host.Ui.Click(name);

    public Button Button(string name) => Find(name).GetComponent<Button>()!;

    /// <summary>The level buttons of a list that can be pressed, by number, with the list's page shown as its tab shows it.</summary>
    public int[] Open(string list)
    {
        var panel = Find("LevelSelectionPanel");
        var wasShown = panel.ActiveSelf;
        panel.SetActive(true);
        var tabs = Find("LevelCard").GetComponent<TabGroup>()!;
        var before = tabs.Current;
        tabs.Select(Array.IndexOf(MainMenuScene.Lists, list));
        Frames(1);
        var open = new List<int>();
        for (var n = 1; n <= MainMenuScene.ButtonsPerList; n++)
        {
            var button = Find($"Level {list} {n}");
            var locked = button.FindChild("Lock")!.ActiveSelf;
            Assert.Equal(!button.GetComponent<Button>()!.Interactable, locked);
            if (!locked) open.Add(n);
        }
        tabs.Select(before);
        panel.SetActive(wasShown);
        return open.ToArray();
    }

    public string[] Errors => Log.Lines(LogLevel.Error).ToArray();

    public void Dispose() => Host.Dispose();
}
