using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Prefabs;
using Busline.Game.Route;

namespace Busline.Game.Content.Modes.Career;

/// <summary>
/// The career places in the city: the tow zones with the broken bus and the depot, the fuel pump, the race start
/// gantry, the wrong-way lanes and the broken-bus notice volumes, and the camera moves that show them. Each place's
/// mark (the trigger the bus reacts to, with its painted zone) is what the route lists; its scenery stays when the mark
/// is retired.
/// </summary>
internal sealed class CareerProps(Scene scene, CityLayout city)
{
    /// <summary>A tow zone is longer than the bus, so that a bus brought to rest anywhere in it is in it.</summary>
    public const float TowZoneLength = 16f;

    static readonly Color TowOrange = new(1f, 0.55f, 0.1f);
    static readonly Color FuelGreen = new(0.2f, 0.8f, 0.35f);
    static readonly Color RaceYellow = new(1f, 0.85f, 0.15f);

    readonly Material steel = new("Career Steel", new Color(0.55f, 0.57f, 0.6f));
    readonly Material white = new("Career White", new Color(0.95f, 0.95f, 0.95f));
    readonly Material black = new("Career Black", new Color(0.08f, 0.08f, 0.1f));

    /// <summary>From the lane's middle to where a broken bus stands at the kerb.</summary>
    float KerbSide => city.RoadWidth / 2 - city.LaneOffset + 1.2f;

    SceneObject Root(string name, LanePlace at)
    {
        var root = scene.CreateObject(name);
        root.Transform.SetPositionAndRotation(at.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.Heading * Angles.Deg2Rad));
        return root;
    }

    /// <summary>The trigger the bus reacts to, with its zone painted on the lane and its map icon.</summary>
    SceneObject Mark(SceneObject root, string name, string tag, Color color, Vector3 size)
    {
        var mark = scene.CreateObject(name, root);
        mark.Tag = tag;
        var trigger = mark.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0, size.Y / 2, 0);
        var paint = new Material(name + " Zone", new Color(color.R, color.G, color.B, 0.35f), MaterialShader.Unlit);
        var edge = new Material(name + " Edge", color, MaterialShader.Unlit);
        Widgets.Solid(scene, "Zone", Mesh.Box, new Vector3(0, 0.03f, 0), new Vector3(size.X - 1, 0.02f, size.Z), paint, mark);
        foreach (var z in new[] { -size.Z / 2, size.Z / 2 })
            Widgets.Solid(scene, "Line", Mesh.Box, new Vector3(0, 0.035f, z), new Vector3(size.X - 1, 0.02f, 0.25f), edge, mark);
        foreach (var x in new[] { -(size.X - 1) / 2, (size.X - 1) / 2 })
            Widgets.Solid(scene, "Side", Mesh.Box, new Vector3(x, 0.035f, 0), new Vector3(0.25f, 0.02f, size.Z), edge, mark);
        var item = mark.AddComponent<MinimapItem>();
        item.Color = color;
        item.Size = 9;
        return mark;
    }

    /// <summary>The pump and the race start advance the route by their stop number, as a stop does.</summary>
    static void Numbered(SceneObject mark) => mark.AddComponent<busstop>().pickPassengers = true;

    MeshRenderer Part(string name, Mesh mesh, Vector3 at, Vector3 scale, Material material, SceneObject parent, bool still = true)
    {
        var r = Widgets.Solid(scene, name, mesh, at, scale, material, parent);
        r.IsStatic = still;
        return r;
    }

    public SceneObject TowZone(LanePlace at, bool pick)
    {
        var root = Root(pick ? "Tow Pick-up" : "Tow Depot", at);
        var mark = Mark(root, pick ? "TowZone" : "DropZone", pick ? CareerLevel.PickTowTag : CareerLevel.DropTowTag, TowOrange, new Vector3(7f, 4f, TowZoneLength));
        // Chevrons down the zone, pointing the way the bus is to stand.
        var paint = new Material("Tow Chevron", TowOrange, MaterialShader.Unlit);
        foreach (var z in new[] { -4f, 0f, 4f })
            foreach (var side in new[] { -1f, 1f })
            {
                var chevron = Widgets.Solid(scene, "Chevron", Mesh.Box, new Vector3(side * 0.9f, 0.04f, z), new Vector3(2.2f, 0.02f, 0.35f), paint, mark);
                chevron.Transform.LocalEulerAngles = new Vector3(0, side * 35f, 0);
            }
        if (!pick) Depot(root);
        return mark;
    }

    /// <summary>The depot the broken bus is left at: a low shed behind a fence at the kerb, with its sign.</summary>
    void Depot(SceneObject root)
    {
        var shed = new Material("Depot Shed", new Color(0.62f, 0.6f, 0.55f));
        var sign = new Material("Depot Sign", TowOrange);
        var x = KerbSide + 5.5f;
        Part("Depot Shed", Mesh.Box, new Vector3(x + 2f, 2.5f, 0), new Vector3(5f, 5f, 18f), shed, root);
        Part("Depot Roof", Mesh.Box, new Vector3(x + 2f, 5.1f, 0), new Vector3(5.6f, 0.25f, 18.6f), steel, root);
        Part("Depot Sign", Mesh.Box, new Vector3(x - 0.55f, 3.9f, 0), new Vector3(0.12f, 1.1f, 7f), sign, root);
        Part("Depot Sign Band", Mesh.Box, new Vector3(x - 0.62f, 3.9f, 0), new Vector3(0.04f, 0.25f, 6.4f), white, root);
        foreach (var z in new[] { -9f, 9f })
            Part("Fence Post", Mesh.Box, new Vector3(KerbSide + 2.5f, 0.7f, z), new Vector3(0.12f, 1.4f, 0.12f), steel, root);
        Part("Fence Rail", Mesh.Box, new Vector3(KerbSide + 2.5f, 1.2f, 0), new Vector3(0.06f, 0.1f, 18f), steel, root);
    }

    /// <summary>
    /// The broken-down bus at the kerb beside the tow zone: grey, bonnet open at the back, hazard lights on, a warning
    /// triangle behind it. Scenery only: the player's bus stands beside it, never against it.
    /// </summary>
    public SceneObject BrokenBus(LanePlace at)
    {
        var grey = new Material("Stranded Bus", new Color(0.6f, 0.6f, 0.62f));
        var glass = new Material("Stranded Glass", new Color(0.16f, 0.18f, 0.22f));
        var amber = new Material("Hazard Light", new Color(1f, 0.6f, 0.05f), MaterialShader.Unlit);
        var red = new Material("Warning Triangle", new Color(0.9f, 0.15f, 0.1f), MaterialShader.Unlit);
        var bus = scene.CreateObject("Towbus_model");
        bus.Transform.SetPositionAndRotation(at.Position + at.Right * KerbSide + new Vector3(0, 0.15f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.Heading * Angles.Deg2Rad));
        Widgets.Solid(scene, "Body", Mesh.Box, new Vector3(0, 1.35f, 0), new Vector3(2.5f, 1.7f, 11.8f), grey, bus);
        Widgets.Solid(scene, "Glass", Mesh.Box, new Vector3(0, 2.55f, 0.2f), new Vector3(2.52f, 0.9f, 11.2f), glass, bus);
        Widgets.Solid(scene, "Roof", Mesh.Box, new Vector3(0, 3.15f, 0), new Vector3(2.5f, 0.3f, 11.8f), grey, bus);
        // The engine cover at the back stands open.
        var cover = Widgets.Solid(scene, "Engine Cover", Mesh.Box, new Vector3(0, 2.1f, -6.2f), new Vector3(2.1f, 1.1f, 0.08f), grey, bus);
        cover.Transform.LocalEulerAngles = new Vector3(-50, 0, 0);
        foreach (var (x, z) in new[] { (-1.1f, 3.8f), (1.1f, 3.8f), (-1.1f, -3.6f), (1.1f, -3.6f) })
            Widgets.Solid(scene, "Wheel", Mesh.Cylinder, new Vector3(x, 0.45f, z), new Vector3(0.95f, 0.16f, 0.95f), black, bus).Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        foreach (var (x, z) in new[] { (-1.15f, 5.92f), (1.15f, 5.92f), (-1.15f, -5.92f), (1.15f, -5.92f) })
            Widgets.Solid(scene, "Hazard", Mesh.Box, new Vector3(x, 0.9f, z), new Vector3(0.3f, 0.2f, 0.05f), amber, bus);
        var triangle = Widgets.Solid(scene, "Warning Triangle", Mesh.Box, new Vector3(0, 0.45f, -10f), new Vector3(0.7f, 0.7f, 0.04f), red, bus);
        triangle.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        return bus;
    }

    /// <summary>The pump volume across the lane and the filling station at the kerb where the bus comes to stand.</summary>
    public SceneObject FuelPump(LanePlace at)
    {
        var root = Root("Fuel Station", at);
        var mark = Mark(root, "FuelPump", CareerLevel.FuelPumpTag, FuelGreen, new Vector3(BusStopPrefab.MarkWidth, 4f, BusStopPrefab.MarkLength));
        Numbered(mark);
        var body = new Material("Pump Body", new Color(0.15f, 0.62f, 0.3f));
        var canopy = new Material("Station Canopy", new Color(0.92f, 0.92f, 0.9f));
        var x = KerbSide + 0.6f;
        // Caught at the mark, the bus stands about its own length back: the pump is beside its middle.
        var z = -BusStopPrefab.DoorBack;
        Part("Island", Mesh.Box, new Vector3(x, 0.1f, z), new Vector3(1.6f, 0.2f, 6f), white, root);
        Part("Pump", Mesh.Box, new Vector3(x, 1.0f, z), new Vector3(0.8f, 1.8f, 1.1f), body, root);
        Part("Pump Face", Mesh.Box, new Vector3(x - 0.42f, 1.35f, z), new Vector3(0.04f, 0.5f, 0.7f), black, root);
        Part("Hose", Mesh.Box, new Vector3(x - 0.5f, 0.9f, z + 0.45f), new Vector3(0.08f, 1.0f, 0.08f), black, root);
        foreach (var dz in new[] { -2.6f, 2.6f })
            Part("Canopy Post", Mesh.Box, new Vector3(x + 0.4f, 2.6f, z + dz), new Vector3(0.25f, 5.2f, 0.25f), steel, root);
        Part("Canopy", Mesh.Box, new Vector3(x - 1.2f, 5.3f, z), new Vector3(6f, 0.4f, 7.5f), canopy, root);
        Part("Canopy Band", Mesh.Box, new Vector3(x - 1.2f, 5.3f, z), new Vector3(6.05f, 0.2f, 7.55f), body, root);
        return mark;
    }

    /// <summary>The race start volume and a chequered gantry over the road.</summary>
    public SceneObject RaceStart(LanePlace at)
    {
        var root = Root("Traffic Race Start", at);
        var mark = Mark(root, "TrafficRaceStart", CareerLevel.RaceStartTag, RaceYellow, new Vector3(BusStopPrefab.MarkWidth, 4f, BusStopPrefab.MarkLength));
        Numbered(mark);
        // The gantry spans the whole road, whose middle is a lane's offset to the left.
        var centre = -city.LaneOffset;
        var half = city.RoadWidth / 2 + 0.6f;
        foreach (var side in new[] { -1f, 1f })
            Part("Gantry Post", Mesh.Box, new Vector3(centre + side * half, 3.2f, 0), new Vector3(0.35f, 6.4f, 0.35f), steel, root);
        const int squares = 12;
        var width = 2 * half / squares;
        for (var i = 0; i < squares; i++)
            for (var row = 0; row < 2; row++)
                Part("Chequer", Mesh.Box, new Vector3(centre - half + width * (i + 0.5f), 5.9f + row * 0.5f, 0), new Vector3(width, 0.5f, 0.12f), (i + row) % 2 == 0 ? white : black, root);
        return mark;
    }

    /// <summary>The oncoming lane beside a place: a bus standing there is the wrong way round for a tow.</summary>
    public void WrongWay(LanePlace at, float length)
    {
        var lane = city.RoadWidth / 2 - 0.6f;
        var zone = scene.CreateObject("Wrong Way");
        zone.Tag = CareerLevel.WrongWayTag;
        zone.Transform.SetPositionAndRotation(at.Position - at.Right * 2 * city.LaneOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.Heading * Angles.Deg2Rad));
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(lane, 4, length);
        box.Center = new Vector3(0, 2, 0);
        var paint = new Material("Wrong Way Lane", new Color(0.9f, 0.15f, 0.1f, 0.22f), MaterialShader.Unlit);
        Part("Wrong Way Paint", Mesh.Box, new Vector3(0, 0.03f, 0), new Vector3(lane - 0.6f, 0.02f, length), paint, zone);
        // No-entry signs at both ends, facing a bus that would drive into the lane the wrong way.
        var red = new Material("No Entry", new Color(0.85f, 0.1f, 0.08f));
        foreach (var end in new[] { -1f, 1f })
        {
            var z = end * length / 2;
            var x = -lane / 2 - 0.8f;
            Part("Sign Pole", Mesh.Cylinder, new Vector3(x, 1.1f, z), new Vector3(0.1f, 1.1f, 0.1f), steel, zone);
            var disc = Part("No Entry Disc", Mesh.Cylinder, new Vector3(x, 2.6f, z), new Vector3(0.9f, 0.05f, 0.9f), red, zone);
            disc.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            Part("No Entry Bar", Mesh.Box, new Vector3(x, 2.6f, z + end * 0.06f), new Vector3(0.6f, 0.15f, 0.02f), white, zone);
        }
    }

    /// <summary>The stretch of street where the player hears of the broken-down bus ahead, with a warning sign at its start.</summary>
    public void BrokenBusNotice(LanePlace at, float length)
    {
        var zone = scene.CreateObject("Broken Bus Notice");
        zone.Tag = CareerLevel.BrokenBusTag;
        var centreLine = at.Position - at.Right * city.LaneOffset;
        zone.Transform.SetPositionAndRotation(centreLine, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.Heading * Angles.Deg2Rad));
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(city.RoadWidth, 4, length);
        box.Center = new Vector3(0, 2, 0);
        var amber = new Material("Warning Sign", new Color(1f, 0.7f, 0.1f));
        var x = city.RoadWidth / 2 + 1f;
        var z = -length / 2;
        Part("Sign Pole", Mesh.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.1f, 1.2f, 0.1f), steel, zone);
        var sign = Part("Warning Sign", Mesh.Box, new Vector3(x, 2.9f, z), new Vector3(1.1f, 1.1f, 0.06f), amber, zone);
        sign.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Part("Warning Mark", Mesh.Box, new Vector3(x, 2.95f, z - 0.05f), new Vector3(0.14f, 0.6f, 0.02f), black, zone);
    }

    /// <summary>The camera's move while the tank fills: a slow glide past the pump and the bus standing at it.</summary>
    public AnimationClip PumpView(LanePlace at)
    {
        // Down the lane ahead, looking back at the bus's front with the pump at the kerb beside it: in the street, clear of
        // the buildings whatever stands along it.
        var bus = at.Position - at.Direction * (BusStopPrefab.MarkLength / 2 + 6f) + new Vector3(0, 1.5f, 0);
        var pump = at.Position - at.Direction * BusStopPrefab.DoorBack + at.Right * (KerbSide + 0.6f) + new Vector3(0, 1f, 0);
        var between = (bus + pump) / 2;
        var from = bus + at.Direction * 17f - at.Right * 1.5f + new Vector3(0, 9f, 0);
        var to = bus + at.Direction * 12f + at.Right * 0.5f + new Vector3(0, 7.5f, 0);
        return new AnimationClip().Key(0, from, Looking(from, between)).Key(2.2f, to, Looking(to, between));
    }

    /// <summary>
    /// The objective's fly-past, as long as the presentation: from high over the route's marks down to behind the
    /// bus, where the chase camera takes over.
    /// </summary>
    public AnimationClip Overview(List<SceneObject> marks, SceneObject bus)
    {
        var middle = Vector3.Zero;
        foreach (var m in marks) middle += m.Transform.Position;
        middle /= Math.Max(1, marks.Count);
        var start = bus.Transform.Position;
        var forward = bus.Transform.Forward;
        var high = middle + new Vector3(0, 120f, 0) - Vector3.Normalize(middle - start + forward) * 90f;
        var low = start - forward * 30f + new Vector3(0, 22f, 0);
        var behind = start - forward * 14f + new Vector3(0, 4.6f, 0);
        var ahead = start + forward * 8f + new Vector3(0, 1.6f, 0);
        return new AnimationClip()
            .Key(0, high, Looking(high, middle))
            .Key(5.5f, low, Looking(low, start))
            .Key(8.5f, behind, Looking(behind, ahead));
    }

    static Quaternion Looking(Vector3 from, Vector3 at) => Angles.LookRotation(Vector3.Normalize(at - from), Vector3.UnitY);
}
