using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Audio;
using Busline.Engine.Cameras;
using Busline.Engine.Flight;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content.Prefabs;

/// <summary>
/// The player's bus: a 12 m city bus of boxes on four wheels with two doors on the right, seats and passengers inside
/// behind tinted glass, folding wings, jet flames, a tow hook and a towed bus, the walkers' waypoints and route volumes,
/// the stop and return views, confetti, the guidance arrow and the map arrow, driven by its <see cref="GameController"/>.
/// Local axes: X right (the door side), Y up, Z forward; the origin is on the ground under the middle of the bus.
/// </summary>
public static class PlayerBusPrefab
{
    public const int VehicleLayer = 8;
    public const int SeatCount = 12;

    /// <summary>Middles of the two door openings along the bus: boarding at the front, alighting in the middle.</summary>
    public const float FrontDoorZ = 4.0f;
    public const float MiddleDoorZ = -1.0f;
    const float DoorWidth = 1.4f;

    /// <summary>The walkers' way in (0 to 2, then the aisle) and out (6 inside, 7 to 9 out through the middle door).</summary>
    public static readonly Vector3[] WayPoints =
    [
        new(2.3f, 0, FrontDoorZ), new(1.0f, 0, FrontDoorZ), new(0.1f, 0, FrontDoorZ - 0.4f),
        new(0, 0, 2.0f), new(0, 0, 0.5f), new(0, 0, 0f),
        new(0, 0, -2.8f), new(0.2f, 0, MiddleDoorZ), new(1.2f, 0, MiddleDoorZ), new(3.0f, 0, MiddleDoorZ), new(5.0f, 0, MiddleDoorZ - 0.2f),
    ];

    /// <summary>The named volumes walkers react to, at the waypoints they stand on.</summary>
    static readonly (string Name, int At)[] RouteVolumes = [(ObjectNames.Point1, 0), (ObjectNames.Entrance, 1), (ObjectNames.Point2, 2), (ObjectNames.Point3, 7), (ObjectNames.Exit, 8), (ObjectNames.Point4, 9)];

    static readonly (float X, float Z)[] Seats =
    [
        (-0.7f, 2.4f), (-0.7f, 1.2f), (-0.7f, 0f), (-0.7f, -1.2f), (-0.7f, -2.4f), (-0.7f, -3.6f), (-0.7f, -4.8f),
        (0.7f, 1.8f), (0.7f, 0.6f), (0.7f, -2.4f), (0.7f, -3.6f), (0.7f, -4.8f),
    ];

    /// <summary>
    /// Builds the bus at <paramref name="position"/> facing <paramref name="headingDegrees"/>. With a level it is wired
    /// to it (the controller's references, flames, hook, flight); with a camera object the stop views and the door sound
    /// go through that camera, which should carry the level's <see cref="ChaseCamera"/> and <see cref="FollowCamera"/>.
    /// The first <paramref name="seated"/> seats start taken.
    /// </summary>
    public static SceneObject Build(Scene scene, Vector3 position, float headingDegrees, InGameManagerScript? level = null, SceneObject? busCamera = null,
        int seated = 0)
    {
        var bus = Chassis(scene, position);
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * Angles.Deg2Rad);
        var model = bus.FindChild("Model")!;
        var controller = bus.AddComponent<GameController>();
        var animator = bus.AddComponent<Animator>();
        controller.Anim = animator;

        Doors(scene, model);
        controller.passengers = Interior(scene, model, seated);
        var (wings, leftFlame, rightFlame) = WingsAndFlames(scene, model);
        controller.Wings = wings;
        var hook = TowHook(scene, model);
        controller._Towbus = TowedBus(scene, bus);
        Walkways(scene, bus);
        controller.BusstopCamera = View(scene, bus, "BusstopCamera", new Vector3(9.5f, 3.6f, -3.5f), new Vector3(2.2f, 1.0f, FrontDoorZ + 0.5f)).SceneObject;
        controller.camCurrentPosition = View(scene, bus, "Chase Return Point", new Vector3(0, 4.6f, -14f), new Vector3(0, 1.6f, 8f));
        controller.PickPoints = GroundMark(scene, bus, "PickPoints", new Vector3(2.6f, 0.03f, FrontDoorZ), new Color(0.2f, 0.85f, 0.35f, 0.8f));
        controller.dropPoint = GroundMark(scene, bus, "dropPoint", new Vector3(2.6f, 0.03f, MiddleDoorZ), new Color(0.95f, 0.35f, 0.2f, 0.8f));
        controller.ConfettiCelebration = Confetti(scene, bus);
        GuidanceArrow(scene, bus);

        var flight = bus.AddComponent<FlightController>();
        flight.Enabled = false;
        var flightInput = bus.AddComponent<FlightInput>();
        flightInput.Enabled = false;

        if (busCamera != null) UseCamera(controller, busCamera);
        if (level != null)
        {
            controller.GameManagerScript = level;
            level.gamescript = controller;
            level.bus ??= bus;
            level.vehicle_controller = bus.GetComponent<VehicleController>();
            level.chasecamera_configscript = bus.GetComponent<ChaseCameraConfig>();
            level.flightscript = flight;
            level.playerscript = flightInput;
            level.LeftFlame = leftFlame;
            level.RightFlame = rightFlame;
            level.hook_model = hook;
        }
        return bus;
    }

    /// <summary>The stop views glide through the camera's follow camera, and the doors sound from it.</summary>
    internal static void UseCamera(GameController controller, SceneObject camera)
    {
        controller.BusCamera = camera;
        if (camera.GetComponent<FollowCamera>() is null) camera.AddComponent<FollowCamera>().Enabled = false;
        if (camera.GetComponent<AudioSource>() is null)
        {
            var sound = camera.AddComponent<AudioSource>();
            sound.Clip = GeneratedClips.DoorChime;
            sound.Volume = 0.8f;
        }
    }

    /// <summary>
    /// The drivable bus alone: body, wheels, views, vehicle controller, chase settings and map arrow, tagged "Player".
    /// The first child holds the wheel colliders, so a take-off can lift the bus off them.
    /// </summary>
    internal static SceneObject Chassis(Scene scene, Vector3 at)
    {
        var bus = scene.CreateObject("Bus");
        bus.Tag = Tags.Player;
        bus.Layer = VehicleLayer;
        bus.Transform.Position = at;
        bus.AddComponent<RigidBody>();
        var wheels = scene.CreateObject("Wheels", bus);
        wheels.Layer = VehicleLayer;
        var shell = scene.CreateObject("Body Collider", bus);
        shell.Layer = VehicleLayer;
        shell.Transform.LocalPosition = new Vector3(0, 1.95f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);

        var paint = new Material("Bus Paint", BusBodies.CityYellow.Paint);
        var glass = new Material("Bus Glass", new Color(0.12f, 0.16f, 0.22f, 0.55f));
        var trim = new Material("Bus Trim", new Color(0.2f, 0.2f, 0.22f));
        var floor = new Material("Bus Floor", new Color(0.3f, 0.3f, 0.33f));
        var model = scene.CreateObject("Model", bus);

        // A hollow shell: floor, walls up to the sills, glass above, roof. The right side has two door openings.
        Widgets.Solid(scene, "Floor", Mesh.Box, new Vector3(0, 0.55f, 0), new Vector3(2.5f, 0.2f, 12f), paint, model);
        Widgets.Solid(scene, "Aisle", Mesh.Box, new Vector3(0, 0.66f, 0), new Vector3(2.3f, 0.02f, 11.8f), floor, model);
        Widgets.Solid(scene, "Left Wall", Mesh.Box, new Vector3(-1.2f, 1.15f, 0), new Vector3(0.1f, 1.0f, 12f), paint, model);
        Widgets.Solid(scene, "Left Windows", Mesh.Box, new Vector3(-1.2f, 2.15f, -0.3f), new Vector3(0.1f, 1.0f, 11.4f), glass, model);
        foreach (var (from, to) in RightSideSpans())
        {
            var mid = (from + to) / 2;
            Widgets.Solid(scene, "Right Wall", Mesh.Box, new Vector3(1.2f, 1.15f, mid), new Vector3(0.1f, 1.0f, to - from), paint, model);
            Widgets.Solid(scene, "Right Windows", Mesh.Box, new Vector3(1.2f, 2.15f, mid), new Vector3(0.1f, 1.0f, to - from), glass, model);
        }
        foreach (var x in new[] { -1.2f, 1.2f })
            Widgets.Solid(scene, "Front Pillar", Mesh.Box, new Vector3(x, 2.15f, 5.85f), new Vector3(0.12f, 1.0f, 0.3f), paint, model);
        Widgets.Solid(scene, "Front Wall", Mesh.Box, new Vector3(0, 1.15f, 5.95f), new Vector3(2.5f, 1.0f, 0.1f), paint, model);
        Widgets.Solid(scene, "Rear Wall", Mesh.Box, new Vector3(0, 1.15f, -5.95f), new Vector3(2.5f, 1.0f, 0.1f), paint, model);
        Widgets.Solid(scene, "Rear Window", Mesh.Box, new Vector3(0, 2.15f, -5.95f), new Vector3(2.5f, 1.0f, 0.1f), glass, model);
        BusBodies.Fittings(scene, model, "Bus", BusBodies.CityYellow, trim);
        // Wide enough to stand out of the body's walls, so no face of the tyre lies in a wall.
        BusBodies.Wheels(scene, bus, wheels, "Bus", VehicleLayer, tyreWidth: 0.5f);

        var seat = scene.CreateObject("Cockpit View", bus);
        seat.Transform.LocalPosition = new Vector3(-0.6f, 2.3f, 5.0f);
        seat.Transform.LocalEulerAngles = new Vector3(6, 0, 0);
        seat.AddComponent<CameraViewPoint>().Kind = CameraViewKind.Cockpit;
        var wheelView = scene.CreateObject("Wheel View", bus);
        wheelView.Transform.LocalPosition = new Vector3(1.9f, 1.1f, 0.6f);
        wheelView.Transform.LocalEulerAngles = new Vector3(8, 3, 0);
        wheelView.AddComponent<CameraViewPoint>().Kind = CameraViewKind.Wheel;

        bus.AddComponent<VehicleController>().Tuning = VehicleTuning.CityBus;
        var config = bus.AddComponent<ChaseCameraConfig>();
        config.Distance = 14;
        config.Height = 4.6f;
        config.LookAhead = 8;
        var icon = bus.AddComponent<MinimapItem>();
        icon.Shape = MinimapIconShape.Arrow;
        icon.Size = 12;
        icon.Color = new Color(1f, 0.85f, 0.1f);
        return bus;
    }

    /// <summary>The stretches of the right side between and around the two door openings.</summary>
    static IEnumerable<(float From, float To)> RightSideSpans()
    {
        const float half = DoorWidth / 2;
        yield return (-6f, MiddleDoorZ - half);
        yield return (MiddleDoorZ + half, FrontDoorZ - half);
        yield return (FrontDoorZ + half, 6f);
    }

    /// <summary>Two leaves per opening that slide apart, outside the wall, while "doorsopen" is on.</summary>
    static void Doors(Scene scene, SceneObject model)
    {
        var paint = new Material("Door Paint", new Color(0.9f, 0.72f, 0.1f));
        var glass = new Material("Door Glass", new Color(0.14f, 0.2f, 0.28f, 0.6f));
        const float leaf = DoorWidth / 2;
        foreach (var (door, z) in new[] { ("Front Door", FrontDoorZ), ("Middle Door", MiddleDoorZ) })
            foreach (var side in new[] { -1f, 1f })
            {
                var o = scene.CreateObject(door + (side < 0 ? " Rear Leaf" : " Front Leaf"), model);
                var toggle = o.AddComponent<PoseToggle>();
                toggle.Parameter = GameController.DoorsParameter;
                toggle.OffPosition = new Vector3(1.22f, 0, z + side * leaf / 2);
                toggle.OnPosition = new Vector3(1.36f, 0, z + side * (leaf / 2 + leaf - 0.06f));
                toggle.Duration = 0.8f;
                o.Transform.LocalPosition = toggle.OffPosition;
                Widgets.Solid(scene, "Leaf Panel", Mesh.Box, new Vector3(0, 1.15f, 0), new Vector3(0.06f, 1.0f, leaf - 0.02f), paint, o);
                Widgets.Solid(scene, "Leaf Glass", Mesh.Box, new Vector3(0, 2.15f, 0), new Vector3(0.06f, 1.0f, leaf - 0.02f), glass, o);
            }
    }

    /// <summary>Seats along both sides and a passenger figure on each, shown while that seat is taken.</summary>
    static SceneObject[] Interior(Scene scene, SceneObject model, int seated)
    {
        var cushion = new Material("Seat", new Color(0.18f, 0.3f, 0.55f));
        var figures = new SceneObject[Seats.Length];
        for (var i = 0; i < Seats.Length; i++)
        {
            var (x, z) = Seats[i];
            Widgets.Solid(scene, "Seat", Mesh.Box, new Vector3(x, 0.9f, z), new Vector3(0.8f, 0.45f, 0.5f), cushion, model);
            Widgets.Solid(scene, "Seat Back", Mesh.Box, new Vector3(x, 1.45f, z - 0.25f), new Vector3(0.8f, 0.7f, 0.08f), cushion, model);
            var figure = Figures.Seated(scene, "Passenger " + i, i * 5 + 1, model);
            figure.Transform.LocalPosition = new Vector3(x, 1.12f, z);
            figure.SetActive(i < seated);
            figures[i] = figure;
        }
        return figures;
    }

    static (SceneObject Wings, SceneObject Left, SceneObject Right) WingsAndFlames(Scene scene, SceneObject model)
    {
        var skin = new Material("Wing", new Color(0.85f, 0.87f, 0.9f));
        var wings = scene.CreateObject("Wings", model);
        foreach (var side in new[] { -1f, 1f })
        {
            // Folded back along the roof, one above the other; unfolded straight out to the sides from the roof edge.
            var hinge = scene.CreateObject(side < 0 ? "Left Wing" : "Right Wing", wings);
            var toggle = hinge.AddComponent<PoseToggle>();
            toggle.Parameter = "OpenWings";
            toggle.OffPosition = toggle.OnPosition = new Vector3(0, side < 0 ? 3.3f : 3.42f, 1.2f);
            toggle.OffEuler = new Vector3(0, side * 90f, 0);
            toggle.OnEuler = Vector3.Zero;
            toggle.Duration = 1.2f;
            hinge.Transform.LocalPosition = toggle.OffPosition;
            hinge.Transform.LocalEulerAngles = toggle.OffEuler;
            Widgets.Solid(scene, "Wing Panel", Mesh.Box, new Vector3(side * 2.85f, 0, 0), new Vector3(3.2f, 0.08f, 1.8f), skin, hinge);
        }
        var flame = new Material("Jet Flame", new Color(1f, 0.55f, 0.12f), MaterialShader.Unlit);
        var core = new Material("Jet Core", new Color(1f, 0.92f, 0.55f), MaterialShader.Unlit);
        var nozzle = new Material("Jet Nozzle", new Color(0.3f, 0.3f, 0.34f));
        var flames = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.85f : 0.85f;
            Widgets.Solid(scene, "Jet Nozzle", Mesh.Cylinder, new Vector3(x, 1.2f, -6.15f), new Vector3(0.5f, 0.15f, 0.5f), nozzle, model)
                .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            var o = scene.CreateObject(i == 0 ? "LeftFlame" : "RightFlame", model);
            o.Transform.LocalPosition = new Vector3(x, 1.2f, -6.3f);
            o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            Widgets.Solid(scene, "Flame", Mesh.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.42f, 0.9f, 0.42f), flame, o);
            Widgets.Solid(scene, "Flame Core", Mesh.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.22f, 0.55f, 0.22f), core, o);
            o.AddComponent<FlameFlicker>();
            o.SetActive(false);
            flames[i] = o;
        }
        return (wings, flames[0], flames[1]);
    }

    static SceneObject TowHook(Scene scene, SceneObject model)
    {
        var steel = new Material("Hook Steel", new Color(0.45f, 0.45f, 0.48f));
        var hook = scene.CreateObject("TowHook", model);
        Widgets.Solid(scene, "Tow Bar", Mesh.Box, new Vector3(0, 0.6f, -6.9f), new Vector3(0.16f, 0.16f, 1.6f), steel, hook);
        Widgets.Solid(scene, "Hook", Mesh.Box, new Vector3(0, 0.75f, -7.65f), new Vector3(0.5f, 0.3f, 0.12f), steel, hook);
        hook.SetActive(false);
        return hook;
    }

    /// <summary>A broken grey bus hanging on the hook, front lifted, shown while it is towed.</summary>
    static SceneObject TowedBus(Scene scene, SceneObject bus)
    {
        var grey = new Material("Broken Bus", new Color(0.55f, 0.56f, 0.58f));
        var dark = new Material("Broken Glass", new Color(0.15f, 0.17f, 0.2f));
        var tyre = new Material("Broken Tyre", new Color(0.1f, 0.1f, 0.1f));
        var towed = scene.CreateObject("Towed Bus", bus);
        towed.Transform.LocalPosition = new Vector3(0, 0.6f, -14f);
        towed.Transform.LocalEulerAngles = new Vector3(-4, 0, 0);
        Widgets.Solid(scene, "Body", Mesh.Box, new Vector3(0, 1.1f, 0), new Vector3(2.4f, 1.4f, 11.5f), grey, towed);
        Widgets.Solid(scene, "Windows", Mesh.Box, new Vector3(0, 2.2f, 0), new Vector3(2.42f, 0.8f, 11.2f), dark, towed);
        Widgets.Solid(scene, "Roof", Mesh.Box, new Vector3(0, 2.75f, 0), new Vector3(2.4f, 0.3f, 11.5f), grey, towed);
        foreach (var (x, z) in new[] { (-1.05f, 3.5f), (1.05f, 3.5f), (-1.05f, -3.5f), (1.05f, -3.5f) })
            Widgets.Solid(scene, "Wheel", Mesh.Cylinder, new Vector3(x, 0.0f, z), new Vector3(1f, 0.2f, 1f), tyre, towed).Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        towed.SetActive(false);
        return towed;
    }

    /// <summary>
    /// The waypoints walkers follow, and the named volumes at them. The volumes ride on a kinematic body of their own
    /// under the bus, so they never join the bus's own shape and the bus hears none of their overlaps.
    /// </summary>
    static void Walkways(Scene scene, SceneObject bus)
    {
        var group = scene.CreateObject("Bus Way Points", bus);
        var points = new Transform[WayPoints.Length];
        for (var i = 0; i < WayPoints.Length; i++)
        {
            var p = scene.CreateObject("Way Point " + i, group);
            p.Transform.LocalPosition = WayPoints[i];
            points[i] = p.Transform;
        }
        bus.AddComponent<BusPoints>().BusWayPoint = points;

        var volumes = scene.CreateObject("Bus Route Volumes", bus);
        volumes.AddComponent<RigidBody>().IsKinematic = true;
        foreach (var (name, at) in RouteVolumes)
        {
            var v = scene.CreateObject(name, volumes);
            v.Tag = Tags.Volume;
            v.Transform.LocalPosition = WayPoints[at] + new Vector3(0, 1f, 0);
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.9f, 2f, 0.9f);
        }
    }

    static Transform View(Scene scene, SceneObject bus, string name, Vector3 at, Vector3 lookAt)
    {
        var o = scene.CreateObject(name, bus);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Angles.LookRotation(lookAt - at, Vector3.UnitY);
        return o.Transform;
    }

    static SceneObject GroundMark(Scene scene, SceneObject bus, string name, Vector3 at, Color color)
    {
        var mark = Widgets.Solid(scene, name, Mesh.Cylinder, at, new Vector3(1.4f, 0.02f, 1.4f), new Material(name, color, MaterialShader.Unlit), bus).SceneObject;
        mark.SetActive(false);
        return mark;
    }

    static SceneObject Confetti(Scene scene, SceneObject bus)
    {
        var root = scene.CreateObject("ConfettiCelebration", bus);
        root.Transform.LocalPosition = new Vector3(3.5f, 3.6f, FrontDoorZ + 1.5f);
        var burst = root.AddComponent<ConfettiBurst>();
        Color[] colors = [new(1f, 0.25f, 0.3f), new(0.25f, 0.6f, 1f), new(1f, 0.85f, 0.2f), new(0.3f, 0.9f, 0.4f), new(0.85f, 0.4f, 1f)];
        var materials = new Material[colors.Length];
        for (var i = 0; i < colors.Length; i++) materials[i] = new Material("Confetti " + i, colors[i], MaterialShader.Unlit);
        for (var i = 0; i < 30; i++)
            burst.Pieces.Add(Widgets.Solid(scene, "Piece", Mesh.Box, Vector3.Zero, new Vector3(0.16f, 0.02f, 0.1f), materials[i % materials.Length], root).Transform);
        burst.Lay();
        root.SetActive(false);
        return root;
    }

    /// <summary>An arrow floating over the roof that turns toward the next route point and bobs.</summary>
    static void GuidanceArrow(Scene scene, SceneObject bus)
    {
        var holder = scene.CreateObject("Guidance Arrow", bus);
        var look = holder.AddComponent<lookAtDest>();
        look.DstanceFromPoint = 12f;
        var arrow = scene.CreateObject("Arrow Model", holder);
        arrow.Transform.LocalPosition = new Vector3(0, 5.2f, 0);
        var bob = arrow.AddComponent<ArrowController>();
        bob.maxArrowDistance = 1;
        bob.ArrowUpDownDuration = 0.12f;
        var green = new Material("Guide Arrow", new Color(0.2f, 0.95f, 0.35f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Shaft", Mesh.Box, new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0.25f, 1.6f), green, arrow);
        foreach (var side in new[] { -1f, 1f })
        {
            var head = Widgets.Solid(scene, "Head", Mesh.Box, new Vector3(side * 0.38f, 0, 0.55f), new Vector3(0.35f, 0.25f, 1.2f), green, arrow);
            head.Transform.LocalEulerAngles = new Vector3(0, -side * 40f, 0);
        }
    }
}
