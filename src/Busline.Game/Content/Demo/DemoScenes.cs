/*
 * Builds two ready-to-run scenes in code, each by one method that fills the scene it is handed and
 * returns nothing. Both start with the global RenderSettings, then create camera, light, solid
 * geometry and moving objects, and finish with a canvas of UI widgets. After that the work is done
 * by components: orbit movers turn objects, the camera orbit swings the view, and button listeners
 * change labels or switch the blur. Objects are wired to each other by local variables, so
 * whatever a later step refers to, such as the blur component or the result label, has to be
 * created first.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Content.Demo;

/// <summary>
/// Two test scenes for the desktop runtime: "DemoYard", a small lit yard with a road, a sky, text in English and
/// Chinese and a button that counts its presses; and "BenchCity", 2,000 static buildings, 50 moving objects and a
/// screen full of UI, for measuring frame time.
/// </summary>
public static class DemoScenes
{
    public const string DemoYard = "DemoYard";
    public const string BenchCity = "BenchCity";
    /// <summary>
    /// Given to Widgets.Button as the name of the button's object; the caption the player reads is
    /// a separate argument.
    /// </summary>
    public const string DemoButtonName = "DemoButton";
    public const string BlurButtonName = "BlurButton";

    /// <summary>
    /// Alpha 0.78 lets the scene show faintly through the panels while white text on them stays
    /// readable.
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.78f);
    static readonly Color Amber = new(1f, 0.72f, 0.1f);

    /// <summary>
    /// Creation order matters at two places: CameraBlur goes on the camera before the blur button's
    /// listener captures it, and the result label exists before the counter is given it.
    /// RenderSettings is static, so these values are not confined to this scene object.
    /// </summary>
    public static void BuildDemoYard(Scene scene)
    {
        RenderSettings.Skybox = Material.Sky("Yard Sky", new Color(0.2f, 0.42f, 0.8f), new Color(0.75f, 0.85f, 0.95f), new Color(0.3f, 0.32f, 0.3f));
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        // Both buildings stand about 40 units from the main camera, so the fog begins roughly
        // where they are and the crates in front of them stay clear.
        RenderSettings.FogStartDistance = 40;
        RenderSettings.FogEndDistance = 220;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(-9, 7, -16);
        camera.Transform.LookAt(new Vector3(0, 1.5f, 6));
        camera.AddComponent<Camera>().FieldOfView = 55;
        // Starts off; the blur button further down flips this same component's Enabled, so the
        // first press turns the blur on.
        camera.AddComponent<CameraBlur>().Enabled = false;
        // The inset map: a second camera looking straight down, drawn after the main one into the top right.
        var map = scene.CreateObject("Minimap Camera");
        // A 40° view from 60 up covers 2 × 60 × tan 20° ≈ 44 units of ground along the axis the
        // angle is measured on. Raising the camera or widening the angle shows more yard at a
        // smaller scale.
        map.Transform.Position = new Vector3(0, 60, 14);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        var mapCamera = map.AddComponent<Camera>();
        mapCamera.Depth = 1;
        // Fractions of the screen, not pixels: x runs from 0.79 to 0.98 and y from 0.30 to 0.54,
        // so the inset keeps its share of the picture at any resolution.
        mapCamera.Rect = new Rect(0.79f, 0.3f, 0.19f, 0.24f);
        // A flat colour fills whatever part of the inset no geometry covers, in place of the sky.
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(0.1f, 0.15f, 0.1f);
        mapCamera.FieldOfView = 40;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 35, 0);
        sun.AddComponent<Light>();

        var grass = new Material("Grass", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(16, 16) };
        // Eight repeats along a road 80 units long make each repeat 10 units; change the length
        // and this scale together or the markings stretch.
        var road = new Material("Road", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 8) };
        var facade = new Material("Facade", Color.White) { MainTexture = ProceduralTexture.Facade(4, 6) };
        Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(12, 1, 12), grass).IsStatic = true;
        // The box is 0.04 thick and centred at 0.02, so its underside lies on the grass and its
        // top just above it. Level with the plane, the two surfaces would flicker through each
        // other.
        Widgets.Solid(scene, "Road", Mesh.Box, new Vector3(0, 0.02f, 10), new Vector3(8, 0.04f, 80), road).IsStatic = true;
        Widgets.Solid(scene, "Office", Mesh.Box, new Vector3(12, 6, 18), new Vector3(8, 12, 8), facade).IsStatic = true;
        Widgets.Solid(scene, "Flat", Mesh.Box, new Vector3(-13, 4, 24), new Vector3(7, 8, 7), facade).IsStatic = true;

        var red = new Material("Red", new Color(0.85f, 0.18f, 0.15f));
        var blue = new Material("Blue", new Color(0.15f, 0.35f, 0.85f));
        var yellow = new Material("Yellow", new Color(0.95f, 0.75f, 0.1f));
        var white = new Material("White", new Color(0.92f, 0.92f, 0.9f));
        Widgets.Solid(scene, "Crate A", Mesh.Box, new Vector3(-7, 1, 2), new Vector3(2, 2, 2), red).IsStatic = true;
        // Stacked by arithmetic, not physics: Crate A's top is at 1 + 1 = 2, and half of this
        // crate's 1.5 height puts its centre at 2.75.
        Widgets.Solid(scene, "Crate B", Mesh.Box, new Vector3(-6.5f, 2.75f, 2.2f), new Vector3(1.5f, 1.5f, 1.5f), blue).IsStatic = true;
        Widgets.Solid(scene, "Crate C", Mesh.Box, new Vector3(7, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), yellow).IsStatic = true;
        Widgets.Solid(scene, "Ball", Mesh.Sphere, new Vector3(6, 1, 5), new Vector3(2, 2, 2), white).IsStatic = true;
        // Cylinder and capsule are centred at a height equal to their Y scale, where a box sits at
        // half of it. They rest on the ground only because those meshes are 2 units tall at scale
        // 1.
        Widgets.Solid(scene, "Pillar", Mesh.Cylinder, new Vector3(-5, 1.5f, 9), new Vector3(1, 1.5f, 1), yellow).IsStatic = true;
        Widgets.Solid(scene, "Bollard", Mesh.Capsule, new Vector3(5, 1, 10), new Vector3(0.8f, 1, 0.8f), red).IsStatic = true;

        // A small bus of primitives drives round the yard on the physics step.
        var busBody = new Material("Bus Paint", new Color(1f, 0.8f, 0.1f));
        // Two boxes merged into one mesh, so one object and one material draw the whole bus. The
        // parts are placed above the model's own origin, the body from 0.2 to 2.2, which is why
        // the mover can keep the bus at height 0.
        var busModel = Mesh.Compose("Shuttle",
            MeshPart.At(PrimitiveType.Box, new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2f, 6f)),
            MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.45f, 1.9f), new Vector3(2.5f, 0.5f, 0.3f)));
        // Not marked static, unlike the solids above, because the mover changes its position. The
        // zero position is only a start; centre, radius and height below decide where it drives.
        var bus = Widgets.Solid(scene, "Shuttle", busModel, Vector3.Zero, Vector3.One, busBody);
        var mover = bus.SceneObject.AddComponent<OrbitMover>();
        mover.Centre = new Vector3(0, 0, 26);
        mover.Radius = 9;
        mover.Height = 0;
        // A lap takes 360 / 25 = 14.4 seconds, which on a radius of 9 is about 3.9 units a second.
        mover.DegreesPerSecond = 25;
        bus.SceneObject.AddComponent<EngineHum>().Value = 0.3f;

        var line = scene.CreateObject("Route Line").AddComponent<LineRenderer>();
        line.Color = new Color(0.2f, 0.85f, 1f);
        line.Width = 0.6f;
        // Points lie at y 0.1, above the road's top at 0.04, so the line is not buried in it.
        line.SetPositions([new Vector3(-2, 0.1f, -4), new Vector3(-2, 0.1f, 8), new Vector3(1, 0.1f, 16), new Vector3(1.5f, 0.1f, 30)]);

        // In the placements below an anchor y of 0 is the top edge and 1 the bottom, and positive
        // offsets run right and down. Widgets anchored to the bottom or right therefore take
        // negative offsets to come inside the screen.
        var canvas = Widgets.Canvas(scene, "Canvas");
        Widgets.Panel(canvas, "Title Bar", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(760, 104), Dark, corner: 18);
        Widgets.Text(canvas, "Title", "Busline — Demo Yard", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(740, 50), 40, Color.White);
        Widgets.Text(canvas, "Title Chinese", "公交线路 · 演示场地 · 下一站：人民广场", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(740, 40), 30, Amber);

        var result = Widgets.Text(canvas, "Result", "Not pressed yet · 尚未按下", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(700, 44), 30, Color.White);
        var button = Widgets.Button(canvas, DemoButtonName, "Press me · 按我", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(340, 86),
            new Color(0.1f, 0.55f, 0.95f), 34);
        // The counter sits on the button's own object together with its sound source. The source
        // gets no clip, since Pressed passes one to each PlayOneShot call.
        var counter = button.SceneObject.AddComponent<DemoButtonCounter>();
        counter.Result = result;
        counter.ClickSound = button.SceneObject.AddComponent<AudioSource>();
        button.OnClick.AddListener(counter.Pressed);

        var blurButton = Widgets.Button(canvas, BlurButtonName, "Blur · 模糊", new Vector2(1, 0), new Vector2(-30, 150), new Vector2(220, 64),
            new Color(0.35f, 0.35f, 0.42f), 26);
        // The null-forgiving mark rests on CameraBlur having been added above. Without it the
        // build would still succeed, and only the first press would throw, inside the listener.
        var blur = camera.GetComponent<CameraBlur>()!;
        blurButton.OnClick.AddListener(() => blur.Enabled = !blur.Enabled);

        var notes = Widgets.Panel(canvas, "Notes", new Vector2(0, 0.5f), new Vector2(20, 40), new Vector2(300, 170), Dark, corner: 12);
        // Anchor, position and size are zero because Stretch(12) then fits the text to its panel
        // with a margin of 12, so resizing the panel needs no change here.
        var text = Widgets.Text(notes.SceneObject, "Notes Text",
            "Drive to the stop and wait for the doors. 到站后请等车门打开，乘客上下车完毕再出发。",
            Vector2.Zero, Vector2.Zero, Vector2.Zero, 22, Color.White, TextAnchor.UpperLeft);
        text.SceneObject.GetComponent<RectTransform>()!.Stretch(12);

        var gauge = Widgets.Panel(canvas, "Fuel Gauge", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110), Amber);
        gauge.FillMethod = FillMethod.Radial;
        // Nothing links the fill to the label below, which spells out 65%; change both together.
        gauge.FillAmount = 0.65f;
        Widgets.Text(canvas, "Fuel Label", "燃油 65%", new Vector2(1, 1), new Vector2(-30, -150), new Vector2(110, 30), 22, Color.White);
        var busy = scene.CreateObject("Busy", canvas);
        busy.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(70, 70));
        busy.AddComponent<BusyIndicator>().Color = Color.White;

        var music = scene.CreateObject("Yard Ambience").AddComponent<AudioSource>();
        music.Clip = GeneratedClips.WaterAmbience;
        music.Loop = true;
        music.Volume = 0.4f;
        // Nothing here calls Play; this flag is what starts the looping sound.
        music.PlayOnAwake = true;
    }

    /// <summary>
    /// Sets only the fog distances, so Skybox and AmbientLight keep whatever RenderSettings holds
    /// on entry. Positions and speeds come from loop indices, not random numbers, which keeps the
    /// load the same from run to run.
    /// </summary>
    public static void BuildBenchCity(Scene scene)
    {
        RenderSettings.FogStartDistance = 150;
        // The camera circles at 190 and the city's corners lie about 318 from the centre, so the
        // farthest building is some 513 away: hazed, but short of full fog and still drawn
        // visibly.
        RenderSettings.FogEndDistance = 700;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 60;
        // DegreesPerSecond stays at its default of 6, one lap a minute. At height 70 the camera
        // passes over the roofs, which end at 24, though its circle lies inside the city's edge.
        var orbit = camera.AddComponent<CameraOrbit>();
        orbit.Target = new Vector3(0, 0, 0);
        orbit.Distance = 190;
        orbit.Height = 70;
        scene.CreateObject("Sun").Transform.EulerAngles = new Vector3(45, 60, 0);
        // Roots[^1] is the Sun only while it is the last root created; another parentless object
        // made between these two lines would receive the light instead.
        scene.Roots[^1].AddComponent<Light>();

        var ground = new Material("Ground", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(60, 60) };
        Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(60, 1, 60), ground).IsStatic = true;
        Color[] palette =
        [
            new(0.75f, 0.72f, 0.66f), new(0.62f, 0.64f, 0.7f), new(0.8f, 0.6f, 0.45f),
            new(0.55f, 0.6f, 0.52f), new(0.85f, 0.82f, 0.78f), new(0.5f, 0.5f, 0.55f),
        ];
        // One material per palette colour, shared by all the blocks, so 2,000 buildings need six
        // materials.
        var materials = new Material[palette.Length];
        for (var i = 0; i < palette.Length; i++) materials[i] = new Material("Building " + i, palette[i]);
        var city = scene.CreateObject("City");
        // 50 × 40 blocks with streets between them; heights vary by a fixed pattern so every run draws the same city.
        for (var x = 0; x < 50; x++)
            for (var z = 0; z < 40; z++)
            {
                // The remainder runs from 0 to 8 in steps of 2.5, giving heights from 4 to 24. For
                // x = 3, z = 2: 47 % 9 = 2, so the block is 9 high.
                var h = 4f + (x * 7 + z * 13) % 9 * 2.5f;
                // Subtracting 24.5 and 19.5 centres the grid on the origin, and h / 2 stands each
                // block on the ground. Blocks 7 wide every 10 units leave streets of 3. The colour
                // index moves by 1 along x and 3 along z, so adjacent blocks differ in colour.
                var r = Widgets.Solid(scene, "Block", Mesh.Box, new Vector3((x - 24.5f) * 10, h / 2, (z - 19.5f) * 10),
                    new Vector3(7, h, 7), materials[(x + 3 * z) % materials.Length], city);
                r.IsStatic = true;
            }
        var paint = new Material("Traffic", new Color(0.9f, 0.2f, 0.15f));
        var traffic = scene.CreateObject("Traffic");
        for (var i = 0; i < 50; i++)
        {
            var r = Widgets.Solid(scene, "Car " + i, i % 2 == 0 ? Mesh.Box : Mesh.Sphere, Vector3.Zero, new Vector3(2.5f, 2.5f, 5f), paint, traffic);
            var m = r.SceneObject.AddComponent<OrbitMover>();
            // Each car has its own circle, from radius 20 to 167, so no two follow the same track.
            m.Radius = 20 + 3 * i;
            m.Angle = i * 37;
            // Even cars turn one way and odd ones the other, at 10 to 28 degrees a second. Car 5
            // gets -(10 + 5 × 3) = -25 and car 8 gets 10 + 1 × 3 = 13.
            m.DegreesPerSecond = (i % 2 == 0 ? 1 : -1) * (10 + i % 7 * 3);
            // Above the roofs, where the camera sees them move.
            m.Height = 26f + i % 5 * 3f;
        }

        // The HUD is fixed display load: the texts and fill amounts are constants, and the buttons
        // are given no listeners here.
        var canvas = Widgets.Canvas(scene, "HUD");
        Widgets.Panel(canvas, "Top Bar", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1280, 70), Dark);
        Widgets.Text(canvas, "Score", "Score 12,500 · 得分", new Vector2(0, 0), new Vector2(20, 10), new Vector2(400, 50), 30, Color.White, TextAnchor.MiddleLeft);
        Widgets.Text(canvas, "Timer", "  02:15:40", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(300, 50), 34, Amber);
        Widgets.Text(canvas, "Stop", "Next stop · 下一站：人民广场", new Vector2(1, 0), new Vector2(-20, 10), new Vector2(480, 50), 28, Color.White, TextAnchor.MiddleRight);
        Widgets.Panel(canvas, "Side Panel", new Vector2(0, 0.5f), new Vector2(10, 20), new Vector2(200, 480), Dark, corner: 16);
        string[] names = ["Pause", "Camera", "Horn", "Map", "Restart", "Skip"];
        for (var i = 0; i < names.Length; i++)
            Widgets.Button(canvas, names[i] + "Button", names[i], new Vector2(0, 0.5f), new Vector2(30, -190 + i * 76), new Vector2(160, 62),
                new Color(0.12f, 0.5f, 0.9f), 24);
        Widgets.Panel(canvas, "Minimap", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(260, 260), new Color(0.1f, 0.25f, 0.15f, 0.7f), corner: 20);
        var fuel = Widgets.Panel(canvas, "Fuel", new Vector2(1, 1), new Vector2(-30, -80), new Vector2(120, 120), Amber);
        fuel.FillMethod = FillMethod.Radial;
        fuel.FillAmount = 0.7f;
        Widgets.Panel(canvas, "Bottom Bar", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(1280, 60), Dark);
        // Added after the bottom bar so that it draws over it; 30 high and 15 up, it sits midway
        // in the bar's 60.
        var speed = Widgets.Panel(canvas, "Speed Bar", new Vector2(0.5f, 1), new Vector2(0, -15), new Vector2(500, 30), new Color(0.2f, 0.9f, 0.4f));
        speed.FillMethod = FillMethod.Horizontal;
        speed.FillAmount = 0.55f;
        Widgets.Text(canvas, "Hint", "Arrows or WASD to drive · 方向键驾驶 · Space handbrake · P pause", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1100, 40), 24, Color.White);
    }
}
