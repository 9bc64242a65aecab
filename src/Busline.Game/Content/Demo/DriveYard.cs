/*
 * Assembles a drivable test track from code: Build sets sky, fog and sun, lays the field, road
 * loop, ramp and buildings, then creates the bus and hands it to the cameras and the on-screen
 * controls. The bus has to come before those last two, which keep references to its transform and
 * its VehicleController. The loop, ramp, stops and start position are all derived from the same
 * three road constants, so changing one moves them together, while the buildings and the map frame
 * use fixed numbers. What is seen and what is driven on are largely separate: road strips have no
 * colliders, and the wheels rest on one large ground box and the ramp's own boxes.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Content.Demo;

/// <summary>
/// "DriveYard": a test scene for how the bus drives. A road loop of two straights and two bends on a flat field, a
/// ramp on the east straight, a few buildings, two stops on the map; a city bus of boxes on four wheels with the chase
/// camera, the inset map and the on-screen controls. Arrow keys or WASD drive, Space is the handbrake, C the camera.
/// </summary>
public static class DriveYard
{
    public const string Name = "DriveYard";
    /// <summary>
    /// Taken from the prefab instead of repeated, so the two cannot drift apart.
    /// </summary>
    public const int VehicleLayer = PlayerBusPrefab.VehicleLayer;

    /// <summary>
    /// Half the length of a straight, which runs from z = -60 to 60 and hands over to the bends
    /// there.
    /// </summary>
    internal const float StraightHalf = 60f;
    /// <summary>
    /// Serves twice: the bends' radius and each straight's distance from x = 0. Being one value, it
    /// makes the bends end exactly on the straights; a lap along the centre line is 240 + 2π × 30 ≈
    /// 428 units.
    /// </summary>
    internal const float BendRadius = 30f;
    internal const float RoadWidth = 9f;

    static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.72f);

    public static void Build(Scene scene)
    {
        RenderSettings.Skybox = Material.Sky("Drive Sky", new Color(0.22f, 0.45f, 0.82f), new Color(0.78f, 0.86f, 0.95f), new Color(0.32f, 0.34f, 0.3f));
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogStartDistance = 80;
        RenderSettings.FogEndDistance = 380;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        Ground(scene);
        Loop(scene);
        Ramp(scene);
        Buildings(scene);
        // Starts on the west straight, 2.2 east of its centre line: about the middle of a lane, as
        // half the road is 4.5 wide. The small height sets it down just above the ground instead
        // of inside it.
        var bus = Bus(scene, new Vector3(-BendRadius + 2.2f, 0.05f, -20f));
        // Half the road width plus 2 puts the sign 2 units outside the road's edge, at x = -36.5;
        // Stop 2 mirrors this on the east side at 36.5.
        RaceProps.StopSign(scene, "Stop 1", new Vector3(-BendRadius - RoadWidth / 2 - 2, 0, 30), new Color(0.95f, 0.25f, 0.2f));
        RaceProps.StopSign(scene, "Stop 2", new Vector3(BendRadius + RoadWidth / 2 + 2, 0, -35), new Color(0.2f, 0.5f, 1f));
        Cameras(scene, bus.Transform);
        // The null-forgiving mark relies on the chassis prefab having put a VehicleController on
        // the bus's root object.
        Controls(scene, bus.GetComponent<VehicleController>()!);
    }

    internal static void Ground(Scene scene)
    {
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(130, 130) };
        var ground = Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(200, 1, 200), grass);
        ground.IsStatic = true;
        // The visible plane gets no collider; this invisible box carries the vehicles. It is 1
        // thick and centred at -0.5, so its top is at y = 0, level with the plane. Moving one
        // without the other would make the bus float or sink.
        var floor = scene.CreateObject("Ground Collider");
        floor.Tag = Tags.Road;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    /// <summary>Two straights along Z joined by half circles, drawn as flat strips on the field.</summary>
    internal static void Loop(Scene scene)
    {
        // Twelve repeats over a 120-unit straight, so each covers 10 units.
        var road = new Material("Asphalt", Color.White) { MainTexture = ProceduralTexture.Road(2), MainTextureScale = new Vector2(1, 12) };
        var bend = new Material("Bend Asphalt", new Color(0.3f, 0.3f, 0.32f));
        var roads = scene.CreateObject("Road Loop");
        foreach (var x in new[] { -BendRadius, BendRadius })
            Widgets.Solid(scene, "Straight", Mesh.Box, new Vector3(x, 0.01f, 0), new Vector3(RoadWidth, 0.02f, 2 * StraightHalf), road, roads).IsStatic = true;
        // Each half circle is cut into 18 straight pieces of 10° each; fewer would make the bend
        // visibly angular.
        const int pieces = 18;
        foreach (var end in new[] { 1f, -1f })
            for (var i = 0; i < pieces; i++)
            {
                // The angle at the middle of piece i: 5°, 15° and so on up to 175°, measured from
                // the west straight round to the east one.
                var a = MathF.PI * (i + 0.5f) / pieces;
                // At angle 0 this gives the end of the west straight and at π that of the east
                // one; `end` mirrors the arc to the south. Piece 0 in the north lies at x ≈ -29.9,
                // z ≈ 62.6. The height is 0.002 above the straights', so overlapping tops do not
                // flicker.
                var centre = new Vector3(-MathF.Cos(a) * BendRadius, 0.012f, end * (StraightHalf + MathF.Sin(a) * BendRadius));
                // The arc per piece is π × 30 / 18 ≈ 5.24; the extra 0.6 makes neighbours overlap
                // along the centre line and narrows the wedges that open towards the outer edge.
                var length = MathF.PI * BendRadius / pieces + 0.6f;
                var piece = Widgets.Solid(scene, "Bend", Mesh.Box, centre, new Vector3(RoadWidth, 0.02f, length), bend, roads);
                // Turns the strip's long Z side along the circle's tangent. The southern arc is a
                // mirror image, so its angle changes sign.
                piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, end * a);
                piece.IsStatic = true;
            }
    }

    /// <summary>Up, along and down again across the east straight: 6° slopes to a 1.5 m deck.</summary>
    static void Ramp(Scene scene)
    {
        var concrete = new Material("Ramp", new Color(0.72f, 0.7f, 0.66f));
        var ramp = scene.CreateObject("Ramp");
        const float slope = 6f * Angles.Deg2Rad;
        const float deck = 1.5f;
        // For a rise of 1.5 at 6° the slope covers about 14.27 along the ground and is about 14.35
        // long on its surface: the first places the pieces, the second sizes them.
        var run = deck / MathF.Tan(slope);
        var length = deck / MathF.Sin(slope);
        // Positions are box centres, so half the 0.5 thickness is taken off to bring the top to
        // 1.5. The deck reaches from z = -8 to 8, where the slopes join.
        Piece("Ramp Deck", new Vector3(BendRadius, deck - 0.25f, 0), new Vector3(RoadWidth, 0.5f, 16), 0);
        // Lowering the centre by 0.25 × cos 6° puts the middle of the tilted top face at half the
        // deck's height, so the surface climbs from the ground to the deck without a step. A
        // negative turn about X raises the +Z end; the piece on the other side uses the opposite
        // sign.
        Piece("Ramp Up", new Vector3(BendRadius, deck / 2 - 0.25f * MathF.Cos(slope), -8 - run / 2), new Vector3(RoadWidth, 0.5f, length), -slope);
        Piece("Ramp Down", new Vector3(BendRadius, deck / 2 - 0.25f * MathF.Cos(slope), 8 + run / 2), new Vector3(RoadWidth, 0.5f, length), slope);

        void Piece(string name, Vector3 at, Vector3 size, float tilt)
        {
            var r = Widgets.Solid(scene, name, Mesh.Box, at, size, concrete, ramp);
            r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
            r.IsStatic = true;
            // The collider carries the size itself, so the box is not scaled twice.
            var o = scene.CreateObject(name + " Collider", ramp);
            o.Tag = Tags.Road;
            o.Transform.Position = at;
            o.Transform.Rotation = r.Transform.Rotation;
            o.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>
    /// Each house's Y is half its height, which stands it on the ground; keep that when adding one.
    /// The present ones leave at least 10 units of field between wall and road edge.
    /// </summary>
    internal static void Buildings(Scene scene)
    {
        var facade = new Material("Facade", Color.White) { MainTexture = ProceduralTexture.Facade(4, 6) };
        var block = new Material("Block", new Color(0.78f, 0.62f, 0.5f));
        (Vector3 At, Vector3 Size, Material Look)[] houses =
        [
            (new(-52, 7, 10), new(12, 14, 18), facade), (new(-52, 5, -30), new(10, 10, 14), block),
            (new(0, 6, 20), new(14, 12, 24), facade), (new(0, 4, -30), new(16, 8, 14), block),
            (new(52, 9, -10), new(12, 18, 14), facade), (new(54, 5, 40), new(10, 10, 10), block),
            (new(-20, 5, 110), new(18, 10, 10), facade), (new(25, 6, -110), new(20, 12, 10), facade),
        ];
        var town = scene.CreateObject("Town");
        foreach (var (at, size, look) in houses)
        {
            var r = Widgets.Solid(scene, "Building", Mesh.Box, at, size, look, town);
            r.IsStatic = true;
            // Keeps its default size, unlike the ramp's colliders, because here it sits on the
            // scaled building itself and takes its extent from that scale.
            r.SceneObject.AddComponent<BoxCollider>();
        }
    }

    /// <summary>A 12 m city bus of boxes on four wheels: the player's bus without its route parts.</summary>
    internal static SceneObject Bus(Scene scene, Vector3 at) => PlayerBusPrefab.Chassis(scene, at);

    static void Cameras(Scene scene, Transform bus)
    {
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 58;
        // Lies beyond the fog's end at 380, so objects have faded out completely before the clip
        // plane cuts them off.
        camera.FarClipPlane = 500;
        var chase = main.AddComponent<ChaseCamera>();
        chase.Target = bus;
        // Comes after Target is set, since the camera needs the bus to jump to; it then starts in
        // place instead of travelling there in the first frames.
        chase.Snap();

        MinimapPrefab.Build(scene, bus);
    }

    static void Controls(Scene scene, VehicleController vehicle)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        // The labels are children of this panel, so their anchors and offsets count from its edges
        // and they move along with it.
        var hud = Widgets.Panel(canvas, "Speed Panel", new Vector2(0, 0), new Vector2(20, 20), new Vector2(230, 74), Dark, corner: 14);
        var speed = Widgets.Text(hud.SceneObject, "Speed", "0 km/h", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(150, 60), 34, Color.White, TextAnchor.MiddleLeft);
        var gear = Widgets.Text(hud.SceneObject, "Gear", "1", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(50, 60), 34, new Color(1f, 0.75f, 0.2f), TextAnchor.MiddleRight);
        var readout = canvas.AddComponent<SpeedReadout>();
        readout.Vehicle = vehicle;
        readout.Speed = speed;
        readout.Gear = gear;
        Widgets.Text(canvas, "Keys", "Arrows or WASD drive · Space handbrake · C camera", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(700, 34), 22,
            new Color(1f, 1f, 1f, 0.85f));

        // A thin frame round the inset map, drawn over its edges.
        var frame = new Color(0.95f, 0.95f, 0.95f, 0.9f);
        // Fractions of a 1280 × 720 canvas: the frame's inside starts at about (1005, 25) and
        // measures about 250 × 238. They are written here, not read from the map, so moving the
        // inset means changing them too.
        const float x0 = 0.785f * 1280, y0 = 0.035f * 720, w = 0.195f * 1280, h = 0.33f * 720;
        // Four separate bars leave the middle open for the map. This one and the bottom bar are 6
        // wider than the map to close the corners. With RaycastTarget off the frame does not take
        // pointer presses.
        Widgets.Panel(canvas, "Map Frame Top", Vector2.Zero, new Vector2(x0 - 3, y0 - 3), new Vector2(w + 6, 3), frame).RaycastTarget = false;
        Widgets.Panel(canvas, "Map Frame Bottom", Vector2.Zero, new Vector2(x0 - 3, y0 + h), new Vector2(w + 6, 3), frame).RaycastTarget = false;
        Widgets.Panel(canvas, "Map Frame Left", Vector2.Zero, new Vector2(x0 - 3, y0), new Vector2(3, h), frame).RaycastTarget = false;
        Widgets.Panel(canvas, "Map Frame Right", Vector2.Zero, new Vector2(x0 + w, y0), new Vector2(3, h), frame).RaycastTarget = false;

        var controls = scene.CreateObject("MobileDriveControls", canvas);
        // Fills the canvas, so the corner anchors of the pedals below mean the screen's corners.
        controls.AddComponent<RectTransform>().Stretch();
        var set = controls.AddComponent<MobileButtonSet>();
        set.Vehicle = vehicle;
        // With the brake 180 from the right edge and this pedal ending at 40 + 120 = 160, a gap of
        // 20 separates them.
        set.Accelerator = Pedal(controls, "GasBtn", "GAS", VehicleControlKind.Accelerator, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 170),
            new Color(0.15f, 0.65f, 0.3f, 0.85f));
        set.Brake = Pedal(controls, "BrakeBtn", "BRAKE", VehicleControlKind.Brake, new Vector2(1, 1), new Vector2(-180, -40), new Vector2(130, 120),
            new Color(0.8f, 0.2f, 0.18f, 0.85f));
        // The steering wheel below has the same corner and offset as this button, so the two ways
        // of steering share one place on the screen.
        set.Left = Pedal(controls, "LeftBtn", "<", VehicleControlKind.SteerLeft, new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120),
            new Color(0.15f, 0.4f, 0.85f, 0.85f));
        set.Right = Pedal(controls, "RightBtn", ">", VehicleControlKind.SteerRight, new Vector2(0, 1), new Vector2(180, -40), new Vector2(120, 120),
            new Color(0.15f, 0.4f, 0.85f, 0.85f));

        (set.SteeringWheel, set.SteeringWheelMark) = Widgets.SteeringWheel(controls, new Vector2(0, 1), new Vector2(40, -40));
    }

    /// <summary>
    /// Makes a coloured panel with a caption and the control component that says which input it
    /// stands for. It is returned because MobileButtonSet needs the reference; creating the pedal
    /// does not register it there.
    /// </summary>
    static VehicleUIController Pedal(SceneObject parent, string name, string caption, VehicleControlKind kind, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Widgets.Panel(parent, name, anchor, position, size, color, corner: 16);
        var text = Widgets.Text(image.SceneObject, "Text", caption, Vector2.Zero, Vector2.Zero, Vector2.Zero, 28, Color.White);
        text.SceneObject.GetComponent<RectTransform>()!.Stretch(4);
        var control = image.SceneObject.AddComponent<VehicleUIController>();
        control.Kind = kind;
        return control;
    }
}
