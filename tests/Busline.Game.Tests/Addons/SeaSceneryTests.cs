using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Devices;
using Busline.Engine.Storage;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Cameras;
using Busline.Game.Content.Modes.Ocean;
using Busline.Game.Tests.Cameras;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

/// <summary>
/// What the sea's scenery promises a player, checked over every scene that has a sea: what stands on the sea bed stands
/// on it, off the roads and apart, the mines hang where their fuse is, the surface lies over the water and the shores
/// carry the bus where they are drawn.
/// </summary>
public class SeaSceneryTests
{
    public static TheoryData<string> Seas => [OceanCrossing.Name, "Career6", "Career8"];

    /// <summary>A sea scene built and stopped before its first frame, with the height of its ground anywhere.</summary>
    sealed class Sea : IDisposable
    {
        public readonly LevelGame Game = new();
        readonly Func<Vector3, float> ground;

        public Sea(string name)
        {
            Game.Load(name);
            if (name == OceanCrossing.Name) ground = p => OceanCrossing.GroundAt(p.Z);
            else
            {
                var layout = Scenes.FindObjectOfType<SeaRoad>()!.Layout!;
                ground = layout.GroundAt;
                Layout = layout;
            }
        }

        public OceanLayout? Layout { get; }

        public float GroundAt(Vector3 p) => ground(p);

        public float Depth => Layout?.Depth ?? OceanCrossing.Depth;

        public static List<SceneObject> Under(string group) => [.. Scenes.Find(group, includeInactive: true)!.Children];

        /// <summary>Every drawn piece of road under the water, by the names the builders give them.</summary>
        public static List<SceneObject> Roads() => Shapes.All().Where(o => o.Name is "Sea Road" or "Sea Junction").ToList();

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void Life_on_the_sea_bed_stands_on_it_off_every_road_and_clear_of_each_other_and_only_its_rocks_stop_the_bus(string scene)
    {
        using var sea = new Sea(scene);
        var life = Sea.Under("Sea Life");
        var roads = Sea.Roads();
        Assert.NotEmpty(roads);
        foreach (var kind in new[] { "Rock", "Weed", "Coral" }) Assert.Contains(life, o => o.Name == kind);
        foreach (var o in life)
        {
            var (min, max) = Shapes.Bounds(o);
            var ground = sea.GroundAt(o.Transform.Position);
            Assert.True(o.GetComponent<MeshRenderer>()!.IsStatic, $"'{o.Name}' at {o.Transform.Position} is not static");
            if (o.Name is "Weed" or "Coral")
                Assert.True(MathF.Abs(min.Y - ground) < 0.02f || o.Name == "Coral" && min.Y > ground, $"'{o.Name}' at {o.Transform.Position}: foot at {min.Y:0.00}, ground at {ground:0.00}");
            if (o.Name is "Rock")
            {
                // Bedded in the sand, standing well out of it.
                Assert.InRange(min.Y - ground, -0.5f, 0f);
                Assert.True(max.Y > ground + 1f, $"rock at {o.Transform.Position} stands only {max.Y - ground:0.00} m high");
                var wall = o.GetComponent<BoxCollider>();
                Assert.False(wall is null || wall.IsTrigger, $"rock at {o.Transform.Position} has no solid collider");
                var (cMin, cMax) = Shapes.ColliderBounds(wall!);
                // Inside the drawn rock, and as high as a wheel, so what the bus hits is what it sees.
                Assert.True(cMin.X >= min.X && cMin.Z >= min.Z && cMax.X <= max.X && cMax.Z <= max.Z && cMax.Y <= max.Y, $"rock at {o.Transform.Position}: collider {cMin}..{cMax} outside {min}..{max}");
                Assert.True(cMax.Y > ground + 0.6f && cMin.Y < ground + 0.2f, $"rock at {o.Transform.Position}: collider from {cMin.Y - ground:0.00} to {cMax.Y - ground:0.00} m");
            }
            else if (o.Name is "Weed" or "Coral") Assert.Null(o.GetComponent<Collider>());
            foreach (var road in roads)
                Assert.False(Shapes.Overlap2D(o, road, 0.1f), $"'{o.Name}' at {o.Transform.Position} stands on '{road.Name}' at {road.Transform.Position} {road.Transform.Forward} {road.Transform.LocalScale} box {Shapes.Bounds(o)}");
        }
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void A_mine_hangs_on_its_chain_from_an_anchor_on_the_sea_bed_with_its_fuse_reaching_past_its_spikes(string scene)
    {
        using var sea = new Sea(scene);
        var mines = Sea.Under("Mines");
        Assert.NotEmpty(mines);
        var (bedMin, bedMax) = Shapes.Bounds(Shapes.All().Single(o => o.Name == "Sea Bed"));
        for (var i = 0; i < mines.Count; i++)
        {
            var p = mines[i].Transform.Position;
            Assert.True(p.X > bedMin.X && p.X < bedMax.X && p.Z > bedMin.Z && p.Z < bedMax.Z, $"the mine at {p} stands off the sea bed");
            for (var j = i + 1; j < mines.Count; j++)
                Assert.True(Vector3.Distance(p, mines[j].Transform.Position) > 2 * OceanProps.MineRadius, $"the mines at {p} and {mines[j].Transform.Position} touch");
        }
        foreach (var mine in mines)
        {
            var at = mine.Transform.Position;
            var ground = sea.GroundAt(at);
            Assert.Equal(ground + OceanProps.MineHeight, at.Y, 3);
            var fuse = mine.GetComponent<SphereCollider>()!;
            Assert.True(fuse.IsTrigger);
            Assert.Equal(OceanProps.MineRadius, fuse.Radius);
            var part = (string name) => mine.Children.Single(c => c.Name == name);
            var (anchorMin, anchorMax) = Shapes.Bounds(part("Anchor"));
            Assert.Equal(ground, anchorMin.Y, 3);
            var (shellMin, shellMax) = Shapes.Bounds(part("Shell"));
            Assert.Equal(at, (shellMin + shellMax) / 2);
            // The chain runs from inside the anchor up into the shell.
            var (chainMin, chainMax) = Shapes.Bounds(part("Chain"));
            Assert.InRange(chainMin.Y, anchorMin.Y - 0.1f, anchorMax.Y);
            Assert.InRange(chainMax.Y, shellMin.Y, at.Y);
            Assert.InRange(chainMax.Y - chainMin.Y, 1f, OceanProps.MineHeight);
            // The warning light sits on the shell and glows through the murk.
            var light = part("Light");
            var radius = (shellMax.Y - shellMin.Y) / 2;
            Assert.InRange(Vector3.Distance(light.Transform.Position, at), radius - 0.15f, radius + 0.15f);
            Assert.True(light.Transform.LocalScale.X < radius / 2, $"the light of the mine at {at} is {light.Transform.LocalScale.X} m across");
            Assert.Equal(MaterialShader.Unlit, light.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
            // Six spikes round the shell, each standing straight out of it; touching any of them is inside the fuse.
            var spikes = mine.Children.Where(c => c.Name == "Spike").ToList();
            Assert.Equal(6, spikes.Count);
            foreach (var spike in spikes)
            {
                var outward = Vector3.Normalize(spike.Transform.Position - at);
                Assert.True(Vector3.Dot(spike.Transform.Up, outward) > 0.999f, $"a spike of the mine at {at} points {spike.Transform.Up}, not out along {outward}");
                var tip = spike.Transform.TransformPoint(new Vector3(0, 1, 0));
                var distance = Vector3.Distance(tip, at);
                Assert.InRange(distance, radius + 0.2f, fuse.Radius);
            }
            Assert.Equal(6, spikes.Select(s => Vector3.Normalize(s.Transform.Position - at)).Select(d => (MathF.Round(d.X), MathF.Round(d.Y), MathF.Round(d.Z))).Distinct().Count());
            Assert.All(mine.Children, c => Assert.True(c.GetComponent<MeshRenderer>()!.IsStatic, $"'{c.Name}' of a mine is not static"));
        }
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void The_surface_lies_at_the_water_line_over_all_the_water_and_none_of_the_land(string scene)
    {
        using var sea = new Sea(scene);
        var surface = sea.Game.Level.bus!.GetComponent<UnderWaterGameController>()!.OceanPlane!;
        var (min, max) = Shapes.Bounds(surface);
        Assert.Equal(OceanCrossing.WaterLevel, min.Y, 3);
        Assert.Equal(OceanCrossing.WaterLevel, max.Y, 3);
        Assert.True(surface.GetComponent<AnimatedUVs>()!.scrollSpeed > 0);
        Assert.Equal(TextureKind.Water, surface.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Kind);
        // Along the crossing's line and across the whole width of its road.
        var (from, to) = sea.Layout is { } l ? (l.Near - l.Axis * 30, l.Far + l.Axis * 30) : (new Vector3(0, 0, -60), new Vector3(0, 0, 420));
        var across = sea.Layout?.Across ?? Vector3.UnitX;
        var wet = 0;
        for (var t = 0f; t <= 1; t += 0.002f)
            foreach (var side in new[] { -20f, 0f, 20f })
            {
                var p = Vector3.Lerp(from, to, t) + across * side;
                var ground = sea.GroundAt(p);
                if (MathF.Abs(ground - OceanCrossing.WaterLevel) < 0.1f) continue;
                var covered = p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z;
                Assert.True(covered == ground < OceanCrossing.WaterLevel, $"at {p}, ground {ground:0.00}: {(covered ? "water over land" : "no water over the sea")}");
                if (covered) wet++;
            }
        Assert.True(wet > 100);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, 1f, 0f)]
    public void A_surface_laid_at_a_heading_runs_its_length_that_way(float heading, float x, float z)
    {
        SceneObject surface = null!;
        using var game = new CameraGame(scene => surface = OceanProps.Surface(scene, new Vector3(10, -0.4f, 20), 40, 200, heading));
        var (min, max) = Shapes.Bounds(surface);
        Assert.Equal(200 * x + 40 * z, max.X - min.X, 2);
        Assert.Equal(200 * z + 40 * x, max.Z - min.Z, 2);
        Assert.Equal(new Vector3(10, -0.4f, 20), (min + max) / 2);
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void The_shores_carry_the_bus_on_the_slope_they_show(string scene)
    {
        using var sea = new Sea(scene);
        foreach (var name in new[] { "Near Shore", "Far Shore" })
        {
            var face = Shapes.All().Single(o => o.Name == name);
            var floor = Shapes.All().Single(o => o.Name == name + " Collider");
            Assert.Equal(Tags.Road, floor.Tag);
            Assert.True(face.GetComponent<MeshRenderer>()!.IsStatic);
            var box = floor.GetComponent<BoxCollider>()!;
            Assert.False(box.IsTrigger);
            // Down the middle of the shore and out to either side of a road on it, the face and the collider's top
            // both lie on the ground the bus is meant to drive on.
            var middle = face.Transform.Position;
            var along = face.Transform.Forward with { Y = 0 };
            var right = face.Transform.Right;
            var half = face.Transform.LocalScale.Z / 2 * MathF.Sqrt(along.LengthSquared());
            along = Vector3.Normalize(along);
            for (var s = -0.95f; s <= 0.95f; s += 0.1f)
                foreach (var c in new[] { -8f, 0f, 8f })
                {
                    var p = middle with { Y = 0 } + along * (s * half) + right * c;
                    var ground = sea.GroundAt(p);
                    Assert.Equal(ground, Shapes.TopAt(face.Transform, face.Transform.LocalScale.Y / 2, p), 2);
                    Assert.Equal(ground, Shapes.TopAt(floor.Transform, box.Size.Y / 2, p), 2);
                    Assert.True(Shapes.Inside(floor.Transform, box.Size, p with { Y = ground - 0.1f }), $"{name}: no collider under {p}");
                }
            // Past both ends of its face a little, so no crack opens where the shore meets the land or the bed.
            foreach (var end in new[] { -1f, 1f })
            {
                var p = middle with { Y = 0 } + along * (end * (half + 0.05f));
                Assert.True(Shapes.Inside(floor.Transform, box.Size, p with { Y = Shapes.TopAt(floor.Transform, box.Size.Y / 2, p) - 0.05f }), $"{name}: its collider stops short of {p}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void Along_the_crossing_the_ground_the_bus_drives_on_is_the_ground_drawn_with_no_hole_and_no_hidden_ledge(string scene)
    {
        using var sea = new Sea(scene);
        var floors = Shapes.All().Where(o => o.CompareTag(Tags.Road) && o.GetComponent<BoxCollider>() is { IsTrigger: false }).ToList();
        var planes = Shapes.All().Where(o => o.Name is "Near Field" or "Far Field" or "Sea Bed" or "Ground" && o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Plane).ToList();
        Assert.NotEmpty(planes);
        var (from, to) = sea.Layout is { } l ? (l.Near - l.Axis * 20, l.Far + l.Axis * 20) : (new Vector3(0, 0, -60), new Vector3(0, 0, 420));
        var across = sea.Layout?.Across ?? Vector3.UnitX;
        for (var t = 0f; t <= 1; t += 0.0025f)
            foreach (var side in new[] { -9f, 0f, 9f })
            {
                var p = Vector3.Lerp(from, to, t) + across * side;
                var ground = sea.GroundAt(p);
                var carried = false;
                foreach (var f in floors)
                {
                    var box = f.GetComponent<BoxCollider>()!;
                    var top = Shapes.TopAt(f.Transform, box.Size.Y / 2, p);
                    if (!Shapes.Inside(f.Transform, box.Size, p with { Y = top - 0.05f })) continue;
                    Assert.True(top < ground + 0.03f, $"'{f.Name}' ({f.Parent?.Name}) at {f.Transform.Position} size {box.Size} stands {top - ground:0.00} m over the ground at {p} {sea.Layout?.SeaStart} {sea.Layout?.SeaEnd} {sea.Layout?.U(p)}");
                    carried |= top > ground - 0.03f;
                }
                Assert.True(carried, $"nothing carries the bus at {p} (ground {ground:0.00})");
                foreach (var plane in planes)
                {
                    var (min, max) = Shapes.Bounds(plane);
                    if (p.X > min.X + 0.5f && p.X < max.X - 0.5f && p.Z > min.Z + 0.5f && p.Z < max.Z - 0.5f)
                        Assert.True(MathF.Abs(min.Y - ground) < 0.02f, $"'{plane.Name}' ({plane.Parent?.Name}) {min}..{max} is drawn at {min.Y:0.00} over ground at {ground:0.00} at {p}");
                }
            }
    }

    [Fact]
    public void The_test_crossing_is_timed_starts_in_the_land_s_sky_and_has_its_road_drawn_from_the_start_to_the_last_stop()
    {
        using var sea = new Sea(OceanCrossing.Name);
        var level = sea.Game.Level;
        Assert.True(level.useTimer);
        Assert.Equal(OceanCrossing.TimeLimit, level.timer);
        Assert.Same(level.bus!.GetComponent<UnderWaterGameController>()!.LandSkyBox, RenderSettings.Skybox);
        Assert.Equal(OceanCrossing.LandFog, RenderSettings.FogColor);
        var roads = Shapes.All().Where(o => o.Name is "Near Road" or "Near Shore Road" or "Sea Road" or "Far Shore Road" or "Far Road").ToList();
        Assert.Equal(5, roads.Count);
        for (var z = OceanCrossing.Start.Z - 10; z < OceanCrossing.FinalStopZ + 10; z += 0.5f)
            foreach (var x in new[] { -4.5f, 0f, 4.5f })
            {
                var p = new Vector3(x, 0, z);
                var ground = OceanCrossing.GroundAt(z);
                Assert.True(roads.Any(r => Shapes.Inside(r.Transform, r.Transform.LocalScale, p with { Y = Shapes.TopAt(r.Transform, r.Transform.LocalScale.Y / 2, p) - 0.005f }) && Shapes.TopAt(r.Transform, r.Transform.LocalScale.Y / 2, p) - ground is > 0.005f and < 0.05f),
                    $"no road drawn at {p}");
            }
        Assert.All(roads, r => Assert.True(r.GetComponent<MeshRenderer>()!.IsStatic));
    }

    [Fact]
    public void The_test_crossing_s_towns_stand_on_their_land_beside_the_road_and_apart_and_a_bus_down_the_middle_passes_every_mine()
    {
        using var sea = new Sea(OceanCrossing.Name);
        var water = sea.Game.Level.bus!.GetComponent<UnderWaterGameController>()!;
        foreach (var town in new[] { water.Land!, water.OutFromOcean! })
        {
            var houses = town.Children.Where(c => c.Name == "House").ToList();
            var trunks = town.Children.Where(c => c.Name == "Trunk").ToList();
            var crowns = town.Children.Where(c => c.Name == "Crown").ToList();
            Assert.True(houses.Count >= 4, $"'{town.Name}' has {houses.Count} houses");
            Assert.Equal(houses.Count, trunks.Count);
            Assert.Equal(houses.Count, crowns.Count);
            Assert.Equal(houses.Count / 2, houses.Count(h => h.Transform.Position.X > 0));
            var all = houses.Concat(trunks).Concat(crowns).ToList();
            foreach (var o in all)
            {
                var (min, max) = Shapes.Bounds(o);
                Assert.True(OceanCrossing.GroundAt(min.Z) == 0 && OceanCrossing.GroundAt(max.Z) == 0, $"'{o.Name}' at {o.Transform.Position} is off the land");
                Assert.True(MathF.Min(MathF.Abs(min.X), MathF.Abs(max.X)) > OceanCrossing.RoadWidth / 2 + 1 && MathF.Sign(min.X) == MathF.Sign(max.X), $"'{o.Name}' at {o.Transform.Position} stands on the road");
                Assert.True(o.GetComponent<MeshRenderer>()!.IsStatic);
                if (o.Name != "Crown") Assert.True(MathF.Abs(min.Y) < 0.001f, $"'{o.Name}' at {o.Transform.Position} stands at {min.Y}");
            }
            foreach (var (trunk, crown) in trunks.Zip(crowns))
            {
                var (tMin, tMax) = Shapes.Bounds(trunk);
                var (cMin, cMax) = Shapes.Bounds(crown);
                Assert.True(cMin.Y < tMax.Y && cMax.Y > tMax.Y && cMin.X < tMin.X && cMax.X > tMax.X, $"the crown at {crown.Transform.Position} is not on its trunk at {trunk.Transform.Position}");
            }
            var solid = houses.Concat(trunks).ToList();
            for (var i = 0; i < solid.Count; i++)
                for (var j = i + 1; j < solid.Count; j++)
                    Assert.False(Shapes.Overlap(solid[i], solid[j]), $"'{solid[i].Name}' at {solid[i].Transform.Position} and '{solid[j].Name}' at {solid[j].Transform.Position} overlap");
        }
        Assert.True(water.Land!.Children.All(c => c.Transform.Position.Z < OceanCrossing.NearShoreTop));
        Assert.True(water.OutFromOcean!.Children.All(c => c.Transform.Position.Z > OceanCrossing.FarShoreTop));

        // The mines on the road leave its middle free for a bus 2.6 m wide; the others stand off the road.
        var mines = Sea.Under("Mines");
        var onRoad = mines.Where(m => MathF.Abs(m.Transform.Position.X) < OceanCrossing.RoadWidth / 2).ToList();
        Assert.Equal(OceanCrossing.RoadMines.Length, onRoad.Count);
        Assert.All(onRoad, m => Assert.True(MathF.Abs(m.Transform.Position.X) - OceanProps.MineRadius > 1.3f, $"the mine at {m.Transform.Position} reaches the road's middle"));
        Assert.All(mines.Except(onRoad), m => Assert.True(MathF.Abs(m.Transform.Position.X) - OceanProps.MineRadius > OceanCrossing.RoadWidth / 2, $"the mine at {m.Transform.Position} reaches the road"));
        Assert.True(mines.Count > onRoad.Count);
    }

    [Theory]
    [InlineData(SystemLanguage.Chinese, 1)]
    [InlineData(SystemLanguage.English, 0)]
    public void The_test_crossing_speaks_the_device_s_language(SystemLanguage language, int stored)
    {
        using var game = new LevelGame();
        game.Device.SystemLanguage = language;
        game.Load(OceanCrossing.Name);
        Assert.Equal(stored, StoredSettings.GetInt(StoredKeys.Language));
    }

    [Fact]
    public void The_test_crossing_s_shore_roads_lie_on_their_slopes_and_its_volumes_stand_on_the_road_from_its_ground_to_over_the_bus()
    {
        using var sea = new Sea(OceanCrossing.Name);
        foreach (var name in new[] { "Near Shore Road", "Far Shore Road" })
        {
            var lane = Shapes.All().Single(o => o.Name == name);
            Assert.True(lane.GetComponent<MeshRenderer>()!.IsStatic);
            var (min, max) = Shapes.Bounds(lane);
            Assert.Equal(OceanCrossing.RoadWidth, max.X - min.X, 2);
            Assert.Equal(OceanCrossing.FarShoreTop - OceanCrossing.FarShoreFoot, max.Z - min.Z, 1);
            for (var z = min.Z + 1; z < max.Z - 1; z += 2)
            {
                var top = Shapes.TopAt(lane.Transform, lane.Transform.LocalScale.Y / 2, new Vector3(0, 0, z));
                Assert.InRange(top - OceanCrossing.GroundAt(z), 0.005f, 0.05f);
            }
        }
        var volumes = new List<SceneObject>();
        foreach (var tag in new[] { UnderWaterGameController.LandToOceanTag, UnderWaterGameController.OceanToLandTag })
        {
            var found = new List<SceneObject>();
            Scenes.FindAllWithTag(tag, found);
            volumes.AddRange(found);
        }
        Assert.Equal([OceanCrossing.NearDive, OceanCrossing.FarDive, OceanCrossing.FarSurface], volumes.Select(v => v.Transform.Position.Z).Order());
        foreach (var v in volumes)
        {
            var box = v.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            var ground = OceanCrossing.GroundAt(v.Transform.Position.Z);
            Assert.True(v.Transform.Position.Y - box.Size.Y / 2 < ground && v.Transform.Position.Y + box.Size.Y / 2 > ground + 5, $"'{v.Name}' at {v.Transform.Position} misses a bus on the ground at {ground}");
            Assert.True(box.Size.X > OceanCrossing.RoadWidth * 4);
        }
    }

    [Theory]
    [MemberData(nameof(Seas))]
    public void The_bus_carries_a_turbine_behind_it_and_a_blast_ahead_both_hidden_until_the_water_and_a_mine_call_them(string scene)
    {
        using var sea = new Sea(scene);
        var bus = sea.Game.Level.bus!;
        var water = bus.GetComponent<UnderWaterGameController>()!;
        // The length of the bus's body, from its solid colliders.
        var ends = new List<float>();
        var solids = new List<BoxCollider>();
        bus.GetComponentsInChildren(solids, includeInactive: true);
        foreach (var c in solids.Where(c => !c.IsTrigger))
        {
            var local = Vector3.Transform(c.SceneObject.Transform.Position - bus.Transform.Position, Quaternion.Inverse(bus.Transform.Rotation));
            ends.Add(local.Z - c.Size.Z * c.SceneObject.Transform.LossyScale.Z / 2);
            ends.Add(local.Z + c.Size.Z * c.SceneObject.Transform.LossyScale.Z / 2);
        }
        var (rear, front) = (ends.Min(), ends.Max());

        var turbine = water.BusWaterTurbine!;
        Assert.Same(bus, turbine.Parent);
        Assert.False(turbine.ActiveSelf);
        var rotor = turbine.FindChild("Rotor")!;
        Assert.True(rotor.GetComponent<CameraRotator>()!.speed > 100);
        // A propeller: it turns about the bus's own length, behind the bus.
        Assert.True(MathF.Abs(Vector3.Dot(rotor.Transform.Up, bus.Transform.Forward)) > 0.999f, $"the rotor turns about {rotor.Transform.Up}");
        var nacelle = turbine.FindChild("Nacelle")!;
        Assert.True(MathF.Abs(Vector3.Dot(nacelle.Transform.Up, bus.Transform.Forward)) > 0.999f, $"the housing lies along {nacelle.Transform.Up}");
        foreach (var part in new[] { nacelle, rotor })
            Assert.True(BusZ(bus, part.Transform.Position) < rear + 0.3f, $"'{part.Name}' at {BusZ(bus, part.Transform.Position):0.00} is not behind the bus ({rear:0.00})");
        Assert.True(BusZ(bus, rotor.Transform.Position) < BusZ(bus, nacelle.Transform.Position), "the rotor is not behind its housing");
        var blades = rotor.Children.Where(c => c.Name == "Blade").ToList();
        Assert.Equal(2, blades.Count);
        Assert.All(blades, b => Assert.Equal(MaterialShader.Unlit, b.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader));
        // Crossed, and wider than the housing, so the turning shows.
        var (w0, w1) = (blades[0].Transform.LocalScale, blades[1].Transform.LocalScale);
        Assert.True(w0.X > w0.Z * 3 && w1.Z > w1.X * 3, $"blades {w0} and {w1} do not cross");
        Assert.True(w0.X > nacelle.Transform.LocalScale.X);

        var blast = water.MineBlast!;
        Assert.Same(bus, blast.Parent);
        Assert.False(blast.ActiveSelf);
        Assert.NotNull(blast.GetComponent<BlastEffect>());
        Assert.True(BusZ(bus, blast.Transform.Position) > front, $"the blast at {BusZ(bus, blast.Transform.Position):0.00} is not ahead of the bus ({front:0.00})");
        // A flash inside the fire inside the smoke: each layer shows round the one inside it.
        var sizes = new[] { "Flash", "Fire", "Smoke" }.Select(n => blast.FindChild(n)!.Transform.LocalScale.X).ToArray();
        Assert.True(sizes[0] < sizes[1] && sizes[1] < sizes[2], string.Join(", ", sizes));
        Assert.Equal(MaterialShader.Unlit, blast.FindChild("Fire")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
        Assert.Equal(MaterialShader.Unlit, blast.FindChild("Flash")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);

        // The blast's sound plays once and hides after its clip, so the next mine can play it again; the sea's sound
        // loops as long as the bus is under water.
        foreach (var (o, loops) in new[] { (water.ExplosionSound!, false), (water.UnderWaterSound!, true) })
        {
            Assert.False(o.ActiveSelf);
            var source = o.GetComponent<AudioSource>()!;
            Assert.Equal(loops, source.Loop);
            Assert.True(source.PlayOnAwake);
            Assert.InRange(source.Volume, 0.3f, 1f);
            Assert.NotNull(source.Clip);
        }
        var hide = water.ExplosionSound!.GetComponent<ShowFor>()!;
        Assert.InRange(hide.Seconds, water.ExplosionSound.GetComponent<AudioSource>()!.Clip!.Length, water.ExplosionSound.GetComponent<AudioSource>()!.Clip!.Length + 0.5f);
    }

    static float BusZ(SceneObject bus, Vector3 p) => Vector3.Dot(p - bus.Transform.Position, bus.Transform.Forward);

    /// <summary>Sea life beside roads that run every way, on a flat bed.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 120f)]
    [InlineData(60f, 0f, -60f, 0f)]
    [InlineData(0f, 0f, 70f, 70f)]
    [InlineData(-40f, 30f, 20f, -50f)]
    public void Life_beside_a_road_runs_its_whole_length_on_both_sides_clear_of_it(float x0, float z0, float x1, float z1)
    {
        const float bed = -7f, half = 5f;
        var (from, to) = (new Vector3(x0, bed, z0), new Vector3(x1, bed, z1));
        List<SceneObject> life = null!;
        using var game = new CameraGame(scene =>
        {
            var parent = scene.CreateObject("Sea Life");
            OceanProps.SeaLife(scene, parent, from, to, half + 3, new OceanProps.SeaBedLook());
            life = [.. parent.Children];
        });
        var along = Vector3.Normalize(to - from);
        var across = new Vector3(along.Z, 0, -along.X);
        var length = Vector3.Distance(from, to);
        var reach = new List<float>();
        foreach (var o in life)
        {
            var p = o.Transform.Position - from;
            var (min, max) = Shapes.Bounds(o);
            // Clear of the road's edge by a metre at least, and never further out than a few road widths.
            var spread = (max.X - min.X) / 2 * MathF.Abs(across.X) + (max.Z - min.Z) / 2 * MathF.Abs(across.Z);
            var off = MathF.Abs(Vector3.Dot(p, across));
            Assert.True(off - spread > half + 1, $"'{o.Name}' at {o.Transform.Position} is {off - spread - half:0.00} m from the road's edge");
            Assert.True(off < half + 25, $"'{o.Name}' at {o.Transform.Position} stands {off:0.0} m out");
            var extent = (max.X - min.X) / 2 * MathF.Abs(along.X) + (max.Z - min.Z) / 2 * MathF.Abs(along.Z);
            var s = Vector3.Dot(p, along);
            Assert.True(s - extent >= 0 && s + extent <= length, $"'{o.Name}' at {o.Transform.Position} reaches from {s - extent:0.00} to {s + extent:0.00} m along a road of {length:0.00} m");
            reach.Add(s);
            if (o.Name != "Rock") Assert.Equal(bed, min.Y, 2);
            else Assert.InRange(min.Y - bed, -0.5f, 0f);
        }
        // Every 9 m along the whole road, three weeds on each side at every step.
        Assert.True(reach.Min() < 6 && reach.Max() > length - 12, $"life from {reach.Min():0.0} to {reach.Max():0.0} m along {length:0.0} m");
        var weed = life.Where(o => o.Name == "Weed").ToList();
        var one = weed.Count(o => Vector3.Dot(o.Transform.Position - from, across) > 0);
        Assert.Equal(one, weed.Count(o => Vector3.Dot(o.Transform.Position - from, across) < 0));
        Assert.Equal(0, one % 3);
        Assert.InRange(one / 3, (int)(length / 9) - 1, (int)MathF.Ceiling(length / 9));
        Assert.Contains(life, o => o.Name == "Rock");
        Assert.Contains(life, o => o.Name == "Coral");
        for (var i = 0; i < life.Count; i++)
            for (var j = i + 1; j < life.Count; j++)
                Assert.False(Shapes.Overlap(life[i], life[j]), $"'{life[i].Name}' at {life[i].Transform.Position} and '{life[j].Name}' at {life[j].Transform.Position} overlap");
    }
}

/// <summary>World boxes round the drawn primitives and colliders of a scene, for checks of where things stand.</summary>
internal static class Shapes
{
    public static IEnumerable<SceneObject> All()
    {
        var renderers = new List<MeshRenderer>();
        Scenes.FindObjectsOfType(renderers);
        var colliders = new List<Collider>();
        Scenes.FindObjectsOfType(colliders);
        return renderers.Select(r => r.SceneObject).Concat(colliders.Select(c => c.SceneObject)).Where(o => o.ActiveInHierarchy).Distinct();
    }

    /// <summary>Half the extent of a primitive of unit scale along its own axes.</summary>
    static Vector3 Half(Mesh mesh) =>
        ReferenceEquals(mesh, Mesh.Plane) ? new Vector3(5, 0, 5)
        : ReferenceEquals(mesh, Mesh.Cylinder) || ReferenceEquals(mesh, Mesh.Capsule) ? new Vector3(0.5f, 1, 0.5f)
        : new Vector3(0.5f);

    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject o) =>
        Box(o.Transform.LocalToWorld, Vector3.Zero, Half(o.GetComponent<MeshRenderer>()!.Mesh));

    public static (Vector3 Min, Vector3 Max) ColliderBounds(BoxCollider c) => Box(c.SceneObject.Transform.LocalToWorld, c.Center, c.Size / 2);

    static (Vector3 Min, Vector3 Max) Box(Matrix4x4 m, Vector3 centre, Vector3 half)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var x in new[] { -1f, 1f })
            foreach (var y in new[] { -1f, 1f })
                foreach (var z in new[] { -1f, 1f })
                {
                    var p = Vector3.Transform(centre + half * new Vector3(x, y, z), m);
                    (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
                }
        return (min, max);
    }

    public static bool Overlap(SceneObject a, SceneObject b)
    {
        var (aMin, aMax) = Bounds(a);
        var (bMin, bMax) = Bounds(b);
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y && aMin.Z < bMax.Z && bMin.Z < aMax.Z;
    }

    /// <summary>Whether a footprint comes within <paramref name="gap"/> of a flat road piece, which may lie at any heading.</summary>
    public static bool Overlap2D(SceneObject prop, SceneObject road, float gap)
    {
        var (min, max) = Bounds(prop);
        var t = road.Transform;
        var (forward, right) = (Flat(t.Forward), Flat(t.Right));
        var (hz, hx) = (t.LocalScale.Z / 2 + gap, t.LocalScale.X / 2 + gap);
        // Separating axes: the road's two, then the world's two.
        var corners = new[] { new Vector3(min.X, 0, min.Z), new Vector3(min.X, 0, max.Z), new Vector3(max.X, 0, min.Z), new Vector3(max.X, 0, max.Z) };
        var centre = t.Position with { Y = 0 };
        foreach (var (axis, h) in new[] { (forward, hz), (right, hx) })
        {
            var d = corners.Select(c => Vector3.Dot(c - centre, axis)).ToArray();
            if (d.Min() > h || d.Max() < -h) return false;
        }
        var roadCorners = new[] { -1f, 1f }.SelectMany(a => new[] { -1f, 1f }.Select(b => centre + forward * (a * hz) + right * (b * hx))).ToArray();
        return !(roadCorners.Max(c => c.X) < min.X || roadCorners.Min(c => c.X) > max.X || roadCorners.Max(c => c.Z) < min.Z || roadCorners.Min(c => c.Z) > max.Z);
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    /// <summary>The height of a box's top face over the point <paramref name="p"/> (its x and z).</summary>
    public static float TopAt(Transform t, float halfHeight, Vector3 p)
    {
        var up = t.Up;
        var top = t.Position + up * halfHeight;
        return top.Y - (up.X * (p.X - top.X) + up.Z * (p.Z - top.Z)) / up.Y;
    }

    /// <summary>Whether a point lies inside a box collider of <paramref name="size"/> on <paramref name="t"/>.</summary>
    public static bool Inside(Transform t, Vector3 size, Vector3 p)
    {
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2 && MathF.Abs(local.Z) <= size.Z / 2;
    }
}
