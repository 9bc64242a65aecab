/*
 * Checks the drawing side of the engine without looking at a rendered picture: materials, poses
 * blended between physics steps, cameras, lighting, primitive meshes, procedural textures, lines
 * and quality presets. Scene tests create their objects in a callback that runs at Start, keep
 * references to them, run frames and query the results. Stepper and Spinner change a pose by a
 * fixed amount per physics step, so the blended pose can be worked out by hand. The mesh, texture
 * and preset tests call their builders directly.
 */
using System.Numerics;
using Busline.Engine.Rendering;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Platform;

public class RenderingTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_that_leaves_the_shared_one_alone()
    {
        using var game = new TestGame();
        var shared = new Material("Paint", Color.Red) { MainTexture = ProceduralTexture.Lawn() };
        MeshRenderer? a = null, b = null;
        game.Scene("A", s =>
        {
            a = s.CreateObject("a").AddComponent<MeshRenderer>();
            b = s.CreateObject("b").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });
        game.Start("A");
        // Going through Material gives this renderer its own copy, so the change must not reach b,
        // which still uses the shared one.
        a!.Material.SetColor("_Color", Color.Blue);
        a.Material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        Assert.Equal(Color.Blue, a.DrawnMaterial.Color);
        Assert.Equal(new Vector2(0.25f, 0), a.DrawnMaterial.MainTextureOffset);
        // Only the material is copied; the texture it refers to stays the same object.
        Assert.Same(shared.MainTexture, a.Material.MainTexture);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b!.DrawnMaterial);
        // The copy is made once and then reused, otherwise the colour set above would be lost on
        // the next access.
        Assert.Same(a.Material, a.Material);
        // An unknown property name reads as Clear instead of throwing.
        Assert.Equal(Color.Clear, shared.GetColor("_NoSuchColor"));
    }

    sealed class Stepper : Component
    {
        /// <summary>
        /// One unit per step makes the X position equal to the number of steps run.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void Objects_moved_by_physics_steps_are_drawn_between_the_last_two_steps()
    {
        using var game = new TestGame();
        MeshRenderer? r = null;
        game.Scene("A", s =>
        {
            var o = s.CreateObject("mover");
            o.AddComponent<Stepper>();
            r = o.AddComponent<MeshRenderer>();
        });
        game.Start("A");
        game.Frames(3, 0.02f);      // steps put it at 1, 2, 3
        game.Frames(1, 0.01f);      // half way to the next step
        var fraction = game.Host.Clock.StepFraction;
        // 0.01 s is half of a 0.02 s step, so no step ran in that frame and half a step is left
        // over.
        Assert.Equal(0.5f, fraction, 3);
        // Half way between the last two steps, 2 and 3. The drawn pose therefore trails the
        // simulated one, which is already at 3.
        Assert.Equal(2.5f, r!.DrawMatrix(fraction).Translation.X, 3);

        // Moved outside the steps (a teleport): drawn where it is, not blended.
        r.Transform.Position = new Vector3(40, 0, 0);
        // Blending from the step at 2 would have given 21.
        Assert.Equal(40f, r.DrawMatrix(fraction).Translation.X, 3);
    }

    sealed class Spinner : Component
    {
        protected internal override void FixedUpdate()
        {
            var r = SceneObject.GetComponent<MeshRenderer>()!;
            // Wrapping makes the fourth step go from 300 to 40, the case in which a plain blend
            // would turn backwards.
            r.Spin = Angles.Wrap360(r.Spin + 100);
        }
    }

    [Fact]
    public void A_spinning_renderer_is_drawn_turned_about_its_own_x_axis_between_steps_the_short_way()
    {
        using var game = new TestGame();
        MeshRenderer? r = null;
        game.Scene("A", s =>
        {
            var o = s.CreateObject("wheel");
            o.Transform.Position = new Vector3(5, 0, 0);
            // The yaw shows that the spin is applied about the wheel's own axis and not the
            // world's X.
            o.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            // Unequal scale exposes a wrong multiplication order, which a uniform scale would
            // hide.
            o.Transform.LocalScale = new Vector3(1, 2, 2);
            o.AddComponent<Spinner>();
            r = o.AddComponent<MeshRenderer>();
        });
        game.Start("A");
        Matrix4x4 Expected(float spin) =>
            Matrix4x4.CreateScale(1, 2, 2) * Matrix4x4.CreateFromQuaternion(Angles.FromEuler(spin, 90, 0)) * Matrix4x4.CreateTranslation(5, 0, 0);
        // Compares matrices rather than angles, since 350 and -10 degrees are the same pose.
        void Near(Matrix4x4 expected, Matrix4x4 actual)
        {
            for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                Assert.True(MathF.Abs(expected[i, j] - actual[i, j]) < 1e-4f, $"[{i},{j}] expected {expected[i, j]}, got {actual[i, j]}");
        }

        game.Frames(4, 0.02f); // spins 100, 200, 300, 40: the last step went 300 -> 400
        game.Frames(1, 0.01f);
        var fraction = game.Host.Clock.StepFraction;
        Assert.Equal(40f, r!.Spin, 3);
        // At half a step the wheel is drawn at 350 degrees. A blend from 300 straight down to 40
        // would give 170.
        Near(Expected(300 + 100 * fraction), r.DrawMatrix(fraction));

        // Spun outside the steps: drawn at the spin it has, as a teleport is drawn where it lands.
        r.Spin = 10;
        Near(Expected(10), r.DrawMatrix(fraction));
        r.IsStatic = true;
        // Marking the renderer static must not change where it is drawn.
        Near(Expected(10), r.DrawMatrix(fraction));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_main_is_the_one_tagged_so()
    {
        using var game = new TestGame();
        game.Scene("A", s =>
        {
            var map = s.CreateObject("Minimap").AddComponent<Camera>();
            // Created first but with the greatest depth, so creation order alone would put it in
            // the wrong place.
            map.Depth = 2;
            map.Rect = new Rect(0.75f, 0, 0.25f, 0.25f);
            var main = s.CreateObject("Main");
            main.Tag = Camera.MainCameraTag;
            main.AddComponent<Camera>().Depth = -1;
            s.CreateObject("Mirror").AddComponent<Camera>().Depth = 0;
        });
        game.Start("A");
        var order = game.Host.Rendering.CamerasInDrawOrder();
        // Lower depth draws first: -1, 0, 2.
        Assert.Equal(new[] { "Main", "Mirror", "Minimap" }, order.Select(c => c.Name));
        Assert.Equal("Main", Camera.Main!.Name);
        Camera.Main.Enabled = false;
        // No other camera takes over when the tagged one is disabled, so callers must be ready for
        // null.
        Assert.Null(Camera.Main);
        Assert.Equal(2, game.Host.Rendering.CamerasInDrawOrder().Count);
    }

    [Fact]
    public void A_scene_swaps_its_sky_at_run_time_and_the_next_scene_starts_from_the_default_lighting()
    {
        using var game = new TestGame();
        var ocean = Material.Sky("Ocean", Color.Blue, Color.Green, Color.Black);
        game.Scene("A", _ => RenderSettings.FogEndDistance = 90).Scene("B", _ => { });
        game.Start("A");
        RenderSettings.Skybox = ocean;
        // RenderSettings is a static front for the running host's lighting, so a change made there
        // is seen by the renderer at once.
        Assert.Same(ocean, game.Host.Rendering.Lighting.Skybox);
        Assert.Equal(90, RenderSettings.FogEndDistance);
        game.Host.LoadScene("B");
        // The requested scene is built during the next frame, so the lighting is only reset once
        // this has run.
        game.Frames(1);
        Assert.Same(SceneLighting.DefaultSky, RenderSettings.Skybox);
        Assert.NotEqual(90, RenderSettings.FogEndDistance);
    }

    [Fact]
    public void A_camera_projects_a_point_ahead_of_it_to_the_screen_with_plus_x_on_the_right()
    {
        using var game = new TestGame();
        Camera? cam = null;
        game.Scene("A", s => cam = s.CreateObject("c").AddComponent<Camera>());
        game.Start("A");
        // The camera sits at the origin and looks along +Z, so a point straight ahead lands in the
        // middle of the 1280 × 720 screen.
        var centre = cam!.WorldToScreenPoint(new Vector3(0, 0, 10), 1280, 720);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(2, 1, 10), 1280, 720);
        // Screen Y grows downwards, so a point above the axis has a smaller Y than the centre.
        Assert.True(right.X > 640 && right.Y < 360);
        // A point behind the camera has no place on the screen and is reported as NaN, which
        // callers must test with IsNaN because NaN equals nothing.
        Assert.True(float.IsNaN(cam.WorldToScreenPoint(new Vector3(0, 0, -5), 1280, 720).X));
    }

    [Theory]
    [InlineData(PrimitiveType.Box, false)]
    [InlineData(PrimitiveType.Sphere, false)]
    [InlineData(PrimitiveType.Cylinder, false)]
    [InlineData(PrimitiveType.Capsule, false)]
    [InlineData(PrimitiveType.Plane, false)]
    [InlineData(PrimitiveType.Quad, false)]
    [InlineData(PrimitiveType.Sphere, true)]
    [InlineData(PrimitiveType.Cylinder, true)]
    [InlineData(PrimitiveType.Capsule, true)]
    public void Primitive_triangles_wind_clockwise_from_outside_and_stay_inside_the_mesh_bounds(PrimitiveType type, bool far)
    {
        var g = PrimitiveGeometry.Build(type, far);
        Assert.True(g.TriangleCount > 0);
        // The far form of a round shape is the coarse one: well under the near form's triangles.
        if (far) Assert.True(g.TriangleCount < 0.6 * PrimitiveGeometry.Build(type).TriangleCount, $"far {type}: {g.TriangleCount} triangles");
        for (var i = 0; i < g.Indices.Count; i += 3)
        {
            var (a, b, c) = (g.Positions[g.Indices[i]], g.Positions[g.Indices[i + 1]], g.Positions[g.Indices[i + 2]]);
            var n = g.Normals[g.Indices[i]];
            // The cross product points against the normal when the corners run clockwise seen from
            // outside. With a at the origin, b at (0,1,0) and c at (1,0,0) it is (0,0,-1),
            // opposite to a normal of +Z.
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no winding; its dot product would be 0 and fail the
            // check below.
            if (cross.LengthSquared() < 1e-12f) continue; // the sphere's poles
            Assert.True(Vector3.Dot(cross, n) < 0, $"triangle {i / 3} of {type} is wound the wrong way");
        }
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 3);
        // The radius is looked up by type alone, so the near and the far form must both fit inside
        // it.
        var radius = Mesh.Of(type).BoundingRadius;
        foreach (var p in g.Positions) Assert.True(p.Length() <= radius + 1e-4f, $"{type} vertex {p} outside its bounds {radius}");
    }

    [Fact]
    public void Procedural_textures_are_the_same_every_time_and_asphalt_has_lane_marks_where_lanes_meet()
    {
        var road = ProceduralTexture.Road(2);
        var a = new byte[256 * 256 * 4];
        var b = new byte[256 * 256 * 4];
        // Made in bands on the thread pool, and in one go: the same pixels.
        road.Generate(a);
        // AsSpan picks the overload that fills the pixels in one go.
        ProceduralTexture.Road(2).Generate(b.AsSpan());
        Assert.Equal(a, b);
        // Equal descriptions are one texture to every cache; any differing value makes another.
        Assert.Equal(road, ProceduralTexture.Road(2));
        Assert.Equal(road.GetHashCode(), ProceduralTexture.Road(2).GetHashCode());
        Assert.NotEqual(road, ProceduralTexture.Road(3));
        Assert.NotEqual(ProceduralTexture.Facade(wall: Color.Red), ProceduralTexture.Facade(wall: Color.Blue));

        // Reads the first of a pixel's four bytes, which is enough to tell pale paint from dark
        // asphalt. Pixel (128, 10) starts at byte (10 × 256 + 128) × 4 = 10752.
        static int Brightness(byte[] px, int x, int y) => px[(y * 256 + x) * 4];
        // The centre line is dashed: marked in the first quarter of each repeat, bare asphalt in the second.
        Assert.True(Brightness(a, 128, 10) > 200);
        Assert.True(Brightness(a, 128, 40) < 100);
        // Column 64 lies half way between the left border and the centre line, where there is no
        // paint even on a row with a dash.
        Assert.True(Brightness(a, 64, 10) < 100);
        Assert.True(Brightness(a, 11, 100) > 200);

        // A 100 × 100 texture needs 40000 bytes and the buffer holds four times that, so the
        // exception can only be about the size itself.
        var e = Assert.Throws<InvalidOperationException>(() => new ProceduralTexture { Kind = TextureKind.Grass, Size = 100 }.Generate(new byte[40000 * 4]));
        Assert.Contains("100", e.Message);
    }

    [Fact]
    public void A_line_grows_and_shrinks_and_refuses_points_it_does_not_have()
    {
        using var game = new TestGame();
        LineRenderer? line = null;
        game.Scene("A", s => line = s.CreateObject("nav").AddComponent<LineRenderer>());
        game.Start("A");
        line!.SetPositions([Vector3.One, Vector3.UnitX]);
        line.PositionCount = 20;
        Assert.Equal(Vector3.One, line.GetPosition(0));
        // Growing the line keeps its existing points and fills the new ones with zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(19));
        line.PositionCount = 1;
        // After the shrink only index 0 is left, so writing index 1 must throw rather than grow
        // the line again.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.Zero));
        line.Material = new Material("Pick", new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), line.DrawnColor);
    }

    [Theory]
    [InlineData(0, 0.5f, 0)]
    [InlineData(2, 0.75f, 0)]
    [InlineData(5, 1f, 4)]
    [InlineData(9, 1f, 4)]
    [InlineData(-3, 0.5f, 0)]
    public void Quality_presets_trade_resolution_and_multisampling(int level, float scale, int msaa)
    {
        var p = QualityPreset.For(level);
        // Levels outside the range are clamped: 9 gives the same preset as 5, and -3 the same as
        // 0.
        Assert.Equal(scale, p.RenderScale);
        Assert.Equal(msaa, p.Msaa);
    }

    [Theory]
    [InlineData(null, 5, false, 1f, 4)]
    [InlineData(null, 5, true, 1f, 0)]
    [InlineData(null, 0, true, 0.5f, 0)]
    [InlineData(-1, 5, true, 1f, 0)]
    [InlineData(7, 2, false, 0.75f, 0)]
    [InlineData(5, 0, true, 1f, 4)]
    [InlineData(1, 5, false, 0.6f, 0)]
    public void A_software_renderer_lightens_the_device_level_and_a_stored_choice_overrides_both(int? chosen, int device, bool software, float scale, int msaa)
    {
        // A stored level outside the range counts as no choice, unlike in For: 7 on a device of
        // level 2 gives that level's 0.75. Software rendering removes multisampling from the
        // device's level but keeps its scale, and a valid choice is used unchanged, so 5 keeps its
        // 4 samples even there.
        var p = QualityPreset.Resolve(chosen, device, software);
        Assert.Equal((scale, msaa), (p.RenderScale, p.Msaa));
    }

    [Fact]
    public void Until_the_game_sets_a_level_the_device_has_the_level_of_its_memory_and_the_host_reads_the_stored_choice()
    {
        var profile = new Busline.Engine.Devices.DeviceProfile { SystemMemoryMb = 2500 };
        Assert.Equal(2, profile.QualityLevel);
        // The level is worked out from the memory on each read until one is set, so changing the
        // memory changes it.
        profile.SystemMemoryMb = 1024;
        Assert.Equal(0, profile.QualityLevel);
        profile.QualityLevel = 4;
        profile.SystemMemoryMb = 8192;
        // Once set, the level no longer follows the memory.
        Assert.Equal(4, profile.QualityLevel);

        using var host = new GameHost(new GameHostOptions { Catalogue = new SceneCatalogue(), Device = new Busline.Engine.Devices.DeviceProfile { SoftwareRenderer = true } });
        // Nothing is stored yet, so the software renderer's lighter preset applies.
        Assert.Equal(0, QualityPreset.Current(host).Msaa);
        host.Store.SetInt(QualityPreset.StoredKey, 5);
        Assert.Equal(4, QualityPreset.Current(host).Msaa);
        host.Store.SetInt(QualityPreset.StoredKey, -1);
        // Storing -1 withdraws the choice and brings the device's own preset back. Current reads
        // the store on each call, so no frame is needed in between.
        Assert.Equal(0, QualityPreset.Current(host).Msaa);
    }
}
