using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Cameras;
using Busline.Game.Content;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;

namespace Busline.Game.Addons;

/// <summary>
/// "OceanCrossing": a road that runs off the land, down a shore into the sea, along the sea bed between floating
/// mines and up a far shore to the last stop. Under water the bus runs on its turbine under an ocean sky; a mine
/// blasts it to a stop and fails the level. Balloons along the road count on the HUD.
/// </summary>
// Stryker disable String : object and material names label the scene tree and the renderer's batches; no rule of the game reads them
public static class OceanCrossing
{
    public const string Name = "OceanCrossing";
    public const float TimeLimit = 240f;

    /// <summary>Depth of the sea bed below the land.</summary>
    public const float Depth = 10f;

    public const float WaterLevel = -0.4f;

    /// <summary>Where the near shore starts down and reaches the sea bed; the far shore rises from and to.</summary>
    public const float NearShoreTop = -20f, NearShoreFoot = 40f, FarShoreFoot = 300f, FarShoreTop = 360f;

    public const float RoadWidth = 10f;

    const float RoadEdge = RoadWidth / 2;

    public static readonly Vector3 Start = new(0, 0.05f, -45);

    /// <summary>The volumes that switch the scenery, by where they stand along the road.</summary>
    public const float NearDive = -8f, FarDive = 335f, FarSurface = 352f;

    public const float FinalStopZ = 430f;

    /// <summary>Mines on the road, either side of its middle: a bus driven straight down the middle passes them all.</summary>
    public static readonly Vector3[] RoadMines = [new(-3.2f, 0, 95), new(3.2f, 0, 130), new(-3.2f, 0, 165), new(3.2f, 0, 200), new(-3.2f, 0, 235), new(3.2f, 0, 270)];

    /// <summary>Balloons down the middle of the road, on land and under water.</summary>
    public static readonly float[] BalloonZ = [-32f, 12f, 60f, 112f, 182f, 252f, 390f];

    public static readonly Color LandFog = new(0.78f, 0.85f, 0.93f);
    public static readonly Color OceanFog = new(0.05f, 0.32f, 0.4f);


    public static void Build(Scene scene)
    {
        TestRoute.UseSystemLanguage();
        var landSky = Material.Sky("Coast Sky", new Color(0.24f, 0.48f, 0.86f), LandFog, new Color(0.3f, 0.34f, 0.36f));
        var oceanSky = Material.Sky("Ocean Sky", new Color(0.02f, 0.1f, 0.18f), OceanFog, new Color(0.03f, 0.14f, 0.16f));
        TestRoute.Daylight(scene, landSky, new Color(0.45f, 0.48f, 0.55f), new Vector3(55, 25, 0));
        RenderSettings.FogColor = LandFog;
        // Stryker disable Statement : how far the land's haze starts and closes is artwork
        RenderSettings.FogStartDistance = 90;
        RenderSettings.FogEndDistance = 420;
        // Stryker restore Statement

        var land = NearLand(scene);
        SeaBed(scene);
        var farLand = FarLand(scene);
        var ocean = Surface(scene);
        Shores(scene);
        Mines(scene);
        Balloons(scene);

        var level = TestRoute.LevelWithBus(scene, Start, new Vector3(14, 0.05f, -70));
        level.useTimer = true;
        level.timer = TimeLimit;
        level.bussmarks.Add(TestRoute.Mark(scene, TestRoute.FinalMark, new Vector3(0, 0, FinalStopZ), RoadWidth));
        var bus = level.bus!;
        bus.AddComponent<Balloon>();

        var water = OceanProps.Controller(scene, bus);
        water.OceanSkyBox = oceanSky;
        water.LandSkyBox = landSky;
        water.OceanFogColor = OceanFog;
        water.Land = land;
        water.OutFromOcean = farLand;
        water.OceanPlane = ocean;

        var canvas = TestRoute.Interface(scene, level, GameCatalogue.MainMenu);
        BalloonProps.Board(canvas);
    }

    /// <summary>The land the road starts on: its ground stays, its scenery (the group returned) goes under water.</summary>
    static SceneObject NearLand(Scene scene)
    {
        TestRoute.Floor(scene, "Near Land Collider", new Vector3(0, -0.5f, (NearShoreTop - 400) / 2), new Vector3(400, 1, 400 + NearShoreTop));
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var road = new Material("Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 14) };
        Widgets.Solid(scene, "Near Road", Mesh.Box, new Vector3(0, 0.01f, -80), new Vector3(RoadWidth, 0.02f, 120), road).IsStatic = true;

        var land = scene.CreateObject("Land");
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(90, 50) };
        Widgets.Solid(scene, "Near Field", Mesh.Plane, new Vector3(0, 0, -80), new Vector3(30, 1, 12), grass, land).IsStatic = true;
        Town(scene, land, -130f, -40f, 7);
        return land;
    }

    /// <summary>The land past the sea: its ground and road are always there, its town shows once the bus comes out.</summary>
    static SceneObject FarLand(Scene scene)
    {
        TestRoute.Floor(scene, "Far Land Collider", new Vector3(0, -0.5f, FarShoreTop + 200), new Vector3(400, 1, 400));
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var grass = new Material("Far Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(90, 60) };
        Widgets.Solid(scene, "Far Field", Mesh.Plane, new Vector3(0, 0, FarShoreTop + 100), new Vector3(30, 1, 20), grass).IsStatic = true;
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var road = new Material("Far Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 18) };
        Widgets.Solid(scene, "Far Road", Mesh.Box, new Vector3(0, 0.01f, FarShoreTop + 90), new Vector3(RoadWidth, 0.02f, 180), road).IsStatic = true;

        var town = scene.CreateObject("OutFromOcean");
        Town(scene, town, FarShoreTop + 30, FarShoreTop + 170, 3);
        town.SetActive(false);
        return town;
    }

    static void Town(Scene scene, SceneObject parent, float fromZ, float toZ, int seed)
    {
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var facade = new Material("Coast Facade " + seed, Color.White) { MainTexture = ProceduralTexture.Facade(4, 5, new Color(0.85f, 0.8f, 0.7f)) };
        var trunk = new Material("Trunk", new Color(0.4f, 0.28f, 0.16f));
        var crown = new Material("Palm", new Color(0.2f, 0.5f, 0.2f));
        var n = 0;
        // Stryker disable once Equality : z steps 22 m from a whole number and never lands on toZ, side is never 0, and which side gets the taller houses is artwork
        for (var z = fromZ; z < toZ; z += 22f, n++)
            foreach (var side in new[] { -1f, 1f })
            {
                // Stryker disable once all : a house's height is artwork
                var height = 8 + (n * 7 + seed * 3 + (side > 0 ? 5 : 0)) % 10;
                var house = Widgets.Solid(scene, "House", Mesh.Box, new Vector3(side * (RoadEdge + 14), height / 2f, z), new Vector3(12, height, 14), facade, parent);
                house.IsStatic = true;
                var x = side * (RoadEdge + 4);
                // Stryker disable once Arithmetic : a palm's place along the road beside its house is artwork
                var palmZ = z + 11;
                Widgets.Solid(scene, "Trunk", Mesh.Cylinder, new Vector3(x, 2.5f, palmZ), new Vector3(0.35f, 2.5f, 0.35f), trunk, parent).IsStatic = true;
                Widgets.Solid(scene, "Crown", Mesh.Sphere, new Vector3(x, 5.5f, palmZ), new Vector3(3.4f, 1.6f, 3.4f), crown, parent).IsStatic = true;
            }
    }

    /// <summary>The sea bed: sand, the road running on along it, rocks, weed and coral either side.</summary>
    static void SeaBed(Scene scene)
    {
        var length = FarShoreFoot - NearShoreFoot;
        var middle = (FarShoreFoot + NearShoreFoot) / 2;
        TestRoute.Floor(scene, "Sea Bed Collider", new Vector3(0, -Depth - 0.5f, middle), new Vector3(400, 1, length + 20));
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var sand = new Material("Sand", Color.White)
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Grass, Base = OceanProps.Sand, Accent = new Color(0.86f, 0.8f, 0.62f), Seed = 5 },
            MainTextureScale = new Vector2(80, 70),
        };
        Widgets.Solid(scene, "Sea Bed", Mesh.Plane, new Vector3(0, -Depth, middle), new Vector3(30, 1, length / 10), sand).IsStatic = true;
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var road = new Material("Sea Road", new Color(0.75f, 0.85f, 0.85f)) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 30) };
        Widgets.Solid(scene, "Sea Road", Mesh.Box, new Vector3(0, -Depth + 0.01f, middle), new Vector3(RoadWidth, 0.02f, length), road).IsStatic = true;

        var bed = scene.CreateObject("Sea Life");
        OceanProps.SeaLife(scene, bed, new Vector3(0, -Depth, NearShoreFoot + 4), new Vector3(0, -Depth, FarShoreFoot), RoadEdge + 3, new OceanProps.SeaBedLook());
    }

    /// <summary>The two shores: sand slopes carrying the road down to the sea bed and up again, and the scenery volumes.</summary>
    static void Shores(Scene scene)
    {
        var sand = new Material("Shore Sand", OceanProps.Sand);
        // Stryker disable once Initializer : a surface's texture and its tiling are artwork
        var road = new Material("Shore Road", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 8) };
        Slope(scene, "Near Shore", NearShoreTop, 0, NearShoreFoot, -Depth, sand, road);
        Slope(scene, "Far Shore", FarShoreFoot, -Depth, FarShoreTop, 0, sand, road);

        Volume(scene, UnderWaterGameController.LandToOceanTag, NearDive);
        Volume(scene, UnderWaterGameController.LandToOceanTag, FarDive);
        Volume(scene, UnderWaterGameController.OceanToLandTag, FarSurface);
    }

    static void Slope(Scene scene, string name, float z0, float y0, float z1, float y1, Material sand, Material road)
    {
        var (from, to) = (new Vector3(0, y0, z0), new Vector3(0, y1, z1));
        OceanProps.Ramp(scene, null, name, from, to, 300, sand, colliderWidth: 400);
        OceanProps.Lane(scene, null, name + " Road", from, to, RoadWidth, road);
    }

    /// <summary>A volume across the whole shore at a point of the road, standing on the slope there.</summary>
    static void Volume(Scene scene, string tag, float z)
    {
        var o = scene.CreateObject(tag);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, GroundAt(z) + 3, z);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(300, 10, 3);
    }

    /// <summary>Height of the ground under a point of the road.</summary>
    public static float GroundAt(float z)
    {
        // Stryker disable Equality : the ground is continuous at each of these points, so which side takes the point itself makes no difference
        if (z <= NearShoreTop || z >= FarShoreTop) return 0;
        if (z < NearShoreFoot) return -Depth * (z - NearShoreTop) / (NearShoreFoot - NearShoreTop);
        if (z <= FarShoreFoot) return -Depth;
        return -Depth * (FarShoreTop - z) / (FarShoreTop - FarShoreFoot);
        // Stryker restore Equality
    }

    /// <summary>The sea's surface; it covers the water between the shores.</summary>
    static SceneObject Surface(Scene scene)
    {
        var from = NearShoreTop + 0.4f / Depth * (NearShoreFoot - NearShoreTop);
        var to = FarShoreTop - 0.4f / Depth * (FarShoreTop - FarShoreFoot);
        return OceanProps.Surface(scene, new Vector3(0, WaterLevel, (from + to) / 2), 300, to - from);
    }

    /// <summary>Mines on chains: on the road either side of its middle, and scattered off it.</summary>
    static void Mines(Scene scene)
    {
        var group = scene.CreateObject("Mines");
        var look = new OceanProps.MineLook();
        foreach (var at in RoadMines) OceanProps.Mine(scene, group, new Vector3(at.X, -Depth, at.Z), look);
        // Stryker disable once Equality : z steps 31 m from a whole number and never lands on the end
        for (var z = NearShoreFoot + 25; z < FarShoreFoot - 10; z += 31)
            foreach (var x in new[] { -17f, 15f })
            {
                // Stryker disable once Arithmetic : the scatter of the mines off the road is artwork; the tests keep them off it, on the bed and apart
                var scatter = x + z % 7;
                OceanProps.Mine(scene, group, new Vector3(scatter, -Depth, z), look);
            }
    }

    static void Balloons(Scene scene)
    {
        var group = scene.CreateObject("Balloons");
        var props = new BalloonProps();
        for (var i = 0; i < BalloonZ.Length; i++) props.Make(scene, group, i, new Vector3(0, GroundAt(BalloonZ[i]) + 2.6f, BalloonZ[i]), size: 1.3f, reach: 1.1f, ground: GroundAt(BalloonZ[i]));
    }
}
