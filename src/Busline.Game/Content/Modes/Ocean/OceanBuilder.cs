using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Cameras;
using Busline.Game.Content.Prefabs;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Ocean;

/// <summary>What the autopilot and the tests need to know of a level's sea road: its width and where the sea lies.</summary>
public sealed class SeaRoad : Component
{
    public float RoadWidth = 14f;
    public OceanLayout? Layout;
}

/// <summary>
/// Turns the sea band of a built city into an ocean: the city's ground there gives way to shores going down to a sandy
/// sea bed, the streets under water run down, along and up it with studs lighting their edges, rocks, weed, coral,
/// shoals of fish and shafts of light round them, mines on chains where the file puts them, the surface over it all,
/// and the shore volumes that switch the bus between the land and the sea. The land's scenery is gathered into the
/// groups the bus's underwater controller hides and shows.
/// </summary>
sealed class OceanBuilder(LevelParts parts)
{
    public static readonly Color OceanFog = new(0.05f, 0.34f, 0.42f);

    readonly Scene scene = parts.Scene;
    readonly CityLayout city = parts.City;
    readonly OceanLayout sea = new(parts.Data);
    readonly Random random = new(parts.Data.Seed * 31 + 7);
    SceneObject group = null!;
    // The ground's extent along the crossing and across it, round the whole city.
    float uMin, uMax, cMin, cMax;

    float RoadWidth => city.RoadWidth;

    public void Build()
    {
        group = scene.CreateObject("Ocean");
        var road = group.AddComponent<SeaRoad>();
        road.RoadWidth = RoadWidth;
        road.Layout = sea;
        Extent();
        var (land, farLand) = SplitCity();
        Ground();
        Roads();
        SeaBed();
        var surface = Surface();
        Shores();
        Mines();
        Edges();
        Controller(land, farLand, surface);
        // The guidance arrow takes a point as passed when the bus is near it; under water it lies on the sea bed.
        if (parts.Level.checkpoints is { } points)
            foreach (var p in points.SceneObject.Children)
                p.Transform.Position += new Vector3(0, sea.GroundAt(p.Transform.Position), 0);
    }

    void Extent()
    {
        (uMin, uMax, cMin, cMax) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var x in new[] { city.BoundsMin.X, city.BoundsMax.X })
            foreach (var z in new[] { city.BoundsMin.Z, city.BoundsMax.Z })
            {
                var p = new Vector3(x, 0, z);
                var u = sea.U(p);
                var c = Vector3.Dot(p - sea.Near, sea.Across);
                (uMin, uMax, cMin, cMax) = (MathF.Min(uMin, u), MathF.Max(uMax, u), MathF.Min(cMin, c), MathF.Max(cMax, c));
            }
    }

    /// <summary>
    /// Takes away what the city put in the sea, and gathers the scenery of each shore: the near land's into "Land",
    /// hidden under water, the far land's into "OutFromOcean", shown once the bus comes out there.
    /// </summary>
    (SceneObject Land, SceneObject FarLand) SplitCity()
    {
        var land = scene.CreateObject("Land");
        var farLand = scene.CreateObject("OutFromOcean");
        var wet = new HashSet<string>();
        foreach (var s in sea.Chain.Zip(sea.Chain.Skip(1)))
        {
            wet.Add("Street " + s.First + s.Second);
            wet.Add("Street " + s.Second + s.First);
        }
        foreach (var o in parts.CityRoot.Children.ToArray())
        {
            if (o.Name is "Ground" or "Ground Collider" || wet.Contains(o.Name))
            {
                // The city's one ground and the land tiles of the streets under water: the shores are laid anew.
                o.SetActive(false);
                continue;
            }
            if (o.CompareTag(CityBuilder.VolumeTag) || o.GetComponent<Engine.Navigation.RoadNetwork>() != null) continue;
            var p = o.Transform.Position;
            if (sea.InSea(p)) o.SetActive(false);
            // The land's streets and squares stay when its scenery is hidden.
            else if (CityBuilder.IsScenery(o)) o.SetParent(sea.U(p) <= sea.SeaStart ? land : farLand);
        }
        farLand.SetActive(false);
        return (land, farLand);
    }

    Quaternion Along => Angles.LookRotation(sea.Axis, Vector3.UnitY);

    /// <summary>A flat plane of ground between two distances along the crossing, the whole width of the map.</summary>
    void Plane(string name, float u0, float u1, float y, Material material)
    {
        var (c0, c1) = (cMin - 80, cMax + 80);
        var centre = sea.Near + sea.Axis * ((u0 + u1) / 2) + sea.Across * ((c0 + c1) / 2) + new Vector3(0, y, 0);
        var r = Widgets.Solid(scene, name, Mesh.Plane, centre, new Vector3((c1 - c0) / 10, 1, (u1 - u0) / 10), material, group);
        r.Transform.Rotation = Along;
        r.IsStatic = true;
    }

    void Floor(string name, float u0, float u1, float top)
    {
        var (c0, c1) = (cMin - 200, cMax + 200);
        var floor = scene.CreateObject(name, group);
        floor.Tag = Tags.Road;
        floor.Transform.SetPositionAndRotation(sea.Near + sea.Axis * ((u0 + u1) / 2) + sea.Across * ((c0 + c1) / 2) + new Vector3(0, top - 0.5f, 0), Along);
        floor.AddComponent<BoxCollider>().Size = new Vector3(c1 - c0, 1, u1 - u0);
    }

    /// <summary>The land either side of the sea, the two shores and the sea bed between them.</summary>
    void Ground()
    {
        var width = cMax - cMin + 160;
        Material Lawn(float length) => new("Shore Lawn", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(width / 6, length / 6) };
        var (near0, far1) = (uMin - 80, uMax + 80);
        Plane("Ground", near0, sea.SeaStart, 0, Lawn(sea.SeaStart - near0));
        Plane("Ground", sea.SeaEnd, far1, 0, Lawn(far1 - sea.SeaEnd));
        Floor("Ground Collider", uMin - 200, sea.SeaStart, 0);
        Floor("Ground Collider", sea.SeaEnd, uMax + 200, 0);

        var bed = sea.BedEnd - sea.BedStart;
        var sand = new Material("Sea Sand", Color.White)
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Grass, Base = OceanProps.Sand, Accent = new Color(0.86f, 0.8f, 0.62f), Seed = 5 },
            MainTextureScale = new Vector2(width / 4, bed / 4),
        };
        Plane("Sea Bed", sea.BedStart, sea.BedEnd, -sea.Depth, sand);
        Floor("Sea Bed Collider", sea.BedStart - 1, sea.BedEnd + 1, -sea.Depth);
        var shoreSand = new Material("Shore Sand", OceanProps.Sand);
        var middle = (cMin + cMax) / 2;
        OceanProps.Ramp(scene, group, "Near Shore", Centre(sea.SeaStart, middle), Centre(sea.BedStart, middle), width, shoreSand, width + 240);
        OceanProps.Ramp(scene, group, "Far Shore", Centre(sea.BedEnd, middle), Centre(sea.SeaEnd, middle), width, shoreSand, width + 240);
    }

    Vector3 Centre(float u, float across) => sea.Point(u, across);

    /// <summary>Each street under water, in road-wide tiles that follow the ground down the shore and along the bed.</summary>
    void Roads()
    {
        var asphalt = new Material("Sea Road", new Color(0.72f, 0.84f, 0.86f)) { MainTexture = ProceduralTexture.Road(2) };
        var square = new Material("Sea Junction", new Color(0.22f, 0.27f, 0.3f));
        // Studs along the road's edges, glowing through the murk so the way reads far ahead.
        var stud = new Material("Road Stud", new Color(0.75f, 1f, 0.95f), MaterialShader.Unlit);
        for (var i = 0; i + 1 < sea.Chain.Count; i++)
        {
            var (a, b) = (sea.At(sea.Chain[i]), sea.At(sea.Chain[i + 1]));
            var along = Vector3.Normalize(b - a);
            var right = CityLayout.RightOf(along);
            var from = a + along * (RoadWidth / 2);
            var length = Vector3.Distance(a, b) - RoadWidth;
            var tiles = Math.Max(1, (int)MathF.Round(length / RoadWidth));
            var tile = length / tiles;
            // Tiles also break where the ground does, so no tile cuts into the land or floats over the shore.
            var cuts = new List<float>();
            for (var t = 0; t <= tiles; t++) cuts.Add(tile * t);
            var rate = Vector3.Dot(along, sea.Axis);
            if (MathF.Abs(rate) > 1e-3f)
                foreach (var u in new[] { sea.SeaStart, sea.BedStart, sea.BedEnd, sea.SeaEnd })
                    if ((u - sea.U(from)) / rate is var cut && cut > 0.5f && cut < length - 0.5f) cuts.Add(cut);
            cuts.Sort();
            for (var t = 0; t + 1 < cuts.Count; t++)
                if (cuts[t + 1] - cuts[t] > 0.3f)
                    OceanProps.Lane(scene, group, "Sea Road", OnGround(from + along * cuts[t]), OnGround(from + along * cuts[t + 1]), RoadWidth, asphalt);
            for (var s = 6f; s < length; s += 12f)
            {
                var p = from + along * s;
                if (sea.GroundAt(p) > -1) continue;
                foreach (var side in new[] { -1f, 1f })
                    Widgets.Solid(scene, "Road Stud", Mesh.Box, OnGround(p + right * side * (RoadWidth / 2 - 0.4f)) + new Vector3(0, 0.06f, 0), new Vector3(0.4f, 0.1f, 0.4f), stud, group).IsStatic = true;
            }
        }
        for (var i = 1; i + 1 < sea.Chain.Count; i++)
            Widgets.Solid(scene, "Sea Junction", Mesh.Box, OnGround(sea.At(sea.Chain[i])) + new Vector3(0, 0.012f, 0), new Vector3(RoadWidth, 0.024f, RoadWidth), square, group).IsStatic = true;
    }

    Vector3 OnGround(Vector3 p) => p with { Y = sea.GroundAt(p) };

    /// <summary>Life on the sea bed: beside every road under water, and scattered over the rest of the bed.</summary>
    void SeaBed()
    {
        var life = scene.CreateObject("Sea Life", group);
        var look = new OceanProps.SeaBedLook();
        var roads = new List<(Vector3 From, Vector3 To)>();
        for (var i = 0; i + 1 < sea.Chain.Count; i++)
        {
            var (a, b) = (sea.At(sea.Chain[i]), sea.At(sea.Chain[i + 1]));
            roads.Add((a, b));
            if (Clip(a, b) is var (p, q)) OceanProps.SeaLife(scene, life, p, q, RoadWidth / 2 + 3, look);
        }

        // Reefs and stones out on the bed, kept off the roads so the view down them stays open.
        for (var u = sea.BedStart + 10; u < sea.BedEnd - 5; u += 22)
            for (var c = cMin - 40; c < cMax + 40; c += 26)
            {
                var foot = sea.Point(u + (float)random.NextDouble() * 12 - 6, c + (float)random.NextDouble() * 14 - 7);
                if (NearRoad(foot, roads, RoadWidth / 2 + 12)) continue;
                var size = 2.5f + (float)random.NextDouble() * 4f;
                Widgets.Solid(scene, "Reef", Mesh.Sphere, foot + new Vector3(0, size * 0.15f, 0), new Vector3(size * 1.6f, size * 0.7f, size * 1.2f), look.Rock, life).IsStatic = true;
                var coral = look.Coral[random.Next(look.Coral.Length)];
                Widgets.Solid(scene, "Coral", Mesh.Capsule, foot + new Vector3(size * 0.3f, size * 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), coral, life).IsStatic = true;
                var h = 1.6f + (float)random.NextDouble() * 2f;
                Widgets.Solid(scene, "Weed", Mesh.Box, foot + sea.Across * (size * 0.8f) + new Vector3(0, h / 2, 0), new Vector3(0.14f, h, 0.35f), look.Weed, life).IsStatic = true;
            }

        Shoals(roads);
        LightShafts(roads);
    }

    /// <summary>The part of a street from <paramref name="a"/> to <paramref name="b"/> that lies on the flat sea bed.</summary>
    (Vector3, Vector3)? Clip(Vector3 a, Vector3 b)
    {
        var (ua, ub) = (sea.U(a), sea.U(b));
        float t0 = 0, t1 = 1;
        if (MathF.Abs(ub - ua) > 1e-3f)
        {
            var (lo, hi) = ((sea.BedStart - ua) / (ub - ua), (sea.BedEnd - ua) / (ub - ua));
            if (lo > hi) (lo, hi) = (hi, lo);
            (t0, t1) = (MathF.Max(0, lo), MathF.Min(1, hi));
        }
        else if (!sea.OnBed(a)) return null;
        var along = Vector3.Normalize(b - a) * (RoadWidth / 2);
        var (p, q) = (Vector3.Lerp(a, b, t0), Vector3.Lerp(a, b, t1));
        // Clear of the squares of junctions on the bed.
        if (sea.OnBed(a)) p += along;
        if (sea.OnBed(b)) q -= along;
        if (Vector3.Dot(q - p, b - a) <= 0) return null;
        return (OnGround(p), OnGround(q));
    }

    static bool NearRoad(Vector3 p, List<(Vector3 From, Vector3 To)> roads, float distance)
    {
        var flat = p with { Y = 0 };
        foreach (var (a, b) in roads)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector3.Dot(flat - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(flat, a + ab * t) < distance) return true;
        }
        return false;
    }

    /// <summary>Shoals circling over the bed beside the roads and, higher than a bus, over them.</summary>
    void Shoals(List<(Vector3 From, Vector3 To)> roads)
    {
        Material[] skins = [new("Fish Yellow", new Color(1f, 0.82f, 0.2f)), new("Fish Blue", new Color(0.35f, 0.65f, 1f)), new("Fish Orange", new Color(1f, 0.5f, 0.2f))];
        var fin = new Material("Fish Fin", new Color(0.95f, 0.95f, 0.9f));
        foreach (var (at, _, right, n) in AlongTheBed(roads, 20f, 45f))
        {
            var side = n % 3 == 2 ? 0 : n % 2 == 0 ? 1 : -1;
            var pivot = scene.CreateObject("Shoal", group);
            pivot.Transform.Position = at + right * side * (RoadWidth / 2 + 9) + new Vector3(0, side == 0 ? 5.5f : 2.5f + n % 3, 0);
            var turn = (n % 2 == 0 ? 1 : -1) * (18 + n % 4 * 5);
            pivot.AddComponent<CameraRotator>().speed = turn;
            var skin = skins[n % skins.Length];
            var count = 7 + n % 4;
            var radius = side == 0 ? 5f : 3.5f + n % 3;
            for (var f = 0; f < count; f++)
            {
                var angle = MathF.Tau * f / count;
                var fish = scene.CreateObject("Fish", pivot);
                fish.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle * 3) * 0.6f, MathF.Sin(angle) * radius);
                // Nose along the circle, the way the shoal turns.
                fish.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle + (turn > 0 ? MathF.PI : 0));
                Widgets.Solid(scene, "Body", Mesh.Sphere, Vector3.Zero, new Vector3(0.28f, 0.4f, 0.8f), skin, fish);
                Widgets.Solid(scene, "Tail", Mesh.Box, new Vector3(0, 0, -0.5f), new Vector3(0.04f, 0.36f, 0.26f), fin, fish);
            }
        }
    }

    /// <summary>Pale shafts of sunlight slanting down through the water either side of the roads.</summary>
    void LightShafts(List<(Vector3 From, Vector3 To)> roads)
    {
        var light = new Material("Sun Shaft", new Color(0.7f, 0.95f, 1f, 0.07f), MaterialShader.Unlit);
        foreach (var (at, along, right, n) in AlongTheBed(roads, 10f, 28f))
        {
            var side = n % 2 == 0 ? 1 : -1;
            var foot = at + right * side * (RoadWidth / 2 + 4 + n % 3 * 3);
            // From the bed up to just under the surface, leaning a little, so no end shows above the water.
            var height = sea.Depth - 2f;
            var shaft = Widgets.Solid(scene, "Sun Shaft", Mesh.Box, foot + new Vector3(0, height / 2, 0), new Vector3(2.2f + n % 2, height, 0.2f), light, group);
            shaft.Transform.Rotation = Angles.LookRotation(along, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.25f);
            shaft.IsStatic = true;
        }
    }

    /// <summary>Points every <paramref name="step"/> m along the roads' stretches on the sea bed, counted on over all of them.</summary>
    IEnumerable<(Vector3 At, Vector3 Along, Vector3 Right, int N)> AlongTheBed(List<(Vector3 From, Vector3 To)> roads, float first, float step)
    {
        var n = 0;
        foreach (var (a, b) in roads)
        {
            if (Clip(a, b) is not var (p, q)) continue;
            var along = Vector3.Normalize(q - p);
            var right = CityLayout.RightOf(along);
            var length = Vector3.Distance(p, q);
            for (var s = first; s < length; s += step, n++) yield return (p + along * s, along, right, n);
        }
    }

    /// <summary>The sea's surface over the water between the shores' water lines.</summary>
    SceneObject Surface()
    {
        var below = -OceanLayout.WaterLevel;
        var (u0, u1) = (sea.ShoreAt(below, near: true), sea.ShoreAt(below, near: false));
        var middle = (cMin + cMax) / 2;
        var centre = sea.Near + sea.Axis * ((u0 + u1) / 2) + sea.Across * middle + new Vector3(0, OceanLayout.WaterLevel, 0);
        var heading = CityLayout.HeadingOf(sea.Axis);
        return OceanProps.Surface(scene, centre, cMax - cMin + 160, u1 - u0, heading);
    }

    /// <summary>
    /// The volumes across the whole sea that switch the scenery: going in down the near shore, going back in down the
    /// far one (it lies deeper, so a bus coming out passes it first), and coming out up the far one.
    /// </summary>
    void Shores()
    {
        Volume(UnderWaterGameController.LandToOceanTag, sea.ShoreAt(2f, near: true));
        Volume(UnderWaterGameController.LandToOceanTag, sea.ShoreAt(4f, near: false));
        Volume(UnderWaterGameController.OceanToLandTag, sea.ShoreAt(1.3f, near: false));
    }

    void Volume(string tag, float u)
    {
        var o = scene.CreateObject(tag, group);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(sea.Point(u, (cMin + cMax) / 2) + new Vector3(0, 3, 0), Along);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(cMax - cMin + 160, 10, 3);
    }

    void Mines()
    {
        var mines = scene.CreateObject("Mines", group);
        var look = new OceanProps.MineLook();
        foreach (var m in parts.Data.Ocean!.Mines) OceanProps.Mine(scene, mines, sea.MineAnchor(m)!.Value, look);
    }

    /// <summary>The map's edge along both sides of the sea, down to the bed: a bus lost under water fails there as on land.</summary>
    void Edges()
    {
        const float thick = 20f;
        foreach (var c in new[] { cMin - thick / 2, cMax + thick / 2 })
        {
            var v = scene.CreateObject(CityBuilder.EdgeName, group);
            v.Tag = CityBuilder.VolumeTag;
            v.Transform.SetPositionAndRotation(sea.Near + sea.Axis * ((sea.SeaStart + sea.SeaEnd) / 2) + sea.Across * c + new Vector3(0, -sea.Depth / 2, 0), Along);
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(thick, sea.Depth + 2, sea.SeaEnd - sea.SeaStart);
        }
    }

    void Controller(SceneObject land, SceneObject farLand, SceneObject surface)
    {
        var water = OceanProps.Controller(scene, parts.Bus);
        water.LandSkyBox = RenderSettings.Skybox;
        water.OceanSkyBox = Material.Sky("Ocean Sky", new Color(0.1f, 0.42f, 0.52f), OceanFog, new Color(0.04f, 0.16f, 0.2f));
        water.OceanFogColor = OceanFog;
        water.OceanFogStart = 8;
        water.OceanFogEnd = 95;
        water.OceanAmbientLight = new Color(0.3f, 0.5f, 0.58f);
        water.Land = land;
        water.OutFromOcean = farLand;
        water.OceanPlane = surface;
    }
}
