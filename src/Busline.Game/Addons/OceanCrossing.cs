using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Cameras;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Level;

namespace Busline.Game.Addons;

/// <summary>
/// "OceanCrossing": a road that runs off the land, down a shore into the sea, along the sea bed between floating
/// mines and up a far shore to the last stop. Under water the bus runs on its turbine under an ocean sky; a mine
/// blasts it to a stop and fails the level. Balloons along the road count on the HUD.
/// </summary>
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

    static readonly Color Sand = new(0.76f, 0.68f, 0.48f);

    public static void Build(Scene scene)
    {
        TestRoute.UseSystemLanguage();
        var landSky = Material.Sky("Coast Sky", new Color(0.24f, 0.48f, 0.86f), LandFog, new Color(0.3f, 0.34f, 0.36f));
        var oceanSky = Material.Sky("Ocean Sky", new Color(0.02f, 0.1f, 0.18f), OceanFog, new Color(0.03f, 0.14f, 0.16f));
        TestRoute.Daylight(scene, landSky, new Color(0.45f, 0.48f, 0.55f), new Vector3(55, 25, 0));
        RenderSettings.FogColor = LandFog;
        RenderSettings.FogStartDistance = 90;
        RenderSettings.FogEndDistance = 420;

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

        var water = bus.AddComponent<UnderWaterGameController>();
        water.OceanSkyBox = oceanSky;
        water.LandSkyBox = landSky;
        water.OceanFogColor = OceanFog;
        water.Land = land;
        water.OutFromOcean = farLand;
        water.OceanPlane = ocean;
        water.BusWaterTurbine = Turbine(scene, bus);
        water.MineBlast = Blast(scene, bus);
        water.ExplosionSound = Sound(scene, "ExplosionSound", GeneratedClips.Explosion, loop: false, 0.9f);
        water.ExplosionSound.AddComponent<ShowFor>().Seconds = GeneratedClips.Explosion.Length + 0.1f;
        water.UnderWaterSound = Sound(scene, "UnderWaterSound", GeneratedClips.WaterAmbience, loop: true, 0.5f);

        var canvas = TestRoute.Interface(scene, level, GameCatalogue.MainMenu);
        BalloonBoard(canvas);
    }

    /// <summary>The land the road starts on: its ground stays, its scenery (the group returned) goes under water.</summary>
    static SceneObject NearLand(Scene scene)
    {
        TestRoute.Floor(scene, "Near Land Collider", new Vector3(0, -0.5f, (NearShoreTop - 400) / 2), new Vector3(400, 1, 400 + NearShoreTop));
        var road = new Material("Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 14) };
        Widgets.Solid(scene, "Near Road", Mesh.Box, new Vector3(0, 0.01f, -80), new Vector3(RoadWidth, 0.02f, 120), road).IsStatic = true;

        var land = scene.CreateObject("Land");
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(90, 50) };
        Widgets.Solid(scene, "Near Field", Mesh.Plane, new Vector3(0, 0, -80), new Vector3(30, 1, 12), grass, land).IsStatic = true;
        Town(scene, land, -130f, -40f, 7);
        return land;
    }

    /// <summary>The land past the sea: its ground and road are always there, its town shows once the bus comes out.</summary>
    static SceneObject FarLand(Scene scene)
    {
        TestRoute.Floor(scene, "Far Land Collider", new Vector3(0, -0.5f, FarShoreTop + 200), new Vector3(400, 1, 400));
        var grass = new Material("Far Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(90, 60) };
        Widgets.Solid(scene, "Far Field", Mesh.Plane, new Vector3(0, 0, FarShoreTop + 100), new Vector3(30, 1, 20), grass).IsStatic = true;
        var road = new Material("Far Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 18) };
        Widgets.Solid(scene, "Far Road", Mesh.Box, new Vector3(0, 0.01f, FarShoreTop + 90), new Vector3(RoadWidth, 0.02f, 180), road).IsStatic = true;

        var town = scene.CreateObject("OutFromOcean");
        Town(scene, town, FarShoreTop + 30, FarShoreTop + 170, 3);
        town.SetActive(false);
        return town;
    }

    static void Town(Scene scene, SceneObject parent, float fromZ, float toZ, int seed)
    {
        var facade = new Material("Coast Facade " + seed, Color.White) { MainTexture = ProceduralTexture.Facade(4, 5, new Color(0.85f, 0.8f, 0.7f)) };
        var trunk = new Material("Trunk", new Color(0.4f, 0.28f, 0.16f));
        var crown = new Material("Palm", new Color(0.2f, 0.5f, 0.2f));
        var n = 0;
        for (var z = fromZ; z < toZ; z += 22f, n++)
            foreach (var side in new[] { -1f, 1f })
            {
                var height = 8 + (n * 7 + seed * 3 + (side > 0 ? 5 : 0)) % 10;
                var house = Widgets.Solid(scene, "House", Mesh.Box, new Vector3(side * (RoadWidth / 2 + 14), height / 2, z), new Vector3(12, height, 14), facade, parent);
                house.IsStatic = true;
                var x = side * (RoadWidth / 2 + 4);
                Widgets.Solid(scene, "Trunk", Mesh.Cylinder, new Vector3(x, 2.5f, z + 11), new Vector3(0.35f, 2.5f, 0.35f), trunk, parent).IsStatic = true;
                Widgets.Solid(scene, "Crown", Mesh.Sphere, new Vector3(x, 5.5f, z + 11), new Vector3(3.4f, 1.6f, 3.4f), crown, parent).IsStatic = true;
            }
    }

    /// <summary>The sea bed: sand, the road running on along it, rocks, weed and coral either side.</summary>
    static void SeaBed(Scene scene)
    {
        var length = FarShoreFoot - NearShoreFoot;
        var middle = (FarShoreFoot + NearShoreFoot) / 2;
        TestRoute.Floor(scene, "Sea Bed Collider", new Vector3(0, -Depth - 0.5f, middle), new Vector3(400, 1, length + 20));
        var sand = new Material("Sand", Color.White)
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Grass, Base = Sand, Accent = new Color(0.86f, 0.8f, 0.62f), Seed = 5 },
            MainTextureScale = new Vector2(80, 70),
        };
        Widgets.Solid(scene, "Sea Bed", Mesh.Plane, new Vector3(0, -Depth, middle), new Vector3(30, 1, length / 10), sand).IsStatic = true;
        var road = new Material("Sea Road", new Color(0.75f, 0.85f, 0.85f)) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 30) };
        Widgets.Solid(scene, "Sea Road", Mesh.Box, new Vector3(0, -Depth + 0.01f, middle), new Vector3(RoadWidth, 0.02f, length), road).IsStatic = true;

        var bed = scene.CreateObject("Sea Life");
        var rock = new Material("Rock", new Color(0.42f, 0.44f, 0.45f));
        var weed = new Material("Weed", new Color(0.18f, 0.55f, 0.32f));
        var coral = new[] { new Material("Coral Pink", new Color(0.95f, 0.45f, 0.55f)), new Material("Coral Orange", new Color(0.98f, 0.6f, 0.25f)) };
        var i = 0;
        for (var z = NearShoreFoot + 4; z < FarShoreFoot; z += 9f, i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var k = (i * 5 + (side > 0 ? 3 : 0)) % 7;
                var x = side * (RoadWidth / 2 + 3 + k * 1.7f);
                var y = -Depth;
                if (k % 3 == 0)
                {
                    // Rocks stop the bus; weed and coral bend out of its way.
                    var stone = Widgets.Solid(scene, "Rock", Mesh.Sphere, new Vector3(x, y + 0.5f, z), new Vector3(2.4f + k * 0.3f, 1.6f, 2f), rock, bed);
                    stone.IsStatic = true;
                    stone.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                }
                for (var w = 0; w < 3; w++)
                {
                    var h = 1.2f + (k + w) % 4 * 0.6f;
                    Widgets.Solid(scene, "Weed", Mesh.Box, new Vector3(x + w * 0.5f - 0.5f, y + h / 2, z + 2.5f + w * 0.4f), new Vector3(0.12f, h, 0.3f), weed, bed).IsStatic = true;
                }
                if (k % 2 == 1)
                {
                    var c = coral[k % 4 == 1 ? 0 : 1];
                    Widgets.Solid(scene, "Coral", Mesh.Capsule, new Vector3(x - 1.2f, y + 0.6f, z - 2.5f), new Vector3(0.5f, 0.6f, 0.5f), c, bed).IsStatic = true;
                    Widgets.Solid(scene, "Coral", Mesh.Capsule, new Vector3(x - 0.7f, y + 0.45f, z - 2.1f), new Vector3(0.4f, 0.45f, 0.4f), c, bed).IsStatic = true;
                }
            }
    }

    /// <summary>The two shores: sand slopes carrying the road down to the sea bed and up again, and the scenery volumes.</summary>
    static void Shores(Scene scene)
    {
        var sand = new Material("Shore Sand", Sand);
        var road = new Material("Shore Road", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 8) };
        Slope(scene, "Near Shore", NearShoreTop, 0, NearShoreFoot, -Depth, sand, road);
        Slope(scene, "Far Shore", FarShoreFoot, -Depth, FarShoreTop, 0, sand, road);

        Volume(scene, UnderWaterGameController.LandToOceanTag, NearDive);
        Volume(scene, UnderWaterGameController.LandToOceanTag, FarDive);
        Volume(scene, UnderWaterGameController.OceanToLandTag, FarSurface);
    }

    static void Slope(Scene scene, string name, float z0, float y0, float z1, float y1, Material sand, Material road)
    {
        var run = z1 - z0;
        var rise = y1 - y0;
        var length = MathF.Sqrt(run * run + rise * rise);
        var tilt = -MathF.Atan2(rise, run);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var top = new Vector3(0, (y0 + y1) / 2, (z0 + z1) / 2);
        TestRoute.Floor(scene, name + " Collider", top - normal * 0.5f, new Vector3(400, 1, length + 0.2f)).Transform.Rotation = rotation;

        var face = Widgets.Solid(scene, name, Mesh.Box, top - normal * 0.05f, new Vector3(300, 0.1f, length), sand);
        face.Transform.Rotation = rotation;
        face.IsStatic = true;
        var lane = Widgets.Solid(scene, name + " Road", Mesh.Box, top + normal * 0.01f, new Vector3(RoadWidth, 0.02f, length), road);
        lane.Transform.Rotation = rotation;
        lane.IsStatic = true;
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
        if (z <= NearShoreTop || z >= FarShoreTop) return 0;
        if (z < NearShoreFoot) return -Depth * (z - NearShoreTop) / (NearShoreFoot - NearShoreTop);
        if (z <= FarShoreFoot) return -Depth;
        return -Depth * (FarShoreTop - z) / (FarShoreTop - FarShoreFoot);
    }

    // Planes are 10 m across at scale 1.

    /// <summary>The sea's surface, rippling as its texture scrolls; it covers the water between the shores.</summary>
    static SceneObject Surface(Scene scene)
    {
        var water = new Material("Sea Surface", new Color(1f, 1f, 1f, 0.88f))
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Water, Base = new Color(0.08f, 0.36f, 0.55f), Accent = new Color(0.3f, 0.62f, 0.78f) },
            MainTextureScale = new Vector2(30, 40),
        };
        var from = NearShoreTop + 0.4f / Depth * (NearShoreFoot - NearShoreTop);
        var to = FarShoreTop - 0.4f / Depth * (FarShoreTop - FarShoreFoot);
        var plane = Widgets.Solid(scene, "OceanPlane", Mesh.Plane, new Vector3(0, WaterLevel, (from + to) / 2), new Vector3(30, 1, (to - from) / 10), water);
        plane.SceneObject.AddComponent<AnimatedUVs>().scrollSpeed = 0.02f;
        return plane.SceneObject;
    }

    /// <summary>Mines on chains: on the road either side of its middle, and scattered off it.</summary>
    static void Mines(Scene scene)
    {
        var group = scene.CreateObject("Mines");
        var shell = new Material("Mine Shell", new Color(0.16f, 0.17f, 0.18f));
        var spike = new Material("Mine Spike", new Color(0.55f, 0.5f, 0.42f));
        var light = new Material("Mine Light", new Color(1f, 0.15f, 0.1f), MaterialShader.Unlit);
        var chain = new Material("Mine Chain", new Color(0.3f, 0.3f, 0.3f));
        foreach (var at in RoadMines) Mine(scene, group, at, shell, spike, light, chain);
        for (var z = NearShoreFoot + 25; z < FarShoreFoot - 10; z += 31)
            foreach (var x in new[] { -17f, 15f })
                Mine(scene, group, new Vector3(x + z % 7, 0, z), shell, spike, light, chain);
    }

    static void Mine(Scene scene, SceneObject parent, Vector3 at, Material shell, Material spike, Material light, Material chain)
    {
        const float height = 2f;
        var mine = scene.CreateObject("Mine", parent);
        mine.Tag = UnderWaterGameController.MineTag;
        mine.Transform.Position = new Vector3(at.X, -Depth + height, at.Z);
        var trigger = mine.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.25f;
        Widgets.Solid(scene, "Shell", Mesh.Sphere, Vector3.Zero, Vector3.One * 1.5f, shell, mine).IsStatic = true;
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var s = Widgets.Solid(scene, "Spike", Mesh.Cylinder, d * 0.85f, new Vector3(0.12f, 0.22f, 0.12f), spike, mine);
            s.Transform.LocalRotation = Angles.LookRotation(Vector3.Normalize(d + new Vector3(0.001f, 0.002f, 0.003f)), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            s.IsStatic = true;
        }
        Widgets.Solid(scene, "Light", Mesh.Sphere, new Vector3(0, 0.7f, -0.3f), Vector3.One * 0.22f, light, mine).IsStatic = true;
        Widgets.Solid(scene, "Chain", Mesh.Cylinder, new Vector3(0, -height / 2 - 0.35f, 0), new Vector3(0.05f, height / 2 - 0.3f, 0.05f), chain, mine).IsStatic = true;
        Widgets.Solid(scene, "Anchor", Mesh.Box, new Vector3(0, -height + 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), chain, mine).IsStatic = true;
    }

    static void Balloons(Scene scene)
    {
        var group = scene.CreateObject("Balloons");
        var paints = new[] { new Color(0.95f, 0.2f, 0.3f), new Color(1f, 0.8f, 0.1f), new Color(0.3f, 0.6f, 1f), new Color(0.7f, 0.3f, 0.9f) };
        var looks = paints.Select((c, i) => new Material("Balloon " + i, c)).ToArray();
        var str = new Material("Balloon String", new Color(0.9f, 0.9f, 0.9f));
        for (var i = 0; i < BalloonZ.Length; i++)
        {
            var z = BalloonZ[i];
            var balloon = scene.CreateObject("Balloon", group);
            balloon.Tag = Balloon.BalloonTag;
            balloon.Transform.Position = new Vector3(0, GroundAt(z) + 2.6f, z);
            var trigger = balloon.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 1.1f;
            Widgets.Solid(scene, "Skin", Mesh.Sphere, Vector3.Zero, new Vector3(1.3f, 1.6f, 1.3f), looks[i % looks.Length], balloon);
            Widgets.Solid(scene, "Knot", Mesh.Sphere, new Vector3(0, -0.85f, 0), Vector3.One * 0.18f, looks[i % looks.Length], balloon);
            Widgets.Solid(scene, "String", Mesh.Cylinder, new Vector3(0, -1.6f, 0), new Vector3(0.02f, 0.75f, 0.02f), str, balloon);
        }
    }

    /// <summary>The water turbine at the back of the bus: a housing and a spinning four-bladed rotor, shown in the water.</summary>
    static SceneObject Turbine(Scene scene, SceneObject bus)
    {
        var turbine = scene.CreateObject("BusWaterTurbine", bus);
        turbine.Transform.LocalPosition = new Vector3(0, 1.15f, -6.4f);
        var metal = new Material("Turbine Housing", new Color(0.3f, 0.32f, 0.35f));
        // Painted bright, as working gear under water is, so the rotor reads through the murk.
        var blade = new Material("Turbine Blade", new Color(1f, 0.62f, 0.12f), MaterialShader.Unlit);
        var nacelle = Widgets.Solid(scene, "Nacelle", Mesh.Cylinder, new Vector3(0, 0, -0.15f), new Vector3(0.7f, 0.25f, 0.7f), metal, turbine);
        nacelle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var rotor = scene.CreateObject("Rotor", turbine);
        rotor.Transform.LocalPosition = new Vector3(0, 0, -0.45f);
        // The rotor's own vertical axis lies along the bus, so it turns like a propeller.
        rotor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        rotor.AddComponent<CameraRotator>().speed = 540;
        Widgets.Solid(scene, "Hub", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.45f, metal, rotor);
        Widgets.Solid(scene, "Blade", Mesh.Box, Vector3.Zero, new Vector3(1.9f, 0.06f, 0.32f), blade, rotor);
        Widgets.Solid(scene, "Blade", Mesh.Box, Vector3.Zero, new Vector3(0.32f, 0.06f, 1.9f), blade, rotor);
        turbine.SetActive(false);
        return turbine;
    }

    /// <summary>The blast at the front of the bus: a flash inside a fireball inside smoke.</summary>
    static SceneObject Blast(Scene scene, SceneObject bus)
    {
        var blast = scene.CreateObject("MineBlast", bus);
        blast.Transform.LocalPosition = new Vector3(0, 1.8f, 6.8f);
        Widgets.Solid(scene, "Smoke", Mesh.Sphere, new Vector3(0, 0.15f, 0), Vector3.One * 1.15f, new Material("Blast Smoke", new Color(0.25f, 0.24f, 0.22f, 0.55f)), blast);
        Widgets.Solid(scene, "Fire", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.85f, new Material("Blast Fire", new Color(1f, 0.45f, 0.08f, 0.9f), MaterialShader.Unlit), blast);
        Widgets.Solid(scene, "Flash", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.5f, new Material("Blast Flash", new Color(1f, 0.95f, 0.6f), MaterialShader.Unlit), blast);
        blast.AddComponent<BlastEffect>();
        blast.SetActive(false);
        return blast;
    }

    static SceneObject Sound(Scene scene, string name, AudioClip clip, bool loop, float volume)
    {
        var o = scene.CreateObject(name);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.PlayOnAwake = true;
        o.SetActive(false);
        return o;
    }

    /// <summary>The balloon count on the HUD, under the hit icons.</summary>
    static void BalloonBoard(SceneObject canvas)
    {
        var panel = Widgets.Panel(canvas, "BalloonPanel", new Vector2(0, 0), new Vector2(20, 122), new Vector2(150, 52), new Color(0.05f, 0.07f, 0.1f, 0.82f), corner: 14);
        panel.RaycastTarget = false;
        var icon = Widgets.Panel(panel.SceneObject, "BalloonIcon", new Vector2(0, 0.5f), new Vector2(12, -3), new Vector2(30, 36), new Color(0.95f, 0.2f, 0.3f), corner: 15);
        icon.RaycastTarget = false;
        var count = Widgets.Text(panel.SceneObject, "BalloonScore", "0", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(90, 44), 32, Color.White, TextAnchor.MiddleRight);
        var ui = canvas.AddComponent<UIManager>();
        ui.balloonScoreBoard = count;
    }
}
