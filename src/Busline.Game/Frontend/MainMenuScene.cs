using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Cameras;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;

namespace Busline.Game.Frontend;

/// <summary>
/// "MainMenu": the showroom stage with the chosen bus turning on its stand, and over it the menu's panels: the main
/// panel, the level selection with its four lists, the showroom, the settings, the exit dialog, the privacy notice and
/// the loading panel. Every button is bound to its operation of <see cref="MainMenuScript"/> or
/// <see cref="MainMenuManager"/>. The level lists are made from the levels of the catalogue.
/// </summary>
public sealed partial class MainMenuScene
{
    readonly Scene scene;
    readonly MainMenuScript menu;
    readonly MainMenuManager manager;
    readonly MenuUi ui;
    readonly SceneObject canvas;
    Tutorial? tutorial;

    MainMenuScene(Scene scene)
    {
        this.scene = scene;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        menu = scene.CreateObject("MainMenuScript").AddComponent<MainMenuScript>();
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        manager = scene.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();
        // The scene opens on the device's language; the language buttons swap every pair.
        ui = new MenuUi(menu.English, menu.Chineese, MainMenuScript.IsChinese(Device.SystemLanguage));
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        canvas = Widgets.Canvas(scene, "Canvas");
    }

    public static void Build(Scene scene)
    {
        var b = new MainMenuScene(scene);
        b.Stage();
        b.Sounds();
        var fresh = StoredSettings.GetInt(StoredKeys.UnlockedLevels) == 0 && StoredSettings.GetInt(StoredKeys.Score) == 0;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        if (fresh) b.tutorial = scene.CreateObject("Tutorial").AddComponent<Tutorial>();
        b.MainPanel();
        b.LevelSelection();
        b.Showroom();
        b.ScoreBadge();
        b.Settings();
        b.ExitDialog();
        b.PrivacyNotice();
        b.LoadingPanel();
        Level.KeyHelp.Build(b.canvas);
    }

    /// <summary>A dark hall, a lit floor and the turning stand with every showroom model on it, all hidden at first.</summary>
    void Stage()
    {
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        RenderSettings.Skybox = Material.Sky("Showroom Sky", new Color(0.03f, 0.05f, 0.1f), new Color(0.16f, 0.22f, 0.36f), new Color(0.05f, 0.06f, 0.08f));
        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.6f);
        RenderSettings.FogStartDistance = 40;
        RenderSettings.FogEndDistance = 160;
        RenderSettings.FogColor = new Color(0.1f, 0.13f, 0.22f);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var sun = scene.CreateObject("Key Light");
        sun.Transform.EulerAngles = new Vector3(42, 35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // Stryker disable once String,Boolean : an object's or material's internal name; no player meets it and nothing looks it up; the floor never moves whether or not it is marked static
        Widgets.Solid(scene, "Floor", Mesh.Plane, Vector3.Zero, new Vector3(12, 1, 12), new Material("Showroom Floor", new Color(0.12f, 0.13f, 0.17f))).IsStatic = true;
        var turntable = scene.CreateObject("Turntable");
        turntable.Transform.EulerAngles = new Vector3(0, 60, 0);
        turntable.AddComponent<CameraRotator>().speed = 16;
        Widgets.Solid(scene, "Stand Rim", Mesh.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(16.8f, 0.1f, 16.8f), new Material("Stand Rim", new Color(0.75f, 0.52f, 0.08f)), turntable);
        Widgets.Solid(scene, "Stand", Mesh.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(16.2f, 0.15f, 16.2f), new Material("Stand Top", new Color(0.24f, 0.26f, 0.31f)), turntable);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var models = scene.CreateObject("Buses", turntable);
        models.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        for (var i = 0; i < ShowroomBuses.School.Length; i++) menu.SchoolBuses.Add(Model(models, "School Bus " + i, ShowroomBuses.School[i]));
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        for (var i = 0; i < ShowroomBuses.Passenger.Length; i++) menu.PassengerBuses.Add(Model(models, "Passenger Bus " + i, ShowroomBuses.Passenger[i]));
        menu.Fly_SchoolBuses.Add(Model(models, "Fly School Bus 0", ShowroomBuses.Flying));
        menu.schoolbusPrice = [0, 1000, 2500];
        menu.PassengerBusPrice = [0, 1500, 3000];

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 38;
        view.FarClipPlane = 300;
        camera.Transform.Position = new Vector3(-7.5f, 5.6f, -23f);
        camera.Transform.LookAt(new Vector3(-5.4f, 1.3f, 0));
    }

    static SceneObject Model(SceneObject parent, string name, BusLook look)
    {
        var model = ShowroomBuses.Build(parent, name, look);
        model.SetActive(false);
        return model;
    }

    void Sounds()
    {
        var music = scene.CreateObject(ObjectNames.SoundObject);
        var source = music.AddComponent<AudioSource>();
        source.Clip = GeneratedClips.MenuMusic;
        source.Loop = true;
        source.Music = true;
        source.Volume = 0.35f;
        source.PlayOnAwake = true;
        menu.SoundObject = music;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var click = scene.CreateObject("ButtonClick").AddComponent<AudioSource>();
        click.Clip = GeneratedClips.ButtonClick;
        menu.buttonClickSound = click;
    }

    /// <summary>The logo, and play, showroom, settings and exit down the left side, clear of the bus on the stand.</summary>
    void MainPanel()
    {
        var panel = MenuUi.Stretched(canvas, "MenuPanel");
        menu.MenuPanel = panel;
        MenuUi.Logo(panel, new Vector2(0, 0), new Vector2(52, 40), 0.48f);
        Widgets.Text(panel, "Title", "BUSLINE", new Vector2(0, 0), new Vector2(200, 30), new Vector2(420, 76), 68, MenuUi.Amber, TextAnchor.MiddleLeft);
        ui.Text(panel, "Tagline", "City bus driving, stop by stop", "城市公交驾驶，一站又一站", new Vector2(0, 0), new Vector2(202, 100), new Vector2(520, 34), 24,
            MenuUi.Mist, TextAnchor.MiddleLeft);

        var play = ui.Button(panel, "PlayButton", "PLAY", "开始游戏", new Vector2(0, 0), new Vector2(60, 214), new Vector2(380, 88), MenuUi.Green, 42);
        play.OnClick.AddListener(() =>
        {
            menu.ActivatePanel(menu.LevelSelectionPanel!);
            panel.SetActive(false);
            if (tutorial is { hintNo: 1 }) tutorial.showHint();
        });
        var showroom = ui.Button(panel, "ShowroomButton", "SHOWROOM", "展厅", new Vector2(0, 0), new Vector2(60, 322), new Vector2(380, 72), MenuUi.Blue, 32);
        showroom.OnClick.AddListener(() =>
        {
            panel.SetActive(false);
            OpenShowroom(panel);
        });
        var settings = ui.Button(panel, "SettingsButton", "SETTINGS", "设置", new Vector2(0, 0), new Vector2(60, 414), new Vector2(380, 72), MenuUi.Slate, 32);
        settings.OnClick.AddListener(() => menu.ActivatePanel(settingsPanel!));
        var exit = ui.Button(panel, "ExitButton", "EXIT", "退出", new Vector2(0, 0), new Vector2(60, 506), new Vector2(380, 72), new Color(0.42f, 0.2f, 0.22f), 32);
        exit.OnClick.AddListener(menu.ExitBtnClick);

        var privacy = ui.Button(panel, "PrivacyButton", "Privacy policy", "隐私政策", new Vector2(0, 1), new Vector2(52, -24), new Vector2(200, 40), Color.Clear, 20,
            MenuUi.Mist);
        privacy.OnClick.AddListener(() => menu.ActivatePanel(menu.privacypolicy!));
        // Escape on the main panel asks whether to leave, as the Exit button does.
        FocusScope.On(panel, play, exit);

        if (tutorial is null) return;
        var welcome = Bubble(panel, "WelcomeRibbon", "Welcome aboard, driver!", "欢迎上车，司机！", new Vector2(0, 0), new Vector2(60, 598), new Vector2(380, 52));
        var hint = Bubble(panel, "PlayHint", "◀  Tap PLAY to drive your first route", "◀  点击开始，驾驶第一条线路", new Vector2(0, 0), new Vector2(462, 232), new Vector2(430, 52));
        hint.SetActive(false);
        tutorial.Options.Add(welcome);
        tutorial.hint.Add(hint);
    }

    SceneObject Bubble(SceneObject parent, string name, string en, string zh, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Stryker disable once Arithmetic : the painter draws a corner of half the height or more as a pill, so a larger one draws the same
        var bubble = Widgets.Panel(parent, name, anchor, position, size, MenuUi.Amber, corner: size.Y / 2);
        bubble.RaycastTarget = false;
        ui.Pair(bubble.SceneObject, en, zh, 22, MenuUi.Ink);
        return bubble.SceneObject;
    }

    /// <summary>The player's points, at the top right of every panel.</summary>
    void ScoreBadge()
    {
        var badge = Widgets.Panel(canvas, "ScoreBadge", new Vector2(1, 0), new Vector2(-36, 24), new Vector2(220, 58), MenuUi.Card, corner: 29);
        badge.RaycastTarget = false;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var coin = Widgets.Panel(badge.SceneObject, "Coin", new Vector2(0, 0.5f), new Vector2(9, 0), new Vector2(42, 42), MenuUi.Amber, corner: 21);
        coin.RaycastTarget = false;
        Widgets.Text(coin.SceneObject, "Star", "★", new Vector2(0.5f, 0.5f), new Vector2(0, -1), new Vector2(42, 42), 26, MenuUi.Ink);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up; the menu's start writes the score over the first text
        menu.Score_Show = Widgets.Text(badge.SceneObject, "Score_Show", "0", new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(150, 50), 32, Color.White,
            TextAnchor.MiddleRight);
    }

    /// <summary>
    /// A dark full screen with the logo, the bar and the spinner, up while a level loads. It has a canvas of its own,
    /// over the menu's, so that it can be carried into the level while the level builds.
    /// </summary>
    void LoadingPanel()
    {
        var root = Widgets.Canvas(scene, "LoadingCanvas", sortOrder: 800);
        var panel = MenuUi.Overlay(root, "LoadingPanel", new Color(0.03f, 0.05f, 0.09f, 0.97f));
        MenuUi.Logo(panel, new Vector2(0.5f, 0.5f), new Vector2(0, -90), 0.8f);
        ui.Text(panel, "LoadingText", "Loading…", "加载中…", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(600, 44), 32, Color.White);
        var bar = SplashScene.ProgressBar(panel, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(520, 14));
        panel.AddComponent<OFF_LoadingPanel>().handler = bar;
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up
        var spinner = scene.CreateObject("LoadingSpinner", panel);
        spinner.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-48, -40), new Vector2(56, 56));
        var busy = spinner.AddComponent<BusyIndicator>();
        busy.Color = MenuUi.Amber;
        // Stryker disable once Boolean : the card is shown only when a level is chosen, and choosing one starts the spinner first
        busy.Enabled = false;
        // A tap takes the card away, should it ever stay up over the menu.
        panel.AddComponent<Button>().OnClick.AddListener(panel.AddComponent<pause_Loading_screen>().set_game_obj);
        panel.SetActive(false);
        menu.LoadingPanel = panel;
        menu.LoadingSpinner = busy;
        menu.LoadingScreen = root.AddComponent<CarriedLoadingScreen>();
    }

    void ExitDialog()
    {
        var panel = MenuUi.Overlay(canvas, "ExitPanel", MenuUi.Shade);
        var card = MenuUi.CardAt(panel, "ExitCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 270));
        ui.Text(card, "Question", "Leave Busline?", "要退出游戏吗？", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(480, 60), 40, Color.White);
        ui.Button(card, "ExitYes", "Quit", "退出", new Vector2(0.5f, 1), new Vector2(-120, -44), new Vector2(210, 66), MenuUi.Red, 30).OnClick.AddListener(menu.ExitYesClick);
        var no = ui.Button(card, "ExitNo", "Keep driving", "继续游戏", new Vector2(0.5f, 1), new Vector2(120, -44), new Vector2(210, 66), MenuUi.Green, 28);
        no.OnClick.AddListener(menu.ExitNoClick);
        // A second Escape never quits: it answers no.
        FocusScope.On(panel, no, no);
        panel.SetActive(false);
        menu.ExitPanel = panel;
    }

    /// <summary>Shown until the player has answered it once; reopened from the main panel's privacy link.</summary>
    void PrivacyNotice()
    {
        var panel = MenuUi.Overlay(canvas, "PrivacyPanel", MenuUi.Shade);
        var card = MenuUi.CardAt(panel, "PrivacyCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 420));
        ui.Text(card, "PrivacyTitle", "Your privacy", "您的隐私", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(620, 56), 40, Color.White);
        ui.Text(card, "PrivacyText",
            "Busline keeps your progress on this device and shows ads, which may use information about your device. Our privacy policy tells what is collected and why.",
            "BUSLINE 会在本设备上保存您的游戏进度，并展示可能使用设备信息的广告。我们的隐私政策说明了收集哪些信息以及原因。",
            new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(600, 150), 24, MenuUi.Mist);
        ui.Button(card, "PrivacyLink", "Read the policy", "阅读隐私政策", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(300, 56), MenuUi.Blue, 26)
            .OnClick.AddListener(menu.Privacylink);
        var accept = ui.Button(card, "PrivacyAccept", "Accept", "同意", new Vector2(0.5f, 1), new Vector2(120, -40), new Vector2(220, 62), MenuUi.Green, 28);
        accept.OnClick.AddListener(menu.PrivacyBtn);
        FocusScope.On(panel, accept, null);
        var quit = card.AddComponent<closedemo>();
        ui.Button(card, "PrivacyQuit", "Quit", "退出", new Vector2(0.5f, 1), new Vector2(-120, -40), new Vector2(220, 62), MenuUi.Slate, 28).OnClick.AddListener(quit.CloseDemo);
        panel.SetActive(StoredSettings.GetInt(StoredKeys.Privacypolicy) == 0);
        menu.privacypolicy = panel;
    }
}
