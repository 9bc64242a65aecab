using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Traffic;

/// <summary>
/// Shows every waypoint path of the scene while switched on: a line through each path's waypoints and a wire sphere
/// of radius 0.9 around every waypoint but the first, in the path's <see cref="PathContainer.RayColor"/>. It gathers the
/// paths afresh when switched on and leaves their saved lists alone.
/// </summary>
public sealed class PathDebugView : Component
{
    public const float SphereRadius = 0.9f;
    const int RingSegments = 16;
    const float LineWidth = 0.12f;

    readonly List<PathContainer> containers = new();
    readonly List<SceneObject> drawn = new();

    public bool Shown { get; private set; }

    /// <summary>The objects holding the lines and spheres now shown.</summary>
    public IReadOnlyList<SceneObject> Drawn => drawn;

    /// <summary>The debug key: shows or hides the paths of the loaded scene, making the view there on first use.</summary>
    public static void ToggleInScene()
    {
        var view = Scenes.FindObjectOfType<PathDebugView>() ?? Scenes.CreateObject("Path Debug View").AddComponent<PathDebugView>();
        view.Toggle();
    }

    public void Toggle()
    {
        if (Shown) Hide();
        else Show();
    }

    public void Show()
    {
        Hide();
        Shown = true;
        containers.Clear();
        var roots = SceneObject.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(containers);
        for (var i = 0; i < containers.Count; i++) Draw(containers[i]);
    }

    public void Hide()
    {
        Shown = false;
        for (var i = 0; i < drawn.Count; i++) drawn[i].Destroy();
        drawn.Clear();
    }

    protected override void OnDisable() => Hide();

    void Draw(PathContainer container)
    {
        var path = WaypointGathering.Gather(container.SceneObject);
        if (path.Count < 2) return;
        var color = container.RayColor;

        var points = new Vector3[path.Count];
        for (var i = 0; i < path.Count; i++) points[i] = path[i].Position;
        AddLine(container.Name + " path", color, points);

        for (var i = 1; i < path.Count; i++) AddLine(container.Name + " waypoint " + i, color, WireSphere(points[i], SphereRadius));
    }

    void AddLine(string name, Color color, ReadOnlySpan<Vector3> points)
    {
        var o = SceneObject.Scene.CreateObject(name, SceneObject);
        var line = o.AddComponent<LineRenderer>();
        line.Color = color;
        line.Width = LineWidth;
        line.SetPositions(points);
        drawn.Add(o);
    }

    /// <summary>Three great circles drawn as one unbroken line: round the waist, over the top, then a quarter back along the waist to start the third.</summary>
    internal static Vector3[] WireSphere(Vector3 centre, float radius)
    {
        var points = new Vector3[3 * RingSegments + 1 + RingSegments / 4];
        var n = 0;
        for (var i = 0; i <= RingSegments; i++) points[n++] = centre + Ring(i, radius, Vector3.UnitX, Vector3.UnitZ);
        for (var i = 1; i <= RingSegments; i++) points[n++] = centre + Ring(i, radius, Vector3.UnitX, Vector3.UnitY);
        for (var i = 1; i <= RingSegments / 4; i++) points[n++] = centre + Ring(i, radius, Vector3.UnitX, Vector3.UnitZ);
        for (var i = 1; i <= RingSegments; i++) points[n++] = centre + Ring(i, radius, Vector3.UnitZ, Vector3.UnitY);
        return points;
    }

    static Vector3 Ring(int step, float radius, Vector3 a, Vector3 b)
    {
        var angle = step * (2 * MathF.PI / RingSegments);
        return (a * MathF.Cos(angle) + b * MathF.Sin(angle)) * radius;
    }
}
