namespace Busline.Engine.Rendering;

/// <summary>
/// What the renderer draws: the enabled cameras, mesh renderers, lines and lights of the running game, and the
/// scene's lighting. It also records drawn poses after every physics step (it runs after the physics system), so
/// frames between steps can be drawn between them.
/// </summary>
public sealed class RenderWorld : IHostSystem
{
    readonly List<MeshRenderer> renderers = new(1024);
    readonly List<MeshRenderer> moving = new(256);
    readonly List<Camera> cameras = new(4);
    readonly List<LineRenderer> lines = new(4);
    readonly List<Light> lights = new(2);
    readonly List<Camera> ordered = new(4);
    int movingCount = -1;

    public int Order => SystemOrder.Rendering;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public SceneLighting Lighting { get; private set; } = new();

    /// <summary>Physics steps run in the last frame, for the diagnostics overlay.</summary>
    public int StepsLastFrame { get; private set; }

    int stepsThisFrame;

    /// <summary>Draw calls of the last drawn frame, reported by the renderer.</summary>
    public int DrawCalls { get; set; }

    /// <summary>The sun: the first enabled light, or null for the scene's default direction.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras by depth, lowest first (equal depths keep the order they were enabled in).</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        ordered.Clear();
        foreach (var c in cameras)
        {
            var i = ordered.Count;
            while (i > 0 && ordered[i - 1].Depth > c.Depth) i--;
            ordered.Insert(i, c);
        }
        return ordered;
    }

    internal void Add(MeshRenderer r)
    {
        if (r.Slot >= 0) return;
        r.Slot = renderers.Count;
        renderers.Add(r);
        movingCount = -1;
    }

    /// <summary>Swap-removes, so that a scene of thousands of renderers unloads in linear time.</summary>
    internal void Remove(MeshRenderer r)
    {
        if (r.Slot < 0) return;
        var last = renderers.Count - 1;
        if (r.Slot != last)
        {
            renderers[r.Slot] = renderers[last];
            renderers[r.Slot].Slot = r.Slot;
        }
        renderers.RemoveAt(last);
        r.Slot = -1;
        r.Pose.Forget();
        movingCount = -1;
    }

    internal void MovingChanged() => movingCount = -1;

    internal void Add(Camera c)
    {
        c.Pose.Forget();
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(LineRenderer l) => lines.Add(l);

    internal void Remove(LineRenderer l) => lines.Remove(l);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    public void BeginFrame()
    {
        StepsLastFrame = stepsThisFrame;
        stepsThisFrame = 0;
    }

    /// <summary>
    /// Whether drawn poses are recorded after each step. A run that draws nothing (headless) turns it off; its
    /// renderers then give their current pose.
    /// </summary>
    public bool RecordsPoses { get; set; } = true;

    public void FixedStep(float dt)
    {
        stepsThisFrame++;
        if (!RecordsPoses) return;
        if (movingCount < 0)
        {
            moving.Clear();
            foreach (var r in renderers)
                if (!r.IsStatic) moving.Add(r);
            movingCount = moving.Count;
        }
        foreach (var r in moving) r.Pose.Record(r.Transform, r.Spin);
        foreach (var c in cameras) c.Pose.Record(c.Transform);
    }

    public void SceneUnloaded(Scene scene)
    {
        Lighting = new SceneLighting();
        movingCount = -1;
    }
}
