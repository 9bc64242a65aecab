/*
 * Assembles a level's screen once from widgets and hands the pieces to the level controller, which
 * shows, hides and updates them later through its own fields. Build makes two canvases, the HUD's
 * and one for menus and results drawn above it, then calls one method per section. The order
 * matters: Keys needs the buttons that Hud and PauseMenu return, and Messages hangs the guide hand
 * on the controls that Hud has stored in the level. The menu and result panels are made from
 * Overlay, Box and Action, and bilingual captions end in Pair, which registers both texts with the
 * level. Positions count from the anchored corner or edge, with y growing downwards.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Content;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Level;

/// <summary>
/// The level's interface, built in code: the HUD with timer, fuel gauge, hit icons and driving controls, the pause
/// menu, the completion, failure and offer panels, the message panels and overlays, and the map view. Every button
/// is bound to its operation of the level controller, and every text comes as an English and a Chinese variant.
/// </summary>
public static class LevelUi
{
    /// <summary>
    /// Shared palette. Shade and Card are slightly transparent backgrounds, one for HUD plates and
    /// full-screen overlays, the other for the boxes and message cards laid on them.
    /// </summary>
    static readonly Color Shade = new(0.05f, 0.07f, 0.1f, 0.82f);
    static readonly Color Card = new(0.12f, 0.15f, 0.2f, 0.96f);
    /// <summary>
    /// Button colours follow the choice offered: green goes on (Resume, Next, Continue), grey
    /// declines or leaves for the main menu, blue is for restarts and the HUD's top row.
    /// </summary>
    static readonly Color Blue = new(0.16f, 0.45f, 0.85f, 0.95f);
    static readonly Color Grey = new(0.35f, 0.38f, 0.42f, 0.95f);
    static readonly Color Green = new(0.15f, 0.62f, 0.3f, 0.95f);
    static readonly Color Orange = new(0.9f, 0.5f, 0.12f, 0.95f);
    /// <summary>
    /// For captions on the white control scheme tiles, where Caption's default white would not be
    /// seen.
    /// </summary>
    static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    /// <summary>Builds the interface on a new canvas and wires it to <paramref name="level"/>.</summary>
    public static SceneObject Build(Scene scene, InGameManagerScript level, VehicleController vehicle, ChaseCamera chase, string nextScene)
    {
        var canvas = Widgets.Canvas(scene, "LevelCanvas");
        // The menus and result panels paint over everything the HUD and the level's modes put on the level's canvas.
        var panels = Widgets.Canvas(scene, "LevelPanels", sortOrder: 1);
        // The two buttons are kept so that Keys can give them to LevelKeys, which presses them for
        // the keyboard and pad.
        var pause = Hud(canvas, level, vehicle, chase);
        var resume = PauseMenu(panels, level, nextScene);
        Keys(canvas, level, vehicle, pause, resume);
        Completion(panels, level, nextScene);
        Failure(panels, level, nextScene);
        TimeOut(panels, level);
        Crash(panels, level);
        // Has to follow Hud: it reads level.MobileDriveControls, which DriveControls sets, and
        // falls back to the bare canvas when that is null.
        Messages(canvas, level);
        KeyHelp.Build(canvas);
        // Only the HUD's canvas is returned. The menus on the other one are reached through the
        // level's panel fields.
        return canvas;
    }

    /// <summary>The HUD; returns its Pause button.</summary>
    static Button Hud(SceneObject canvas, InGameManagerScript level, VehicleController vehicle, ChaseCamera chase)
    {
        // One root for the HUD, so the map view can take it all away while the frame update keeps its pieces shown.
        var root = canvas;
        // From here on canvas means the Hud object, so what follows hangs under it and disappears
        // with it. The real canvas stays in root for MapView, whose view must remain when
        // LevelMapView.Open hides the HUD.
        canvas = canvas.Scene.CreateObject("Hud", root);
        canvas.AddComponent<RectTransform>().Stretch();
        var time = Widgets.Panel(canvas, ObjectNames.TimePanel, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(250, 60), Shade, corner: 14);
        // The zero anchor, offset and size are only placeholders: the Stretch on the next line
        // fits the label to its panel. Other labels below that are given zero sizes work the same
        // way.
        level.TimeShow = Widgets.Text(time.SceneObject, "TimeShow", "  00:00.00", Vector2.Zero, Vector2.Zero, Vector2.Zero, 36, Color.Green);
        level.TimeShow.SceneObject.GetComponent<RectTransform>()!.Stretch(4);

        // Sits 8 units under the timer, which ends at 16 + 60 = 76. The gauge is drawn by
        // horizontal fill, so its level can change without resizing the panel, and it stays hidden
        // until other code activates level.FuelPanel.
        var fuel = Widgets.Panel(canvas, "FuelPanel", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(250, 22), Orange, corner: 6);
        fuel.FillMethod = FillMethod.Horizontal;
        fuel.SceneObject.SetActive(false);
        level.FuelPanel = fuel.SceneObject;

        // The three top buttons are 110 wide and start at 20, 140 and 260, leaving gaps of 10.
        // MapBtnOffPanel in Messages is placed by the Map button's numbers, so move the two
        // together.
        var pause = Widgets.Button(canvas, ObjectNames.PauseButton, "", new Vector2(0, 0), new Vector2(20, 16), new Vector2(110, 56), Blue);
        Caption(level, pause.SceneObject, "Pause", "暂停", 24);
        pause.OnClick.AddListener(level.pauseButton);
        var camera = Widgets.Button(canvas, ObjectNames.ChangeCamera, "", new Vector2(0, 0), new Vector2(140, 16), new Vector2(110, 56), Blue);
        Caption(level, camera.SceneObject, "Camera", "视角", 24);
        camera.OnClick.AddListener(chase.CycleView);
        var map = Widgets.Button(canvas, ObjectNames.ViewMap, "", new Vector2(0, 0), new Vector2(260, 16), new Vector2(110, 56), Blue);
        Caption(level, map.SceneObject, "Map", "地图", 24);

        // The hits the bus may still take: a word says what the red dots are.
        var hits = Widgets.Panel(canvas, "HitsPanel", new Vector2(0, 0), new Vector2(20, 82), new Vector2(250, 40), Shade, corner: 12);
        hits.RaycastTarget = false;
        var label = Widgets.Text(hits.SceneObject, "HitsLabel", "", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(130, 36), 22, Color.White, TextAnchor.MiddleLeft);
        Pair(level, label.SceneObject, "Hits left", "剩余碰撞", 22, Color.White, TextAnchor.MiddleLeft);
        // Dots start at 142, 176 and 210, so the last ends at 236 inside the 250 wide plate. A
        // corner of 13 on a 26 unit square makes it round. The objects carry the Hit tag, by which
        // other code can find them without a field on the level.
        for (var i = 0; i < 3; i++)
        {
            var hit = Widgets.Panel(hits.SceneObject, "Hit " + (i + 1), new Vector2(0, 0.5f), new Vector2(142 + i * 34, 0), new Vector2(26, 26), new Color(0.9f, 0.2f, 0.15f), corner: 13);
            hit.RaycastTarget = false;
            hit.SceneObject.Tag = Tags.Hit;
        }

        DriveControls(canvas, level, vehicle);
        // Gets both roots: the view is built on the canvas itself, while the Hud object is passed
        // along as the thing to hide.
        MapView(root, canvas, level, map);
        return pause;
    }

    /// <summary>
    /// Adds the key handler to the canvas root rather than to Hud, so it stays on an active object
    /// while the map view has the HUD hidden. It needs both buttons to exist already.
    /// </summary>
    static void Keys(SceneObject canvas, InGameManagerScript level, VehicleController vehicle, Button pause, Button resume)
    {
        var keys = canvas.AddComponent<LevelKeys>();
        keys.Level = level;
        keys.PauseButton = pause;
        keys.ResumeButton = resume;
        // The horn's source is put on the vehicle's own object, not on the interface. LevelKeys
        // starts it only when it is not already playing and the level is not paused.
        var horn = vehicle.SceneObject.AddComponent<Engine.Audio.AudioSource>();
        horn.Clip = Engine.Audio.GeneratedClips.Horn;
        keys.Horn = horn;
    }

    /// <summary>
    /// Builds the hidden route map view: a fully clear panel that lets the map camera's picture
    /// through, with a Back button and a title. LevelMapView sits on that same panel and switches
    /// its own object on and off.
    /// </summary>
    static void MapView(SceneObject canvas, SceneObject hud, InGameManagerScript level, Button viewMap)
    {
        var view = Widgets.Panel(canvas, "MapView", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), Color.Clear);
        view.RaycastTarget = false;
        var back = Widgets.Button(view.SceneObject, "MapBack", "", new Vector2(0, 0), new Vector2(20, 16), new Vector2(140, 56), Orange);
        Caption(level, back.SceneObject, "Back", "返回", 24);
        var title = Widgets.Panel(view.SceneObject, "MapTitle", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(300, 56), Shade, corner: 14);
        Caption(level, title.SceneObject, "Route map", "路线图", 28);
        var component = view.SceneObject.AddComponent<LevelMapView>();
        component.Level = level;
        component.Hud = hud;
        view.SceneObject.SetActive(false);
        // The Map button has two operations: the controller's ShowMap, and Open, which hides the
        // HUD and enlarges the map camera. Open can be called although the view is inactive, since
        // the listener holds the method directly. Back needs only Close, which restores the HUD,
        // cameras, Map button and time scale.
        viewMap.OnClick.AddListener(level.ShowMap);
        viewMap.OnClick.AddListener(component.Open);
        back.OnClick.AddListener(component.Close);
        FocusScope.On(view.SceneObject, back, back);
    }

    /// <summary>
    /// Builds the touch controls as one object under the HUD, so they can be hidden together, and
    /// gives that object and the gas pedal to the level. The MobileButtonSet collects the pedals
    /// and the wheel for the chosen control scheme.
    /// </summary>
    static void DriveControls(SceneObject canvas, InGameManagerScript level, VehicleController vehicle)
    {
        var controls = canvas.Scene.CreateObject("MobileDriveControls", canvas);
        controls.AddComponent<RectTransform>().Stretch();
        var set = controls.AddComponent<MobileButtonSet>();
        set.Vehicle = vehicle;
        // Offsets are measured from the bottom corners. Gas covers 40 to 160 from the right edge
        // and the brake 180 to 310, a gap of 20; the steering buttons mirror this on the left.
        // GuideHand and Speedometer are placed by these numbers and must move with them.
        set.Accelerator = Pedal(level, controls, "GasBtn", "GAS", "油门", VehicleControlKind.Accelerator, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 170), new Color(0.15f, 0.65f, 0.3f, 0.85f));
        set.Brake = Pedal(level, controls, "BrakeBtn", "BRAKE", "刹车", VehicleControlKind.Brake, new Vector2(1, 1), new Vector2(-180, -40), new Vector2(130, 120), new Color(0.8f, 0.2f, 0.18f, 0.85f));
        // The arrows read the same in both languages, but are still given twice because Pedal
        // takes a text for each.
        set.Left = Pedal(level, controls, "LeftBtn", "<", "<", VehicleControlKind.SteerLeft, new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120), new Color(0.15f, 0.4f, 0.85f, 0.85f));
        set.Right = Pedal(level, controls, "RightBtn", ">", ">", VehicleControlKind.SteerRight, new Vector2(0, 1), new Vector2(180, -40), new Vector2(120, 120), new Color(0.15f, 0.4f, 0.85f, 0.85f));
        var (wheel, mark) = Widgets.SteeringWheel(controls, new Vector2(0, 1), new Vector2(40, -40));
        // The wheel shares the left steering button's corner and offset, so it is shown only when
        // the stored control scheme is 1.
        wheel.SetActive(StoredSettings.GetInt(StoredKeys.Controls) == 1);
        set.SteeringWheel = wheel;
        set.SteeringWheelMark = mark;
        level.MobileDriveControls = controls;
        level.GasBtn = set.Accelerator.SceneObject;
        controls.AddComponent<DriveButtons>();
        controls.AddComponent<TouchControlsVisibility>();
        // Parented to the HUD and not to controls, which is what keeps the readout on screen when
        // the touch controls are hidden.
        Speedometer(canvas, vehicle);
    }

    /// <summary>
    /// Speed and gear over the brake pedal, clear of the race's speed button and the flight slider beside the pedals;
    /// they stay when the pedals are taken away for a keyboard player.
    /// </summary>
    static void Speedometer(SceneObject canvas, VehicleController vehicle)
    {
        // The brake's top edge is 40 + 120 = 160 above the bottom, so 172 leaves a gap of 12. The
        // right edges line up at 180.
        var panel = Widgets.Panel(canvas, "Speedometer", new Vector2(1, 1), new Vector2(-180, -172), new Vector2(200, 64), Shade, corner: 14);
        panel.RaycastTarget = false;
        var speed = Widgets.Text(panel.SceneObject, "Speed", "0 km/h", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(140, 60), 32, Color.White, TextAnchor.MiddleLeft);
        var gear = Widgets.Text(panel.SceneObject, "Gear", "1", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(40, 60), 32, new Color(1f, 0.75f, 0.2f), TextAnchor.MiddleRight);
        var readout = panel.SceneObject.AddComponent<SpeedReadout>();
        readout.Vehicle = vehicle;
        readout.Speed = speed;
        readout.Gear = gear;
    }

    /// <summary>A pedal the driving buttons can reach: image, button and pedal controller on one object.</summary>
    static VehicleUIController Pedal(InGameManagerScript level, SceneObject parent, string name, string en, string zh, VehicleControlKind kind,
        Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Widgets.Panel(parent, name, anchor, position, size, color, corner: 16);
        // The button gets no listener here. The pedal's meaning comes from the VehicleUIController
        // added below, through its Kind.
        image.SceneObject.AddComponent<Button>();
        Caption(level, image.SceneObject, en, zh, 28);
        var control = image.SceneObject.AddComponent<VehicleUIController>();
        control.Kind = kind;
        return control;
    }

    /// <summary>The pause menu; returns its Resume button.</summary>
    static Button PauseMenu(SceneObject canvas, InGameManagerScript level, string nextScene)
    {
        // Drawn under the pause menu: the short "loading" card the pause button raises while an ad may come up.
        var loading = Overlay(canvas, "loading_Screen", new Color(0, 0, 0, 0.55f));
        var card = Widgets.Panel(loading, "LoadingCard", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 56), Card, corner: 14);
        Caption(level, card.SceneObject, "Loading…", "加载中…", 26);
        // The level never hides it: it goes by itself after a moment of real time, as the game is paused meanwhile.
        var shown = loading.AddComponent<ShowFor>();
        shown.Seconds = 1f;
        shown.Realtime = true;
        level.loading_Screen = loading;

        var panel = Overlay(canvas, "pausemenuPanel", Shade);
        // Rows in the box step by 70 from 90 to 300, and the scheme tiles end at 415 + 64 = 479,
        // so a height of 510 leaves 31 below them. Another row needs a taller box.
        var box = Box(panel, level, "Paused", "暂停", 510);
        var resume = Action(level, box, "ResumeButton", "Resume", "继续", new Vector2(0, 90), Green);
        resume.OnClick.AddListener(level.ResumeButton);
        Action(level, box, "RestartButton", "Restart", "重新开始", new Vector2(0, 160), Blue).OnClick.AddListener(level.Restart);
        Skip(level, box, "SkipButton", new Vector2(0, 230), nextScene);
        Action(level, box, "MenuButton", "Main Menu", "主菜单", new Vector2(0, 300), Grey).OnClick.AddListener(() => level.LoadScene(GameCatalogue.MainMenu));
        var schemes = Widgets.Text(box, "SchemesLabel", "", new Vector2(0.5f, 0), new Vector2(0, 370), new Vector2(440, 36), 22, Color.White);
        Pair(level, schemes.SceneObject, "Controls", "操控方式", 22, Color.White);
        // The names differ by one letter: the singular field keeps the tile's object, the plural
        // is the operation run when it is pressed. Tiles 136 wide at -150, 0 and 150 leave gaps of
        // 14.
        level.Button_control = Scheme(level, box, "Button_control", "Buttons", "按钮", -150, level.Button_controls);
        level.Stering_control = Scheme(level, box, "Stering_control", "Wheel", "方向盘", 0, level.Steering_controls);
        level.Tilt_control = Scheme(level, box, "Tilt_control", "Tilt", "重力感应", 150, level.Tilt_controls);
        level.pausemenuPanel = panel;
        FocusScope.On(panel, resume, resume);
        return resume;
    }

    /// <summary>
    /// Grants the level's progress without finishing it and goes on to the next level, as Next does after a finish.
    /// A level that grants nothing (a parking level keeps its own progress) leaves the button disabled.
    /// </summary>
    static void Skip(InGameManagerScript level, SceneObject box, string name, Vector2 at, string nextScene)
    {
        var skip = Action(level, box, name, "Skip level", "跳过本关", at, Orange);
        // Progress is granted by Skipunlock, and only then does NextBtn_Click leave for the next
        // scene; keep the two listeners in this order.
        skip.OnClick.AddListener(level.Skipunlock);
        skip.OnClick.AddListener(() => level.NextBtn_Click(nextScene));
        skip.SceneObject.AddComponent<SkipAvailability>().Level = level;
    }

    /// <summary>
    /// Makes one control scheme tile, a white panel turned into a button that runs choose, and
    /// returns its object for the level to keep.
    /// </summary>
    static SceneObject Scheme(InGameManagerScript level, SceneObject box, string name, string en, string zh, float x, Action choose)
    {
        var image = Widgets.Panel(box, name, new Vector2(0.5f, 0), new Vector2(x, 415), new Vector2(136, 64), Color.White, corner: 14);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(choose);
        Caption(level, image.SceneObject, en, zh, 22, Ink);
        return image.SceneObject;
    }

    /// <summary>
    /// Builds the hidden result panel for a finished level. CompletionDetails is given the text and
    /// the badge to work on, and the level keeps the panel and the score label.
    /// </summary>
    static void Completion(SceneObject canvas, InGameManagerScript level, string nextScene)
    {
        var panel = Overlay(canvas, "MissionCompletePanel", Shade);
        var box = Box(panel, level, "Level Complete!", "任务完成！", 500);
        // Takes up 92 to 242, just above the score at 250. Wrapping is off, so a long line runs on
        // instead of pushing the lines below it down into the score.
        var details = Widgets.Text(box, "CompletionDetails", "", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(440, 150), 26, Color.White, TextAnchor.UpperLeft);
        details.Wrap = false;
        var best = Widgets.Panel(box, "NewBestTime", new Vector2(1, 0), new Vector2(-30, 96), new Vector2(150, 40), Orange, corner: 20);
        best.RaycastTarget = false;
        Caption(level, best.SceneObject, "New best!", "新纪录！", 22);
        best.SceneObject.SetActive(false);
        var view = panel.AddComponent<CompletionDetails>();
        (view.Level, view.Details, view.NewBest) = (level, details, best.SceneObject);
        // Called once the level, the label and the badge have been assigned, as it takes no
        // arguments and has only the component's fields to go by.
        view.ReserveText();
        level.Total_Score = Widgets.Text(box, "Total_Score", "Total Score  0", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(440, 50), 32, new Color(1f, 0.85f, 0.2f));
        var next = Action(level, box, "NextButton", "Next", "下一关", new Vector2(0, 330), Green);
        next.OnClick.AddListener(() => level.NextBtn_Click(nextScene));
        FocusScope.On(panel, next, null);
        Action(level, box, "CompleteMenuButton", "Main Menu", "主菜单", new Vector2(0, 400), Grey).OnClick.AddListener(() => level.LoadScene(GameCatalogue.MainMenu));
        level.MissionCompletePanel = panel;
    }

    /// <summary>
    /// Builds the hidden failure panel with one prepared line per reason, and the restart, skip and
    /// menu buttons.
    /// </summary>
    static void Failure(SceneObject canvas, InGameManagerScript level, string nextScene)
    {
        var panel = Overlay(canvas, "MissonFailedPanel", Shade);
        var box = Box(panel, level, "Mission Failed", "任务失败", 370);
        // One line per reason, each in both languages; the panel shows the one that ended this run.
        var reasons = new SceneObject[FailureReasonView.Texts.Length];
        // The index is also the numeric value of FailureReason, so Texts must keep the order of
        // that enum. The cast puts the reason's name into the object's name.
        for (var i = 0; i < reasons.Length; i++)
        {
            var (en, zh) = FailureReasonView.Texts[i];
            var line = Widgets.Text(box, "FailReason " + (FailureReason)i, "", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(480, 40), 26, new Color(1f, 0.75f, 0.3f));
            // A reason with an empty English text still gets its line, only without captions, so
            // that the array stays aligned with the enum and the panel simply shows nothing there.
            if (en.Length > 0) Pair(level, line.SceneObject, en, zh, 26, new Color(1f, 0.75f, 0.3f));
            line.SceneObject.SetActive(false);
            reasons[i] = line.SceneObject;
        }
        var view = panel.AddComponent<FailureReasonView>();
        (view.Level, view.Lines) = (level, reasons);
        var restart = Action(level, box, "FailedRestartButton", "Restart", "重新开始", new Vector2(0, 140), Blue);
        restart.OnClick.AddListener(level.Restart);
        FocusScope.On(panel, restart, null);
        Skip(level, box, "FailedSkipButton", new Vector2(0, 210), nextScene);
        var menu = Action(level, box, "FailedMenuButton", "Main Menu", "主菜单", new Vector2(0, 280), Grey);
        // The controller is told of the refusal before the main menu is loaded, since loading
        // leaves this level behind.
        menu.OnClick.AddListener(level.MissionFailed_NoBtnClick);
        menu.OnClick.AddListener(() => level.LoadScene(GameCatalogue.MainMenu));
        level.MissonFailedPanel = panel;
    }

    /// <summary>
    /// Builds the offer of more time. Accepting only calls ContinueTime; nothing here closes the
    /// panel in that case, while No thanks hides it explicitly.
    /// </summary>
    static void TimeOut(SceneObject canvas, InGameManagerScript level)
    {
        var panel = Overlay(canvas, "TimeFinishedPanel", Shade);
        var box = Box(panel, level, "Time is up!", "时间到！", 280);
        var more = Action(level, box, "ContinueTimeButton", "Continue +30 s", "继续 +30秒", new Vector2(0, 120), Green);
        more.OnClick.AddListener(level.ContinueTime);
        var no = Action(level, box, "NoTimeButton", "No thanks", "不用了", new Vector2(0, 190), Grey);
        FocusScope.On(panel, more, no);
        // Declining ends the offer: the frame update then shows the failure panel.
        no.OnClick.AddListener(level.CompleteFail);
        no.OnClick.AddListener(() => level.DeactivateGameobject(panel));
        level.TimeFinishedPanel = panel;
    }

    /// <summary>
    /// Builds the offer of more hits. Unlike the time offer, declining here opens the failure panel
    /// directly instead of leaving that to the frame update.
    /// </summary>
    static void Crash(SceneObject canvas, InGameManagerScript level)
    {
        var panel = Overlay(canvas, "BusCrashedPanel", Shade);
        var box = Box(panel, level, "Too many hits!", "碰撞太多！", 280);
        var more = Action(level, box, "ContinueHitsButton", "Continue +2 hits", "继续 +2次碰撞", new Vector2(0, 120), Green);
        more.OnClick.AddListener(level.ContinueHits);
        var no = Action(level, box, "NoHitsButton", "No thanks", "不用了", new Vector2(0, 190), Grey);
        FocusScope.On(panel, more, no);
        no.OnClick.AddListener(level.MissionFailed_NoBtnClick);
        // The reason is handed over before the failure panel is activated two listeners further
        // on, so it is known when that panel picks its line.
        no.OnClick.AddListener(() => level.Fail(FailureReason.TooManyHits));
        no.OnClick.AddListener(() => level.DeactivateGameobject(panel));
        // The lambda reads MissonFailedPanel when the button is pressed, not now. Failure has
        // assigned it by then.
        no.OnClick.AddListener(() => level.ActivateGameobject(level.MissonFailedPanel!));
        level.BusCrashedPanel = panel;
    }

    /// <summary>
    /// Builds the notices shown during the drive, on the HUD's canvas so that menus cover them.
    /// Apart from the message plate, which manages its own visibility, they start hidden and are
    /// handed to the level.
    /// </summary>
    static void Messages(SceneObject canvas, InGameManagerScript level)
    {
        // The last argument is the height as a fraction of the canvas. The first two cards share
        // the centre, while the next stop hint sits higher at 0.3.
        level.ObjectivePanel = Message(canvas, level, "ObjectivePanel", "Pick up at every stop before the time runs out", "在时间结束前到达每个车站", 0.5f);
        level.Gasfull = Message(canvas, level, "Gasfull", "Tank full. Drive on!", "油已加满，继续前进！", 0.5f);
        level.Forward_msgPanel = Message(canvas, level, "Forward_msgPanel", "Drive on to the next stop", "开往下一站", 0.3f);
        var black = Overlay(canvas, "Blackpanel", Color.Black);
        // Without this the full-screen image would catch taps meant for the controls beneath it
        // while it fades.
        black.GetComponent<Image>()!.RaycastTarget = false;
        // Shown (or blinked) by the sub-modes, it is a cut through black that clears by itself.
        black.AddComponent<FadeFromBlack>();
        level.Blackpanel = black;
        // The bus's one-line hint (wrong heading, road blocked); the bus writes it in the player's language, on a dark
        // plate that shows only while there is something to read.
        var plate = Widgets.Panel(canvas, "MessagePlate", new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(720, 58), Shade, corner: 14);
        plate.RaycastTarget = false;
        var line = Widgets.Text(plate.SceneObject, ObjectNames.Message, "", Vector2.Zero, Vector2.Zero, Vector2.Zero, 34, new Color(1f, 0.88f, 0.25f));
        line.SceneObject.GetComponent<RectTransform>()!.Stretch(4);
        plate.SceneObject.AddComponent<MessagePlate>().Message = line;
        // The level may have no gamescript. The plate is built all the same, but the line is then
        // not linked to one.
        if (level.gamescript != null) level.gamescript.message = line;
        // With the pedals, so the hand goes when they give way to a keyboard driver.
        level.Accelatorhand = GuideHand(level.MobileDriveControls ?? canvas);
        // Dims the Map button: it covers 255 to 375 across and 11 to 77 down, 5 more on each side
        // than the button at 260 to 370 and 16 to 72. It is created after the HUD, so it lies on
        // top.
        var blocker = Widgets.Panel(canvas, "MapBtnOffPanel", new Vector2(0, 0), new Vector2(255, 11), new Vector2(120, 66), new Color(0, 0, 0, 0.5f), corner: 14);
        blocker.SceneObject.SetActive(false);
        level.MapBtnOffPanel = blocker.SceneObject;
    }

    /// <summary>A hand pointing down at the accelerator: a palm and a finger over the pedal.</summary>
    static SceneObject GuideHand(SceneObject canvas)
    {
        var skin = new Color(1f, 0.86f, 0.7f);
        var hand = canvas.Scene.CreateObject("Accelatorhand", canvas);
        // Centred over the gas pedal: both middles are 100 from the right edge (62 + 38 and 40 +
        // 60). The fingertip is 205 above the bottom and the pedal's top 210, so they overlap by
        // 5.
        hand.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-62, -205), new Vector2(76, 120));
        // The palm's 72 and the finger's 62 add up to 134 in a hand 120 high, and the overlap of
        // 14 joins them into one shape.
        Widgets.Panel(hand, "Palm", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(72, 72), skin, corner: 30).RaycastTarget = false;
        Widgets.Panel(hand, "Finger", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(24, 62), skin, corner: 12).RaycastTarget = false;
        hand.SetActive(false);
        return hand;
    }

    /// <summary>
    /// Makes a hidden bilingual card that lets taps through to what is behind it. The caller keeps
    /// the returned object and decides when to show it.
    /// </summary>
    internal static SceneObject Message(SceneObject canvas, InGameManagerScript level, string name, string en, string zh, float y)
    {
        var panel = Widgets.Panel(canvas, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(640, 90), Card, corner: 18);
        panel.RaycastTarget = false;
        Caption(level, panel.SceneObject, en, zh, 30);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes a hidden panel stretched over the whole canvas. Later overlays on the same canvas are
    /// drawn over earlier ones, which is why the loading card is made before the pause menu.
    /// </summary>
    static SceneObject Overlay(SceneObject canvas, string name, Color color)
    {
        var panel = Widgets.Panel(canvas, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        panel.SceneObject.GetComponent<RectTransform>()!.Stretch();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes the centred box with its title and returns it as the parent for rows. The title ends
    /// at 24 + 56 = 80, so content starts below that. The height is not worked out from the rows:
    /// the caller must allow for the last one, as 280 does for a button ending at 190 + 58 = 248.
    /// </summary>
    static SceneObject Box(SceneObject panel, InGameManagerScript level, string en, string zh, float height)
    {
        var box = Widgets.Panel(panel, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, height), Card, corner: 22);
        var title = Widgets.Text(box.SceneObject, "Title", "", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(480, 56), 40, Color.White);
        Pair(level, title.SceneObject, en, zh, 40, Color.White);
        return box.SceneObject;
    }

    /// <summary>
    /// Makes one menu row, centred across the box, with its top at.Y below the box's top. At 58
    /// high, rows 70 apart leave gaps of 12. The caller adds the listeners to the button returned.
    /// </summary>
    static Button Action(InGameManagerScript level, SceneObject box, string name, string en, string zh, Vector2 at, Color color)
    {
        var button = Widgets.Button(box, name, "", new Vector2(0.5f, 0), at, new Vector2(340, 58), color);
        Caption(level, button.SceneObject, en, zh, 28);
        return button;
    }

    /// <summary>Replaces a widget's one caption by an English and a Chinese one, registered as a language pair.</summary>
    static void Caption(InGameManagerScript level, SceneObject owner, string en, string zh, float size, Color? color = null)
    {
        // The widget's own label is hidden, not removed. An owner without a child named Text, as a
        // plain panel may be, goes straight on to the pair.
        if (owner.FindChild("Text") is { } single) single.SetActive(false);
        // Null stands for white, because C# does not allow a colour value such as Color.White as a
        // parameter's default.
        Pair(level, owner, en, zh, size, color ?? Color.White);
    }

    /// <summary>
    /// Lays two labels over the same area of owner, English shown and Chinese hidden, so just one
    /// may be active at a time or they would print over each other. Unlike Caption it leaves any
    /// existing label alone.
    /// </summary>
    internal static void Pair(InGameManagerScript level, SceneObject owner, string en, string zh, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var english = Widgets.Text(owner, "English", en, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, color, alignment);
        english.SceneObject.GetComponent<RectTransform>()!.Stretch(4);
        var chinese = Widgets.Text(owner, "Chinese", zh, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, color, alignment);
        chinese.SceneObject.GetComponent<RectTransform>()!.Stretch(4);
        chinese.SceneObject.SetActive(false);
        // Both lists grow in the same step, so the two texts of a pair are added together. Through
        // these lists the level can switch the language of captions it has no field for.
        level.English.Add(english.SceneObject);
        level.Chineese.Add(chinese.SceneObject);
    }
}
