using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Cameras;
using Busline.Engine.Devices;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Content.Prefabs;
using Busline.Game.Route;

namespace Busline.Game.Level;

/// <summary>
/// "TestRoute": a short straight road with three stops, the bus, the level interface and a 90 s
/// timer, so the level controller and the bus run their real paths: the door cycle with passengers getting on and
/// off, the last stop, completion, time-out, pause and map.
/// </summary>
public static class TestRoute
{
    public const string Name = "TestRoute";
    public const string StopMark = GameController.StopMarkName;
    public const string FinalMark = GameController.FinalMarkName;
    public const float TimeLimit = 90f;
    public static readonly float[] MarkZ = [-100f, -70f, -40f];
    public const int Boarding = 3;

    const float RoadWidth = 10f;

    public static void Build(Scene scene)
    {
        // Entered without the menu, the level takes the language the menu would have stored.
        var language = Device.SystemLanguage;
        StoredSettings.SetInt("Language", language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? 1 : 0);

        RenderSettings.Skybox = Material.Sky("Route Sky", new Color(0.25f, 0.5f, 0.85f), new Color(0.8f, 0.87f, 0.95f), new Color(0.32f, 0.34f, 0.3f));
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -50, 0);
        sun.AddComponent<Light>();

        Ground(scene);
        var level = scene.CreateObject("InGameManager").AddComponent<InGameManagerScript>();
        var main = MainCamera(scene, level);
        var spare = DriveYard.Bus(scene, new Vector3(8, 0.05f, -150));
        spare.Name = "Spare Bus";
        spare.Tag = SceneObject.Untagged;
        spare.SetActive(false);
        var bus = PlayerBusPrefab.Build(scene, new Vector3(0, 0.05f, -130), 0, level, main);
        var chase = main.GetComponent<ChaseCamera>()!;
        chase.Target = bus.Transform;
        chase.Snap();
        DriveYard.Minimap(scene, bus.Transform);

        level.School_Buses = [spare, bus];
        level.Passenger_Buses = [spare, bus];
        level.bus = bus;
        level.useTimer = true;
        level.timer = TimeLimit;
        level.UseLevelUnlock = true;
        level.LevelUnlockNo = 2;
        // Three get on at the first stop, two of them get off at the second and the last one at the last stop.
        level.bussmarks.Add(BusStopPrefab.Build(scene, new Vector3(0, 0, MarkZ[0]), 0, 0, boarding: true, Boarding, final: false).SceneObject);
        level.bussmarks.Add(BusStopPrefab.Build(scene, new Vector3(0, 0, MarkZ[1]), 0, 1, boarding: false, Boarding - 1, final: false).SceneObject);
        level.bussmarks.Add(BusStopPrefab.Build(scene, new Vector3(0, 0, MarkZ[2]), 0, 2, boarding: false, 1, final: false, firstSeat: Boarding - 1).SceneObject);
        foreach (var mark in level.bussmarks)
            if (mark.GetComponent<busstop>() is { pickPassengers: false } alighting) LevelBuilder.UseBusWay(alighting, bus.GetComponent<BusPoints>()!.BusWayPoint);
        level.checkpoints = RoutePoints(scene);

        level.soundObject = SoundObject(scene);
        LevelUi.Build(scene, level, level.vehicle_controller!, chase, GameCatalogue.MainMenu);
    }

    /// <summary>The guidance arrow's way: a point before each stop.</summary>
    static Transform RoutePoints(Scene scene)
    {
        var group = scene.CreateObject("checkpoints");
        for (var i = 0; i < MarkZ.Length; i++) scene.CreateObject("Point " + i, group).Transform.Position = new Vector3(0, 0, MarkZ[i] - 12);
        return group.Transform;
    }

    static void Ground(Scene scene)
    {
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(80, 80) };
        Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(120, 1, 360), grass).IsStatic = true;
        var floor = scene.CreateObject("Ground Collider");
        floor.Tag = "road";
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        var road = new Material("Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 30) };
        Widgets.Solid(scene, "Road", Mesh.Box, new Vector3(0, 0.01f, 0), new Vector3(RoadWidth, 0.02f, 320), road).IsStatic = true;
    }

    static SceneObject MainCamera(Scene scene, InGameManagerScript level)
    {
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 58;
        camera.FarClipPlane = 500;
        var chase = main.AddComponent<ChaseCamera>();
        main.AddComponent<Animator>().Enabled = false;
        var follow = main.AddComponent<FollowCamera>();
        follow.Enabled = false;
        level.MainCamera = main;
        level.chasecamera_script = chase;
        level.smoothcamscript = follow;
        return main;
    }

    static SceneObject SoundObject(Scene scene)
    {
        var sound = scene.CreateObject("soundObject");
        var source = sound.AddComponent<Engine.Audio.AudioSource>();
        source.Clip = Engine.Audio.GeneratedClips.EngineHum;
        source.Loop = true;
        source.Volume = 0.25f;
        source.PlayOnAwake = true;
        return sound;
    }
}
