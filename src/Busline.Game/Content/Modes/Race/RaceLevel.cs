using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Prefabs;
using Busline.Game.Frontend;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Modes.Race;

/// <summary>Races against the AI bus: the countdown, the AI bus with its stop and finish.</summary>
public static class RaceLevel
{
    public const string HoldButton = "hold";
    public const string ToggleButton = "toggle";

    /// <summary>The player's race stop is on this layer, whose collisions with the AI bus's layer the race switches off.</summary>
    public const int RacerStopLayer = RaceProps.RacerStopLayer;

    public const string AiPathName = "AI Race Path";
    public const string StartCountName = "StartCount";
    public const string DepartureName = "AiDeparture";
    public const string BoostName = "BoostBtn";
    public const string SpeedToggleName = "SpeedToggle";
    public const string SpeedUpName = "SpeedUp";
    public const string SpeedDownName = "SpeedDown";

    /// <summary>Seconds the AI bus stands at its stop while its passengers board.</summary>
    const float AiStopWait = 7f;

    /// <summary>Top speeds the AI bus can be given: below this it crawls, above it it cannot hold its lane in a turn.</summary>
    const float SlowestAi = 8f, FastestAi = 24f;

    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        if (level.Race is not { } race) yield break;
        if (level.Kind != LevelFile.CareerKind) yield return ("$.kind", $"a race against the AI bus is a career level, not '{level.Kind}'");
        if (level.Stops.Count != 1) yield return ("$.stops", $"a race has one stop, the player's race stop; this one has {level.Stops.Count}");
        if (level.TimeLimit <= 0) yield return ("$.timeLimit", "a race runs against the clock as well: give it a time limit");

        var route = race.Route;
        if (route.Count < 4 || route[0] != route[^1])
        {
            yield return ("$.race.route", "the AI bus drives round: at least three streets, the last junction the same as the first");
            yield break;
        }
        for (var j = 0; j < route.Count; j++)
        {
            if (!level.Junctions.ContainsKey(route[j]))
            {
                yield return ($"$.race.route[{j}]", $"no junction is named '{route[j]}'");
                yield break;
            }
            if (j > 0 && !level.Streets.Exists(s => (s.From == route[j - 1] && s.To == route[j]) || (s.From == route[j] && s.To == route[j - 1])))
            {
                yield return ($"$.race.route[{j}]", $"no street joins {route[j - 1]} and {route[j]}");
                yield break;
            }
            if (j > 0 && j + 1 < route.Count && route[j - 1] == route[j + 1])
            {
                yield return ($"$.race.route[{j}]", $"the AI bus cannot turn round at {route[j]}");
                yield break;
            }
        }
        foreach (var v in level.Volumes)
            if (v.Kind == "blocked" && v.Street is { } closed && CityLayout.SplitStreet(closed) is var (a, b))
                for (var j = 1; j < route.Count; j++)
                    if ((route[j - 1] == a && route[j] == b) || (route[j - 1] == b && route[j] == a))
                        yield return ($"$.race.route[{j}]", $"street {a}-{b} is closed (a blocked volume stands on it)");

        var loop = new RaceLoop(new CityLayout(level), route);
        var places = new List<(PlaceData? Place, string Path)> { (race.Start, "$.race.start"), (race.Stop, "$.race.stop"), (race.Finish, "$.race.finish") };
        for (var i = 0; i < race.Increase.Count; i++) places.Add((race.Increase[i], $"$.race.increase[{i}]"));
        var placed = true;
        foreach (var (place, path) in places)
        {
            if (place is null)
            {
                yield return (path, "the AI bus needs its start, its stop and its finish");
                placed = false;
            }
            else if (!(place.At is >= 0 and <= 1))
            {
                yield return (path + ".at", "at is how far along the street, from 0 to 1");
                placed = false;
            }
            else if (loop.LegOf(place.Street) < 0)
            {
                yield return (path + ".street", $"'{place.Street}' is not a street of the AI bus's loop, named the way it drives it");
                placed = false;
            }
        }
        if (placed && loop.Ahead(race.Start!, race.Stop!) >= loop.Ahead(race.Start!, race.Finish!))
            yield return ("$.race.finish", "the AI bus reaches its finish before its stop; its finish opens only once it has stopped");

        if (!(race.TopSpeed is >= SlowestAi and <= FastestAi)) yield return ("$.race.topSpeed", $"the AI bus's top speed is from {SlowestAi} to {FastestAi}");
        if (race.SpeedButton is not (HoldButton or ToggleButton)) yield return ("$.race.speedButton", $"speed button '{race.SpeedButton}' is not one of {HoldButton}, {ToggleButton}");
    }

    public static void Build(LevelParts parts)
    {
        if (parts.Data.Race is not { } race) return;
        var scene = parts.Scene;
        var city = parts.City;
        var level = parts.Level;
        level.AiMode = true;

        // The one stop is the race stop: reaching it first wins; its passengers board while the level closes.
        var stop = level.bussmarks[0];
        stop.Tag = ContractChecker.RacerStopTag;
        stop.Layer = RacerStopLayer;
        RaceTraffic(parts.CityRoot);

        var loop = new RaceLoop(city, race.Route);
        var path = scene.CreateObject(AiPathName, parts.CityRoot);
        var points = loop.Waypoints(race.Start!);
        for (var i = 0; i < points.Count; i++) scene.CreateObject("Waypoint " + i, path).Transform.Position = points[i];
        var saved = path.AddComponent<PathO>();
        saved.RayColor = new Color(1f, 0.3f, 0.25f);
        saved.BakePath();

        var start = city.Place(race.Start!);
        var ai = AiBusPrefab.Create(scene, "AI Bus", start.Position + new Vector3(0, 0.05f, 0), start.Heading, path, level);
        ai.topSpeed = race.TopSpeed;

        var aiStop = city.Place(race.Stop!);
        RaceProps.AiStop(scene, level, ai, aiStop.Position, aiStop.Heading, city.LaneOffset + 1.2f);
        var finish = city.Place(race.Finish!);
        ai.AiFinishPiont = RaceProps.Volume(scene, "AI Finish", Tags.AiBus, finish.Position, RaceProps.Finish(scene, new Color(0.95f, 0.2f, 0.15f)), finish.Heading);
        ai.AiFinishPiont.SetActive(false);
        for (var i = 0; i < race.Increase.Count; i++)
        {
            var at = city.Place(race.Increase[i]);
            RaceProps.Volume(scene, "Increase " + (i + 1), Tags.Increase, at.Position, null, at.Heading);
        }

        Interface(parts, race, ai);
    }

    /// <summary>Race traffic carries the race's own tag, which the AI bus's sensors brake for.</summary>
    static void RaceTraffic(SceneObject cityRoot)
    {
        var cars = new List<AITraffic>();
        cityRoot.GetComponentsInChildren(cars, includeInactive: true);
        foreach (var car in cars)
        {
            car.SceneObject.Tag = AiBusPrefab.Tag;
            car.AITrafficTag = AiBusPrefab.Tag;
        }
    }

    static void Interface(LevelParts parts, RaceData race, AICarScript ai)
    {
        var level = parts.Level;
        var canvas = parts.Canvas;
        Countdown(canvas, level);
        Departure(canvas, level, ai);

        var hud = canvas.FindDescendant("Hud") ?? canvas;
        if (race.SpeedButton == HoldButton) Boost(hud, level);
        else Toggle(hud, level, parts.MainCamera);
    }

    /// <summary>
    /// The start countdown's label in the middle of the screen, and the HUD buttons the frame update works from the
    /// first frame, before the set-up after the countdown finds them by name.
    /// </summary>
    public static void Countdown(SceneObject canvas, InGameManagerScript level)
    {
        level.ButtonPause = canvas.FindDescendant(ObjectNames.PauseButton);
        level.ChangeCamera = canvas.FindDescendant(ObjectNames.ChangeCamera);
        // High in the sky, clear of the road ahead, where the rival waits at the start.
        level.StartCountText = Widgets.Text(canvas, StartCountName, "", new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(400, 160), 120,
            new Color(1f, 0.85f, 0.2f));
    }

    /// <summary>
    /// While the AI bus stands at its stop, the seconds until it leaves count down under the timer, so the player
    /// knows how long the lead lasts.
    /// </summary>
    static void Departure(SceneObject canvas, InGameManagerScript level, AICarScript ai)
    {
        var plate = Widgets.Panel(canvas, DepartureName, new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(330, 52), new Color(0.05f, 0.07f, 0.1f, 0.82f), corner: 14);
        plate.RaycastTarget = false;
        var caption = Widgets.Text(plate.SceneObject, "Caption", "", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(250, 44), 26, Color.White, TextAnchor.MiddleLeft);
        LevelUi.Pair(level, caption.SceneObject, "Rival leaves in", "对手发车还有", 26, Color.White);
        foreach (var child in caption.SceneObject.Children)
            if (child.GetComponent<Label>() is { } text) text.Alignment = TextAnchor.MiddleLeft;
        var label = Widgets.Text(plate.SceneObject, "Seconds", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(60, 48), 40, new Color(1f, 0.35f, 0.3f));
        var clock = label.SceneObject.AddComponent<StartGame>();
        clock.startText = label;
        // Just under half a second over, so the number reads as the whole seconds left, rounded up, as the start
        // countdown does, and starts at 7 rather than 8.
        clock.timeLeft = AiStopWait + 0.49f;
        clock.Enabled = false;
        plate.SceneObject.SetActive(false);
        var departure = ai.SceneObject.AddComponent<RivalDeparture>();
        departure.Clock = clock;
        departure.Plate = plate.SceneObject;
    }

    /// <summary>Hold for three times the speed: beside the brake pedal, where the right thumb is.</summary>
    static void Boost(SceneObject hud, InGameManagerScript level)
    {
        var button = SpeedFace(hud, level, BoostName, ">>", ">>", new Color(0.95f, 0.55f, 0.1f, 0.85f));
        button.AddComponent<PointerEvents>();
        button.AddComponent<BoostBtn>();
    }

    /// <summary>The speed toggle beside the brake pedal: one face shown at a time, the blur on the camera while fast.</summary>
    static void Toggle(SceneObject hud, InGameManagerScript level, SceneObject mainCamera)
    {
        var blur = mainCamera.GetComponent<CameraBlur>() ?? mainCamera.AddComponent<CameraBlur>();
        blur.Enabled = false;
        blur.Strength = 2f;
        var toggle = hud.Scene.CreateObject(SpeedToggleName, hud);
        toggle.AddComponent<RectTransform>().Stretch();
        var speed = toggle.AddComponent<BoostBtnOnOff>();
        speed.camerablur = blur;
        speed.SpeedUp = SpeedFace(toggle, level, SpeedUpName, "x2", "x2", new Color(0.95f, 0.55f, 0.1f, 0.85f));
        speed.SpeedDown = SpeedFace(toggle, level, SpeedDownName, "x1", "x1", new Color(0.35f, 0.38f, 0.42f, 0.85f));
        speed.SpeedUp.AddComponent<Button>().OnClick.AddListener(speed.Speed_Up);
        speed.SpeedDown.AddComponent<Button>().OnClick.AddListener(speed.Speed_Down);
        speed.SpeedDown.SetActive(false);
    }

    /// <summary>A speed button's face to the left of the brake pedal, level with its foot.</summary>
    static SceneObject SpeedFace(SceneObject parent, InGameManagerScript level, string name, string en, string zh, Color color)
    {
        var image = Widgets.Panel(parent, name, new Vector2(1, 1), new Vector2(-325, -40), new Vector2(110, 90), color, corner: 16);
        LevelUi.Pair(level, image.SceneObject, en, zh, 34, Color.White);
        return image.SceneObject;
    }
}
