using System.Numerics;
using Busline.Engine;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Builds a level's small city from its layout: ground, streets with their junction squares and pavements, rows of
/// buildings behind the pavements, trees and street lights, barriers where a street is closed, the map-edge volumes
/// round the city, and the road graph that the autopilot and the guidance find their way on. Scenery is static and
/// shares a handful of materials, so the renderer draws the whole city in a few instanced calls.
/// </summary>
public sealed class CityBuilder
{
    public const string EdgeName = ObjectNames.Edge;
    public const string BlockedName = ObjectNames.Blocked;
    /// <summary>Tag of the volumes the bus and the walkers react to by name.</summary>
    public const string VolumeTag = Tags.Volume;
    /// <summary>Street furniture (trees, lights, awnings): drawn by the driver's view, left off the inset map.</summary>
    public const int DetailLayer = 20;
    public const string BuildingName = "Building";
    public const string RoofName = "Roof";

    /// <summary>What stands above the ground, the buildings and the street furniture; the streets and squares are not.</summary>
    public static bool IsScenery(SceneObject o) => o.Layer == DetailLayer || o.Name is BuildingName or RoofName;

    /// <summary>How far the level's camera draws trees and lamp posts: past the start of the fog, well short of its end.</summary>
    public const float DetailDrawDistance = 150f;

    readonly Scene scene;
    readonly CityLayout city;
    readonly Random random;
    readonly List<(Vector2 Min, Vector2 Max)> taken = new();
    readonly Dictionary<string, Material> materials = new();
    SceneObject root = null!;

    readonly List<Vector3> stops = new();

    public CityBuilder(Scene scene, CityLayout city)
    {
        this.scene = scene;
        this.city = city;
        random = new Random(city.Level.Seed);
        foreach (var stop in city.Level.Stops)
        {
            var place = city.Place(stop);
            stops.Add(place.Position);
            // A little square behind each stop's shelter, so no building stands in the stop view.
            Reserve(place.Position + place.Right * 12f, place.Direction, 13f, 6f);
        }
    }

    /// <summary>Trees and lamp posts keep out of the stops, where the shelter and the stop view need the kerb.</summary>
    bool NearStop(Vector3 foot)
    {
        foreach (var s in stops)
            if (Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(foot.X, foot.Z)) < 16f) return true;
        return false;
    }

    public int BuildingCount { get; private set; }

    public SceneObject Build()
    {
        root = scene.CreateObject("City");
        Sky();
        Field();
        // The city is most of a level's build: each street lets the loading screen move on.
        foreach (var s in city.Streets)
        {
            Road(s);
            Scenes.StillBuilding();
        }
        foreach (var (name, at) in city.Junctions) Junction(name, at);
        foreach (var b in city.Level.Buildings) Landmark(b);
        foreach (var s in city.Streets)
        {
            Scenes.StillBuilding();
            var data = city.Level.Streets[s.Index];
            if (data.Buildings is "both" or "right") Row(s, 1);
            if (data.Buildings is "both" or "left") Row(s, -1);
            if (data.Lights) Lights(s);
            if (data.Trees) Trees(s);
        }
        foreach (var v in city.Level.Volumes)
            if (v.Kind == "blocked") Barrier(city.Place(new PlaceData { Street = v.Street!, At = v.At!.Value }));
            else Volume(EdgeName, Ground.At(v.Centre!, 2), new Vector3(v.Size![0], 4, v.Size[1]));
        MapEdges();
        var network = scene.CreateObject("RoadNetwork", root).AddComponent<RoadNetwork>();
        network.Graph = city.Graph;
        return root;
    }

    void Sky()
    {
        RenderSettings.Skybox = Material.Sky("City Sky", new Color(0.24f, 0.48f, 0.85f), new Color(0.8f, 0.87f, 0.95f), new Color(0.32f, 0.34f, 0.3f));
        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.55f);
        RenderSettings.FogStartDistance = 90;
        RenderSettings.FogEndDistance = 330;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52, 35, 0);
        sun.AddComponent<Light>();
    }

    void Field()
    {
        var size = city.Size + new Vector3(160, 0, 160);
        var grass = new Material("City Lawn", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(size.X / 6, size.Z / 6) };
        Static("Ground", Mesh.Plane, city.Centre, new Vector3(size.X / 10, 1, size.Z / 10), grass);
        var floor = scene.CreateObject("Ground Collider", root);
        floor.Tag = Tags.Road;
        floor.Transform.Position = city.Centre + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size.X + 400, 1, size.Z + 400);
    }

    /// <summary>A street in tiles about one road width long, so every tile shares one texture placement and one draw.</summary>
    void Road(Street s)
    {
        var asphalt = Textured("Street", ProceduralTexture.Road(2));
        var kerb = Plain("Pavement", new Color(0.7f, 0.69f, 0.66f));
        var inner = s.Length - city.RoadWidth;
        var tiles = Math.Max(1, (int)MathF.Round(inner / city.RoadWidth));
        var tile = inner / tiles;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Heading * Angles.Deg2Rad);
        for (var i = 0; i < tiles; i++)
        {
            var at = s.A + s.Direction * (city.RoadWidth / 2 + tile * (i + 0.5f)) + new Vector3(0, 0.01f, 0);
            Static("Street " + s.From + s.To, Mesh.Box, at, new Vector3(city.RoadWidth, 0.02f, tile + 0.02f), asphalt).Transform.Rotation = rotation;
        }
        var width = city.Level.PavementWidth;
        foreach (var side in new[] { -1f, 1f })
        {
            var at = (s.A + s.B) / 2 + s.Right * side * (city.RoadWidth / 2 + width / 2) + new Vector3(0, 0.07f, 0);
            Static("Pavement", Mesh.Box, at, new Vector3(width, 0.14f, inner), kerb).Transform.Rotation = rotation;
        }
        Reserve((s.A + s.B) / 2, s.Direction, s.Length / 2 + city.Corridor, city.Corridor);
    }

    void Junction(string name, Vector3 at)
    {
        var square = Plain("Junction", new Color(0.25f, 0.25f, 0.27f));
        var corner = Plain("Pavement", new Color(0.7f, 0.69f, 0.66f));
        var w = city.RoadWidth;
        Static("Junction " + name, Mesh.Box, at + new Vector3(0, 0.012f, 0), new Vector3(w, 0.024f, w), square);
        // Pavement corners fill the squares between the pavements of the streets that meet here.
        var p = city.Level.PavementWidth;
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            Static("Corner", Mesh.Box, at + new Vector3(x * (w / 2 + p / 2), 0.07f, z * (w / 2 + p / 2)), new Vector3(p, 0.14f, p), corner);
        Reserve(at, Vector3.UnitZ, city.Corridor, city.Corridor);
    }

    /// <summary>Buildings behind one side's pavement, from corner to corner, each keeping clear of every street.</summary>
    void Row(Street s, float side)
    {
        var setback = city.Corridor + 1.5f;
        var along = city.Corridor + 2f;
        var end = s.Length - city.Corridor - 2f;
        while (along < end - 6)
        {
            var width = Math.Min(8f + (float)random.NextDouble() * 12f, end - along);
            var depth = 10f + (float)random.NextDouble() * 8f;
            var look = PickLook();
            var floors = look switch
            {
                "shop" => 1 + random.Next(2),
                "flat" => 3 + random.Next(3),
                "tower" => 7 + random.Next(4),
                _ => 4 + random.Next(4),
            };
            var centre = s.A + s.Direction * (along + width / 2) + s.Right * side * (setback + depth / 2);
            // The box's own X runs across the street (its heading is the street's), so its depth goes there.
            if (Free(centre, s.Direction, width / 2, depth / 2)) Building(centre, s.Heading, new Vector3(depth, floors * 3.3f, width), look, floors);
            along += width + 1.5f + (float)random.NextDouble() * 3f;
        }
    }

    string PickLook()
    {
        var n = random.Next(10);
        return n < 2 ? "shop" : n < 5 ? "flat" : n < 9 ? "office" : "tower";
    }

    void Landmark(BuildingData b)
    {
        var size = new Vector3(b.Size[0], b.Size[1], b.Size[2]);
        var floors = Math.Max(1, (int)MathF.Round(size.Y / 3.3f));
        var centre = Ground.At(b.At);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Heading * Angles.Deg2Rad);
        Reserve(centre, Vector3.Transform(Vector3.UnitZ, rotation), size.Z / 2, size.X / 2);
        Building(centre, b.Heading, size, b.Look, floors);
    }

    void Building(Vector3 centre, float heading, Vector3 size, string look, int floors)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);
        var (wall, columns) = look switch
        {
            "shop" => (new Color(0.86f, 0.8f, 0.68f), 3),
            "flat" => (new Color(0.72f, 0.5f, 0.4f), 4),
            "tower" => (new Color(0.55f, 0.62f, 0.7f), 5),
            _ => (new Color(0.76f, 0.74f, 0.7f), 4),
        };
        var facade = Textured($"Facade {look} {floors}", ProceduralTexture.Facade(columns, floors, wall));
        var body = Static(BuildingName, Mesh.Box, centre + new Vector3(0, size.Y / 2, 0), size, facade);
        body.Transform.Rotation = rotation;
        body.SceneObject.AddComponent<BoxCollider>();
        var roof = Static(RoofName, Mesh.Box, centre + new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f),
            Plain("Roof", new Color(0.36f, 0.36f, 0.38f)));
        roof.Transform.Rotation = rotation;
        if (look == "shop")
        {
            var awning = Detail("Awning", Mesh.Box, centre + new Vector3(0, 3f, 0), new Vector3(size.X + 1.6f, 0.2f, size.Z + 1.6f),
                Plain("Awning " + (BuildingCount % 3), AwningColours[BuildingCount % 3]));
            awning.Transform.Rotation = rotation;
        }
        BuildingCount++;
    }

    static readonly Color[] AwningColours = [new(0.8f, 0.2f, 0.18f), new(0.16f, 0.45f, 0.75f), new(0.2f, 0.6f, 0.3f)];

    /// <summary>Street lights on alternate sides every 32 m, on the kerb, lamps over the road.</summary>
    void Lights(Street s)
    {
        var pole = Plain("Lamp Post", new Color(0.3f, 0.32f, 0.34f));
        var glow = new Color(1f, 0.95f, 0.75f);
        var lamp = materials.TryGetValue("Lamp", out var m) ? m : materials["Lamp"] = new Material("Lamp", glow, MaterialShader.Unlit);
        var side = 1f;
        for (var along = city.Corridor + 8; along < s.Length - city.Corridor - 4; along += 32, side = -side)
        {
            var foot = s.A + s.Direction * along + s.Right * side * (city.RoadWidth / 2 + 0.6f);
            if (NearStop(foot)) continue;
            Detail("Street Light", Mesh.Cylinder, foot + new Vector3(0, 3.5f, 0), new Vector3(0.18f, 3.5f, 0.18f), pole);
            var arm = Detail("Light Arm", Mesh.Box, foot - s.Right * side * 0.9f + new Vector3(0, 6.9f, 0), new Vector3(2f, 0.14f, 0.2f), pole);
            arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (s.Heading + 90) * Angles.Deg2Rad);
            Detail("Lamp", Mesh.Box, foot - s.Right * side * 1.7f + new Vector3(0, 6.75f, 0), new Vector3(0.5f, 0.16f, 0.5f), lamp);
        }
    }

    /// <summary>Trees on the outer edge of both pavements, between the lights.</summary>
    void Trees(Street s)
    {
        var trunk = Plain("Trunk", new Color(0.42f, 0.3f, 0.2f));
        Material[] leaves = [Plain("Leaves", new Color(0.22f, 0.5f, 0.2f)), Plain("Leaves Light", new Color(0.35f, 0.6f, 0.25f))];
        var edge = city.RoadWidth / 2 + city.Level.PavementWidth - 0.9f;
        var i = 0;
        for (var along = city.Corridor + 16; along < s.Length - city.Corridor - 4; along += 16, i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var foot = s.A + s.Direction * along + s.Right * side * edge;
                if (NearStop(foot)) continue;
                var height = 2.2f + (i % 3) * 0.4f;
                var t = Detail("Tree", Mesh.Cylinder, foot + new Vector3(0, height / 2, 0), new Vector3(0.3f, height / 2, 0.3f), trunk);
                t.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                var crown = 2.4f + (i % 2) * 0.6f;
                Detail("Crown", Mesh.Sphere, foot + new Vector3(0, height + crown / 2 - 0.3f, 0), new Vector3(crown, crown * 1.1f, crown), leaves[(i + (side > 0 ? 1 : 0)) % 2]);
            }
    }

    /// <summary>A closed street: striped barriers across both lanes, and the "Blocked" volume before them on each side.</summary>
    void Barrier(LanePlace at)
    {
        var stripe = Plain("Barrier", new Color(0.95f, 0.45f, 0.1f));
        var white = Plain("Barrier White", new Color(0.95f, 0.95f, 0.92f));
        var centre = at.Position - at.Right * city.LaneOffset;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.Heading * Angles.Deg2Rad);
        var group = scene.CreateObject("Road Closed", root);
        group.Transform.Position = centre;
        group.Transform.Rotation = rotation;
        var board = Static("Barrier", Mesh.Box, centre + new Vector3(0, 0.9f, 0), new Vector3(city.RoadWidth, 0.5f, 0.3f), stripe);
        board.Transform.Rotation = rotation;
        for (var k = -2; k <= 2; k++)
        {
            var leg = Static("Barrier Leg", Mesh.Box, centre + at.Right * (k * city.RoadWidth / 4.4f) + new Vector3(0, 0.45f, 0), new Vector3(0.25f, 0.9f, 0.25f), white);
            leg.Transform.Rotation = rotation;
        }
        var wall = scene.CreateObject("Barrier Collider", group);
        wall.Transform.LocalPosition = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(city.RoadWidth + 2 * city.Level.PavementWidth, 2, 0.6f);
        foreach (var side in new[] { -1f, 1f })
        {
            var v = Volume(BlockedName, centre + at.Direction * side * 9f + new Vector3(0, 2, 0), new Vector3(city.RoadWidth, 4, 12));
            v.Transform.Rotation = rotation;
        }
    }

    /// <summary>Four volumes round the city: a bus that leaves the streets' country fails the level there.</summary>
    void MapEdges()
    {
        var c = city.Centre;
        var s = city.Size;
        const float thick = 20f;
        Volume(EdgeName, new Vector3(c.X, 2, city.BoundsMax.Z + thick / 2), new Vector3(s.X + 2 * thick, 4, thick));
        Volume(EdgeName, new Vector3(c.X, 2, city.BoundsMin.Z - thick / 2), new Vector3(s.X + 2 * thick, 4, thick));
        Volume(EdgeName, new Vector3(city.BoundsMax.X + thick / 2, 2, c.Z), new Vector3(thick, 4, s.Z));
        Volume(EdgeName, new Vector3(city.BoundsMin.X - thick / 2, 2, c.Z), new Vector3(thick, 4, s.Z));
    }

    SceneObject Volume(string name, Vector3 centre, Vector3 size)
    {
        var v = scene.CreateObject(name, root);
        v.Tag = VolumeTag;
        v.Transform.Position = centre;
        var box = v.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return v;
    }

    MeshRenderer Static(string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var r = Widgets.Solid(scene, name, mesh, at, scale, material, root);
        r.IsStatic = true;
        return r;
    }

    MeshRenderer Detail(string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var r = Static(name, mesh, at, scale, material);
        r.SceneObject.Layer = DetailLayer;
        return r;
    }

    Material Plain(string name, Color color) =>
        materials.TryGetValue(name, out var m) ? m : materials[name] = new Material(name, color);

    Material Textured(string name, ProceduralTexture texture) =>
        materials.TryGetValue(name, out var m) ? m : materials[name] = new Material(name, Color.White) { MainTexture = texture };

    /// <summary>Marks a rectangle of ground (centre, direction of its length, half length, half width) as used.</summary>
    void Reserve(Vector3 centre, Vector3 direction, float halfLength, float halfWidth) => taken.Add(Footprint(centre, direction, halfLength, halfWidth));

    bool Free(Vector3 centre, Vector3 direction, float halfAlong, float halfAcross)
    {
        var mine = Footprint(centre, direction, halfAlong, halfAcross);
        if (mine.Min.X < city.BoundsMin.X || mine.Min.Y < city.BoundsMin.Z || mine.Max.X > city.BoundsMax.X || mine.Max.Y > city.BoundsMax.Z) return false;
        foreach (var t in taken)
            if (mine.Min.X < t.Max.X && mine.Max.X > t.Min.X && mine.Min.Y < t.Max.Y && mine.Max.Y > t.Min.Y) return false;
        taken.Add(mine);
        return true;
    }

    /// <summary>The axis-aligned box round a turned rectangle: streets here run along the axes, so it is tight enough.</summary>
    static (Vector2 Min, Vector2 Max) Footprint(Vector3 centre, Vector3 direction, float halfAlong, float halfAcross)
    {
        var right = CityLayout.RightOf(direction);
        var ex = MathF.Abs(direction.X) * halfAlong + MathF.Abs(right.X) * halfAcross;
        var ez = MathF.Abs(direction.Z) * halfAlong + MathF.Abs(right.Z) * halfAcross;
        return (new Vector2(centre.X - ex, centre.Z - ez), new Vector2(centre.X + ex, centre.Z + ez));
    }
}
