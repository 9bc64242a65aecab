using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>
/// A fly level's part of the interface, bound to the level controller: the take-off and landing prompts, the flight
/// buttons (climb, descend, turn), the speed slider the flight controller flies by, the balloon counter and the
/// first-timer's hint. Everything but the counter and the hint waits hidden until the flight needs it.
/// </summary>
public static class FlightUi
{
    public const string HintEnglish = "Drive onto the take-off pad to fly";
    public const string HintChinese = "开上起飞台即可起飞";
    public const string RingsHintEnglish = "Fly through the rings, then land on the strip";
    public const string RingsHintChinese = "飞过圆环，然后在跑道上降落";

    static readonly Color Shade = new(0.05f, 0.07f, 0.1f, 0.82f);
    static readonly Color Card = new(0.12f, 0.15f, 0.2f, 0.96f);
    static readonly Color Sky = new(0.16f, 0.5f, 0.9f, 0.85f);
    static readonly Color Take = new(0.95f, 0.55f, 0.1f, 0.95f);
    static readonly Color Land = new(0.2f, 0.7f, 0.35f, 0.95f);

    /// <summary>Builds the flight's interface; returns the first-timer's hint for the air, hidden, or null when the level is not guided.</summary>
    public static SceneObject? Build(SceneObject canvas, InGameManagerScript level, float speed, bool balloons, bool guided)
    {
        var root = canvas.Scene.CreateObject("Flight Hud", canvas);
        root.AddComponent<RectTransform>().Stretch();

        var fly = Widgets.Button(root, "FlyingButton", "", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300, 80), Take, 34);
        Caption(level, fly.SceneObject, "TAKE OFF!", "起飞！", 36);
        fly.OnClick.AddListener(level.FlyingBus);
        fly.SceneObject.SetActive(false);
        level.FlyingButton = fly.SceneObject;
        // Enter, Space or the pad's A take off and land; they hold nothing up.
        FocusScope.On(fly.SceneObject, fly, null).Modal = false;

        var land = Widgets.Button(root, "LandButton", "", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300, 80), Land, 34);
        Caption(level, land.SceneObject, "LAND", "降落", 36);
        land.OnClick.AddListener(level.LandBus);
        land.SceneObject.SetActive(false);
        level.LandButton = land.SceneObject;
        FocusScope.On(land.SceneObject, land, null).Modal = false;

        var controls = canvas.Scene.CreateObject("FlyingControls", root);
        controls.AddComponent<RectTransform>().Stretch();
        Control(level, controls, "TurnLeftButton", "<", "<", DrivingKeyMap.Steer, -1, new Vector2(0, 1), new Vector2(40, -40));
        Control(level, controls, "TurnRightButton", ">", ">", DrivingKeyMap.Steer, 1, new Vector2(0, 1), new Vector2(180, -40));
        Control(level, controls, "ClimbButton", "UP", "上升", DrivingKeyMap.Vertical, 1, new Vector2(1, 1), new Vector2(-40, -180));
        Control(level, controls, "DescendButton", "DOWN", "下降", DrivingKeyMap.Vertical, -1, new Vector2(1, 1), new Vector2(-40, -40));
        controls.SetActive(false);
        level.FlyingControls = controls;

        level.Slider = SpeedSlider(level, root, speed);

        if (balloons) BalloonProps.Board(root);
        if (!guided) return null;
        Hint(level, root, "FlyHint", HintEnglish, HintChinese).SetActive(true);
        return Hint(level, root, "FlyAirHint", RingsHintEnglish, RingsHintChinese);
    }

    static void Control(InGameManagerScript level, SceneObject parent, string name, string en, string zh, string axis, float value, Vector2 anchor, Vector2 at)
    {
        var image = Widgets.Panel(parent, name, anchor, at, new Vector2(120, 120), Sky, corner: 16);
        image.SceneObject.AddComponent<Button>();
        Caption(level, image.SceneObject, en, zh, 30);
        // Made with the button rather than at its first showing, mid-flight, where the take-off would pay for it.
        image.SceneObject.AddComponent<PointerEvents>();
        var button = image.SceneObject.AddComponent<FlightButton>();
        button.Axis = axis;
        button.Value = value;
    }

    /// <summary>The flight speed, 0 to 12, on a bar at the bottom; the flight controller reads and the landing trigger writes it.</summary>
    static SceneObject SpeedSlider(InGameManagerScript level, SceneObject parent, float speed)
    {
        var panel = Widgets.Panel(parent, "Slider", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 86), Shade, corner: 14);
        var label = Widgets.Text(panel.SceneObject, "SpeedLabel", "", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(400, 30), 22, Color.White);
        LevelUi.Pair(level, label.SceneObject, "Flight speed", "飞行速度", 22, Color.White);
        var track = Widgets.Panel(panel.SceneObject, "Track", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(360, 22), new Color(1, 1, 1, 0.2f), corner: 11);
        var fill = Widgets.Panel(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Take, corner: 11);
        fill.RaycastTarget = false;
        var handle = Widgets.Panel(track.SceneObject, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 34), Color.White, corner: 15);
        handle.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = Engine.Flight.FlightController.MaxSpeedValue;
        slider.FillRect = fill.SceneObject.GetComponent<RectTransform>();
        slider.HandleRect = handle.SceneObject.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(speed);
        if (level.flightscript != null) level.flightscript.SpeedSlider = slider;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>What a first-timer is told, for a while each time it is shown; built hidden.</summary>
    static SceneObject Hint(InGameManagerScript level, SceneObject parent, string name, string en, string zh)
    {
        var panel = Widgets.Panel(parent, name, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(760, 80), Card, corner: 18);
        panel.RaycastTarget = false;
        Caption(level, panel.SceneObject, en, zh, 30);
        panel.SceneObject.SetActive(false);
        panel.SceneObject.AddComponent<ShowFor>().Seconds = 8f;
        return panel.SceneObject;
    }

    static void Caption(InGameManagerScript level, SceneObject owner, string en, string zh, float size)
    {
        if (owner.FindChild("Text") is { } single) single.SetActive(false);
        LevelUi.Pair(level, owner, en, zh, size, Color.White);
    }
}
