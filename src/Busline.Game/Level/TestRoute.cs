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
        UseSystemLanguage();
        // Stryker disable once String,Unary : the sky material's name and the sun's compass bearing are artwork; no rule of the level reads them
        Daylight(scene, Material.Sky("Route Sky", new Color(0.25f, 0.5f, 0.85f), new Color(0.8f, 0.87f, 0.95f), new Color(0.32f, 0.34f, 0.3f)),
            new Color(0.45f, 0.48f, 0.55f), new Vector3(50, -50, 0));

        Ground(scene);
        // Stryker disable once String : the controller's object name; everything reaches it through its component
        var level = scene.CreateObject("InGameManager").AddComponent<InGameManagerScript>();
        var main = LevelBuilder.Cameras(scene, level, farClip: 500);
        // Stryker disable once Unary : where the hidden spare bus waits is artwork; it is never shown on this route
        var spare = DriveYard.Bus(scene, new Vector3(8, 0.05f, -150));
        spare.Name = "Spare Bus";
        spare.Tag = SceneObject.Untagged;
        spare.SetActive(false);
        var bus = PlayerBusPrefab.Build(scene, new Vector3(0, 0.05f, -130), 0, level, main);
        var chase = Follow(main, bus.Transform);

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

        level.soundObject = LevelBuilder.SoundObject(scene);
        LevelUi.Build(scene, level, level.vehicle_controller!, chase, GameCatalogue.MainMenu);
    }

    /// <summary>A clear day: the sky, the ambient light and the sun at <paramref name="sunAngles"/>.</summary>
    internal static void Daylight(Scene scene, Material sky, Color ambient, Vector3 sunAngles)
    {
        RenderSettings.Skybox = sky;
        RenderSettings.AmbientLight = ambient;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = sunAngles;
        sun.AddComponent<Light>();
    }

    /// <summary>Entered without the menu, a level takes the language the menu would have stored.</summary>
    internal static void UseSystemLanguage()
    {
        var language = Device.SystemLanguage;
        StoredSettings.SetInt(StoredKeys.Language, language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? 1 : 0);
    }

    /// <summary>
    /// The level controller with the player's bus (the second entry of its bus lists, as set-up expects) and a hidden
    /// spare, and the bus controller wired to it: what every test level starts from.
    /// </summary>
    internal static InGameManagerScript LevelWithBus(Scene scene, Vector3 busAt, Vector3 spareAt)
    {
        var level = scene.CreateObject("InGameManager").AddComponent<InGameManagerScript>();
        var spare = DriveYard.Bus(scene, spareAt);
        spare.Name = "Spare Bus";
        spare.Tag = SceneObject.Untagged;
        spare.SetActive(false);
        var bus = PlayerBusPrefab.Build(scene, busAt, 0, level);
        level.School_Buses = [spare, bus];
        level.Passenger_Buses = [spare, bus];
        level.bus = bus;
        return level;
    }

    /// <summary>The cameras, the level's sound and its interface, for a level whose bus is in place.</summary>
    internal static SceneObject Interface(Scene scene, InGameManagerScript level, string nextScene)
    {
        var chase = Cameras(scene, level, level.bus!.Transform);
        level.soundObject = LevelBuilder.SoundObject(scene);
        return LevelUi.Build(scene, level, level.vehicle_controller!, chase, nextScene);
    }

    /// <summary>The guidance arrow's way: a point before each stop.</summary>
    static Transform RoutePoints(Scene scene)
    {
        // Stryker disable once String : the group's object name; the level holds the group by reference
        var group = scene.CreateObject("checkpoints");
        for (var i = 0; i < MarkZ.Length; i++) scene.CreateObject("Point " + i, group).Transform.Position = new Vector3(0, 0, MarkZ[i] - 12);
        return group.Transform;
    }

    static void Ground(Scene scene)
    {
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(80, 80) };
        Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(120, 1, 360), grass).IsStatic = true;
        // Stryker disable once String : the collider's object name; nothing finds it by name
        Floor(scene, "Ground Collider", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000));
        var road = new Material("Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 30) };
        // Stryker disable once Boolean : a static road is only drawn without pose blending; it never moves, so it looks the same
        Widgets.Solid(scene, "Road", Mesh.Box, new Vector3(0, 0.01f, 0), new Vector3(RoadWidth, 0.02f, 320), road).IsStatic = true;
    }

    /// <summary>A solid box of ground the bus drives on, tagged as road.</summary>
    internal static SceneObject Floor(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var floor = scene.CreateObject(name);
        floor.Tag = Tags.Road;
        floor.Transform.Position = centre;
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    /// <summary>A stop mark: a trigger box across the road with a kerb, a pole and a sign, and its map icon.</summary>
    internal static SceneObject Mark(Scene scene, string name, Vector3 at, float roadWidth)
    {
        var final = name == FinalMark;
        var color = final ? new Color(0.95f, 0.25f, 0.2f) : new Color(0.2f, 0.55f, 1f);
        var mark = scene.CreateObject(name);
        mark.Tag = Tags.StopMark;
        mark.Transform.Position = at;
        var trigger = mark.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(roadWidth, 4, 6);
        trigger.Center = new Vector3(0, 2, 0);
        // Stryker disable once String : a material's name is internal; only its colour shows
        var zone = new Material(name + " Zone", new Color(color.R, color.G, color.B, 0.35f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Zone", Mesh.Box, new Vector3(0, 0.03f, 0), new Vector3(roadWidth - 1, 0.02f, 6), zone, mark);
        // Stryker disable once String : the pole material's name is internal (the object's name is found and tested)
        Widgets.Solid(scene, "Pole", Mesh.Cylinder, new Vector3(roadWidth / 2 + 1.5f, 1.5f, 0), new Vector3(0.15f, 1.5f, 0.15f), new Material("Pole", new Color(0.6f, 0.6f, 0.62f)), mark);
        // Stryker disable once String : the sign material's name is internal; its colour is tested
        Widgets.Solid(scene, "Sign", Mesh.Box, new Vector3(roadWidth / 2 + 1.5f, 3.1f, 0), new Vector3(0.9f, 0.6f, 0.08f), new Material(name + " Sign", color), mark);
        var item = mark.AddComponent<MinimapItem>();
        item.Color = color;
        item.Size = 9;
        return mark;
    }

    internal static ChaseCamera Cameras(Scene scene, InGameManagerScript level, Transform bus)
    {
        var main = LevelBuilder.Cameras(scene, level, farClip: 500);
        if (level.gamescript != null) PlayerBusPrefab.UseCamera(level.gamescript, main);
        return Follow(main, bus);
    }

    /// <summary>Points the chase camera at the bus, and the inset map too.</summary>
    static ChaseCamera Follow(SceneObject main, Transform bus)
    {
        var chase = main.GetComponent<ChaseCamera>()!;
        chase.Target = bus;
        chase.Snap();
        MinimapPrefab.Build(main.Scene, bus);
        return chase;
    }
}
