using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Audio;
using Busline.Engine.Cameras;
using Busline.Engine.Devices;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content;

/// <summary>
/// Builds a level scene from its checked file: the city and its traffic, the player's bus at the start, the stops in
/// route order with their walkers, the level controller with its interface bound to it, the chase and stop cameras,
/// the inset map and the guidance path.
/// </summary>
public static class LevelBuilder
{
    public const string ControllerName = "InGameManager";
    public const string CheckpointsName = "Checkpoints";

    public static void Build(Scene scene, LevelData data)
    {
        // Entered without the menu, the level takes the language the menu would have stored.
        if (!GameHost.Running.Store.Snapshot().Any(k => k.Key == StoredKeys.Language))
        {
            var language = Device.SystemLanguage;
            StoredSettings.SetInt(StoredKeys.Language, language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? 1 : 0);
        }

        var city = new CityLayout(data);
        var root = new CityBuilder(scene, city).Build();
        TrafficBuilder.Build(scene, city, root);
        Scenes.StillBuilding();

        var level = scene.CreateObject(ControllerName).AddComponent<InGameManagerScript>();
        // The fog closes before the far plane, so the city never ends in a hard edge.
        var main = Cameras(scene, level, farClip: 340);
        var start = city.Place(data.Start!);
        var bus = PlayerBusPrefab.Build(scene, start.Position + new Vector3(0, 0.05f, 0), start.Heading, level, main, seated: data.Aboard);
        var chase = main.GetComponent<ChaseCamera>()!;
        chase.Target = bus.Transform;
        chase.Snap();
        var map = MinimapPrefab.Build(scene, bus.Transform).SceneObject.GetComponent<Camera>()!;
        map.CullingMask &= ~(1 << CityBuilder.DetailLayer);
        // Trees and lamp posts far down a street are a few pixels in the fog; they cost the renderer as much as near ones.
        main.GetComponent<Camera>()!.LayerCullDistances[CityBuilder.DetailLayer] = CityBuilder.DetailDrawDistance;

        // Set-up always drives entry 1 of the bus list; entry 0 stands for the showroom's other model and stays hidden.
        var other = scene.CreateObject("Showroom Bus 0");
        other.SetActive(false);
        level.School_Buses = [other, bus];
        level.Passenger_Buses = [other, bus];
        level.bus = bus;
        level.useTimer = data.TimeLimit > 0;
        level.timer = data.TimeLimit;
        GrantsProgress(level, data);
        level.GuideMessage = data.Guided;
        var controller = bus.GetComponent<GameController>()!;
        controller.GameManagerScript = level;
        controller.Guide_hand = data.Guided;

        Scenes.StillBuilding();
        Stops(scene, city, data, level, bus.GetComponent<BusPoints>()!.BusWayPoint);
        level.checkpoints = Guidance(scene, city, data);
        level.soundObject = SoundObject(scene);
        ModeMusic.Build(scene, level.soundObject, data.Kind);
        // Next goes back to the menu's level selection, where the level just opened waits with the bus choice.
        var canvas = LevelUi.Build(scene, level, bus.GetComponent<VehicleController>()!, chase, GameCatalogue.MainMenu);
        // A level without a timer shows none; set-up tolerates the missing panel.
        if (!level.useTimer && canvas.FindDescendant(ObjectNames.TimePanel) is { } time) time.SetActive(false);
        Scenes.StillBuilding();
        ModeLevels.Build(new LevelParts(scene, city, root, data, level, bus, main, canvas));
    }

    /// <summary>
    /// Each kind of level opens its own menu list: a route raises "UnlockedLevels" itself; career and fly levels
    /// count their list up on completion through the menu's choice and grant their number on a skip; a parking
    /// level's bay stores its own progress.
    /// </summary>
    static void GrantsProgress(InGameManagerScript level, LevelData data)
    {
        switch (data.Kind)
        {
            case LevelFile.RouteKind:
                level.UseLevelUnlock = true;
                level.LevelUnlockNo = data.Unlock;
                break;
            case LevelFile.CareerKind:
                level.UseTowLevelUnlock = true;
                level.TowLevelUnlockNo = data.Unlock;
                break;
            case LevelFile.FlyKind:
                level.UseFlyLevelUnlock = true;
                level.FlyLevelUnlockNo = data.Unlock;
                break;
        }
    }

    static void Stops(Scene scene, CityLayout city, LevelData data, InGameManagerScript level, Transform[] busWay)
    {
        var seated = data.Aboard;
        for (var i = 0; i < data.Stops.Count; i++)
        {
            var stop = data.Stops[i];
            var place = city.Place(stop);
            var walkers = stop.Walkers ?? stop.Passengers;
            // Boarding walkers take the next free seats; alighting ones leave from the last seats taken.
            var firstSeat = stop.Board ? seated : seated - walkers;
            seated += stop.Board ? walkers : -walkers;
            var mark = BusStopPrefab.Build(scene, place.Position, place.Heading, i, stop.Board, walkers, final: false, firstSeat);
            mark.TotalPassengers = stop.Passengers;
            // Alighting walkers are put inside the bus at its way point 6 when the doors open, so they carry its way.
            if (!stop.Board) UseBusWay(mark, busWay);
            level.bussmarks.Add(mark.SceneObject);
        }
    }

    public static void UseBusWay(busstop stop, Transform[] busWay)
    {
        foreach (var walker in stop.Passengers)
            if (walker.GetComponent<characterControll>() is { } c) c.Waypoint = busWay;
    }

    /// <summary>
    /// The guidance arrow's points: the corners of the way the autopilot would drive from the start through every
    /// stop, or the junctions the file names.
    /// </summary>
    static Transform Guidance(Scene scene, CityLayout city, LevelData data)
    {
        var group = scene.CreateObject(CheckpointsName);
        var points = new List<Vector3>();
        if (data.Guidance is { } junctions)
            foreach (var name in junctions) points.Add(city.Junctions[name]);
        else points.AddRange(RoutePoints(city, data));
        for (var i = 0; i < points.Count; i++) scene.CreateObject("Point " + i, group).Transform.Position = points[i] + new Vector3(0, 1, 0);
        return group.Transform;
    }

    /// <summary>
    /// The corners of the way the autopilot would drive from the start through every place of the route in order (the
    /// stops, and a career level's tow, pump and race start before the stops they come before), up to and including
    /// <paramref name="upTo"/> when it is given.
    /// </summary>
    internal static List<Vector3> RoutePoints(CityLayout city, LevelData data, PlaceData? upTo = null)
    {
        var planner = new RoutePlanner(city.Graph);
        var place = city.Place(data.Start!);
        var (at, facing) = (place.Position, place.Direction);
        var points = new List<Vector3>();
        var leg = new List<Vector3>();
        foreach (var stop in Modes.Career.CareerLevel.Route(data))
        {
            var to = city.Place(stop);
            planner.Plan(at, facing, to.Position, to.Direction, leg);
            points.AddRange(leg);
            (at, facing) = (to.Position, to.Direction);
            if (stop == upTo) break;
        }
        return points;
    }

    /// <summary>
    /// The level's main camera: the chase camera, the follow camera the stop views glide with and the animator the
    /// level sets up, wired to the level controller. The bus gives it the door chime.
    /// </summary>
    internal static SceneObject Cameras(Scene scene, InGameManagerScript level, float farClip)
    {
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 58;
        camera.FarClipPlane = farClip;
        main.AddComponent<ChaseCamera>();
        main.AddComponent<Animator>().Enabled = false;
        main.AddComponent<FollowCamera>().Enabled = false;
        level.MainCamera = main;
        level.chasecamera_script = main.GetComponent<ChaseCamera>();
        level.smoothcamscript = main.GetComponent<FollowCamera>();
        return main;
    }

    /// <summary>The level's engine hum, which the level controller turns up and down.</summary>
    internal static SceneObject SoundObject(Scene scene)
    {
        var sound = scene.CreateObject(ObjectNames.SoundObject);
        var source = sound.AddComponent<AudioSource>();
        source.Clip = GeneratedClips.EngineHum;
        source.Loop = true;
        source.Volume = 0.25f;
        source.PlayOnAwake = true;
        return sound;
    }
}
