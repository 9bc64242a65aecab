using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws what the scene's <see cref="RenderWorld"/> holds: every enabled camera in depth order into its viewport,
/// every mesh instanced by shape (a few draw calls for thousands of boxes, their textures layers of array textures), then
/// the sky where nothing stood, then what is see-through, then lines.
/// The world is left-handed and GL right-handed, so everything passes through a mirror in Z on the way.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    readonly GpuMeshes meshes = new();
    readonly TextureCache textures = new();
    readonly TextureArrays arrays = new();
    readonly LitProgram textured;
    readonly LitProgram plain;
    readonly Shader sky;
    readonly Shader line;
    readonly Shader blur;
    readonly List<Batch> batches = new();
    readonly InstanceBuffer instanceBuffer = new();
    int usedBatches;
    RenderTexture2D target;
    bool haveTarget;

    public SceneRenderer()
    {
        if (!Gl.HasArrayTextures) throw new InvalidOperationException("this GL has no array textures (OpenGL 3.0 or later is needed)");
        textured = new LitProgram(Load(ShaderSources.LitVertex(true), ShaderSources.LitFragment(true), "lit"));
        plain = new LitProgram(Load(ShaderSources.LitVertex(false), ShaderSources.LitFragment(false), "plain lit"));
        sky = Load(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        line = Load(ShaderSources.LineVertex, ShaderSources.LineFragment, "line");
        blur = Load(null, ShaderSources.BlurFragment, "blur");
        Locations = new ShaderLocations(sky, line, blur);
        // Enough batches for any level's shapes, forms and arrays: a kind first seen mid-level makes none.
        for (var i = 0; i < 48; i++) batches.Add(new Batch());
    }

    ShaderLocations Locations { get; }

    /// <summary>Uploaded procedural textures of the UI (the scene's are in array textures of the renderer's own).</summary>
    public TextureCache Textures => textures;

    /// <summary>Textures made for the scene and the UI since the last scene change, and the milliseconds that took.</summary>
    public (int Count, double Milliseconds) MadeThisScene =>
        (textures.MadeThisScene.Count + arrays.MadeThisScene.Count, textures.MadeThisScene.Milliseconds + arrays.MadeThisScene.Milliseconds);

    /// <summary>Textures held for the scene and the UI, and the array textures the scene's are kept in.</summary>
    public (int Textures, int Arrays) TexturesKept => (textures.Count + arrays.Count, arrays.Arrays);

    /// <summary>Another scene is about to be drawn: textures unused for a while are released.</summary>
    public void SceneChanged()
    {
        textures.SceneChanged();
        arrays.SceneChanged();
    }

    /// <summary>Draw calls of the last frame's scene (the UI not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last frame spent gathering what to draw (once for every camera).</summary>
    public double CollectMilliseconds { get; private set; }

    /// <summary>Meshes drawn in the last frame after culling.</summary>
    public int Instances { get; private set; }

    static Shader Load(string? vertex, string fragment, string name)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException($"the {name} shader did not compile (see the log above)");
        return s;
    }

    /// <summary>
    /// Draws every camera into the render target of <paramref name="width"/> × <paramref name="height"/>, or straight
    /// to the window when <paramref name="direct"/> (full resolution, no blur: where multisampling pays).
    /// </summary>
    public void Draw(GameHost host, int width, int height, bool direct)
    {
        DrawCalls = 0;
        Instances = 0;
        if (!direct)
        {
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
        }
        var world = host.Rendering;
        var cameras = world.CamerasInDrawOrder();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        var fraction = host.Clock.StepFraction;
        var preset = QualityPreset.Current(host);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        AllocationTrace.Mark("render: before collect");
        Collect(world, fraction);
        AllocationTrace.Mark("render: collect");
        CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        for (var i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], world, fraction, preset, width, height);
        if (!direct) Raylib.EndTextureMode();
    }

    /// <summary>Scales the render target up to the window, blurred while a drawn camera's blur is on.</summary>
    public void Present(GameHost host, int windowWidth, int windowHeight)
    {
        var strength = BlurStrength(host.Rendering);
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, windowWidth, windowHeight);
        if (strength > 0)
        {
            Raylib.SetShaderValue(blur, Locations.BlurTexel, new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(blur, Locations.BlurRadius, strength * target.Texture.Height / 720f, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(blur);
        }
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        if (strength > 0) Raylib.EndShaderMode();
        DrawCalls++;
    }

    /// <summary>The strongest enabled blur on an enabled camera; 0 when none.</summary>
    public static float BlurStrength(RenderWorld world)
    {
        var cameras = world.CamerasInDrawOrder();
        var strength = 0f;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].SceneObject.GetComponent<CameraBlur>() is { IsActiveAndEnabled: true } b) strength = MathF.Max(strength, b.Strength);
        return strength;
    }

    void EnsureTarget(int width, int height)
    {
        if (haveTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (haveTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        haveTarget = true;
    }

    void DrawCamera(Camera camera, RenderWorld world, float fraction, QualityPreset preset, int tw, int th)
    {
        var r = camera.Rect;
        var vx = (int)MathF.Round(r.X * tw);
        var vw = Math.Max(1, (int)MathF.Round(r.Width * tw));
        var vh = Math.Max(1, (int)MathF.Round(r.Height * th));
        var vyTop = (int)MathF.Round(r.Y * th);
        var vyGl = th - vyTop - vh;
        var lighting = world.Lighting;
        var (position, rotation) = camera.DrawPose(fraction);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var far = MathF.Min(camera.FarClipPlane, preset.DrawDistance);
        var aspect = (float)vw / vh;
        var eye = Flip(position);
        var view = Raymath.MatrixLookAt(eye, Flip(position + forward), Flip(up));
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * Angles.Deg2Rad, aspect, camera.NearClipPlane, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vyGl, vw, vh);
        var sun = SunDirection(world);
        var sunColor = world.Sun is { } light ? ToVector(light.Color) * light.Intensity : new Vector3(1f, 0.96f, 0.88f);
        var skyMaterial = camera.ClearFlags == CameraClearFlags.Skybox ? lighting.Skybox : null;
        if (skyMaterial != null) Raylib.ClearBackground(ToRl(skyMaterial.GetColor(Engine.Rendering.Material.SkyHorizonProperty)));
        else if (camera.ClearFlags != CameraClearFlags.DepthOnly) Raylib.ClearBackground(ToRl(camera.BackgroundColor));
        else Gl.ClearDepth();

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vyGl, vw, vh);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        var fogEnd = MathF.Min(lighting.FogEnd, far);
        var fog = lighting.Fog && camera.UseFog ? new Vector2(MathF.Min(lighting.FogStart, fogEnd * 0.6f), fogEnd) : new Vector2(1e9f, 2e9f);
        var frustum = new Frustum(position, rotation, camera.FieldOfView, aspect, camera.NearClipPlane, far);
        AllocationTrace.Mark("render: camera setup");
        Select(camera, frustum, position);
        AllocationTrace.Mark("render: select");
        Upload();
        AllocationTrace.Mark("render: upload");
        SetLighting(eye, Flip(sun), sunColor, ToVector(lighting.AmbientColor), ToVector(lighting.FogColor), fog);
        DrawBatches(transparent: false);
        AllocationTrace.Mark("render: opaque");
        // The sky goes after the opaque scene, at the far plane: only the pixels it shows through are shaded.
        if (skyMaterial != null) DrawSky(skyMaterial, view, projection, eye, Flip(sun), sunColor);
        DrawBatches(transparent: true);
        AllocationTrace.Mark("render: sky, transparent");
        DrawLines(world, camera, eye, ToVector(lighting.FogColor), fog);
        AllocationTrace.Mark("render: lines");

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, tw, th, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    static Vector3 SunDirection(RenderWorld world) =>
        world.Sun is { } light ? light.Transform.Forward : world.Lighting.SunDirection;

    void DrawSky(Engine.Rendering.Material skyMaterial, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Vector3 sun, Vector3 sunColor)
    {
        var l = Locations;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(sky, l.SkyEye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, l.SkyTop, ToVector(skyMaterial.GetColor(Engine.Rendering.Material.SkyTopProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, l.SkyHorizon, ToVector(skyMaterial.GetColor(Engine.Rendering.Material.SkyHorizonProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, l.SkyGround, ToVector(skyMaterial.GetColor(Engine.Rendering.Material.SkyGroundProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, l.SkySun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, l.SkySunColor, sunColor, ShaderUniformDataType.Vec3);
        // Just inside the far plane: whatever the scene drew stands in front of it.
        const float depth = 0.99999f;
        var a = Raymath.Vector3Unproject(new Vector3(-1, -1, depth), projection, view);
        var b = Raymath.Vector3Unproject(new Vector3(1, -1, depth), projection, view);
        var c = Raymath.Vector3Unproject(new Vector3(1, 1, depth), projection, view);
        var d = Raymath.Vector3Unproject(new Vector3(-1, 1, depth), projection, view);
        Raylib.BeginShaderMode(sky);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    static Vector3 ToVector(Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (haveTarget) Raylib.UnloadRenderTexture(target);
        textures.Dispose();
        arrays.Dispose();
        instanceBuffer.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(textured.Shader);
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(line);
        Raylib.UnloadShader(blur);
    }
}
