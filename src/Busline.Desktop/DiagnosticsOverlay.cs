using System.Globalization;
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// F3: frames per second, frame time, physics steps, draw calls and objects, refreshed four times a second, in a
/// corner of the window where it covers none of the game's buttons.
/// </summary>
internal sealed class DiagnosticsOverlay(FontAtlas font)
{
    const int Width = 420, Height = 100, Margin = 8;

    readonly List<SceneObject> objects = new(4096);
    readonly List<Engine.Rendering.Rect> buttons = new(64);
    static readonly List<Engine.Rendering.Camera> cameras = new(8);
    string text = "";
    double sumMs;
    double maxMs;
    int frames;
    long lastUpdate;

    public bool Visible { get; set; }

    public void Frame(double ms)
    {
        sumMs += ms;
        maxMs = Math.Max(maxMs, ms);
        frames++;
    }

    public void Draw(GameHost host, SceneRenderer renderer, int windowWidth, int windowHeight)
    {
        if (!Visible) return;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (text.Length == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(lastUpdate, now).TotalSeconds >= 0.25)
        {
            lastUpdate = now;
            objects.Clear();
            host.AllObjects(objects);
            var mean = frames > 0 ? sumMs / frames : 0;
            text = string.Create(CultureInfo.InvariantCulture,
                $"{(mean > 0 ? 1000 / mean : 0):0} fps   frame {mean:0.00} ms (max {maxMs:0.0})\nphysics steps {host.Rendering.StepsLastFrame}\ndraw calls {renderer.DrawCalls}   meshes {renderer.Instances}\nobjects {objects.Count}   scene {host.ActiveScene.Name}");
            font.Learn(text);
            sumMs = 0;
            maxMs = 0;
            frames = 0;
        }
        font.RebuildIfNeeded();
        const float size = 18;
        ButtonRects(host, buttons);
        var at = Place(new Vector2(windowWidth, windowHeight), buttons);
        Raylib.DrawRectangle((int)at.X, (int)at.Y, Width, Height, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font.Font, text, new Vector2(at.X + 8, at.Y + 6), size, 0, new Color(120, 255, 140, 255));
    }

    /// <summary>The rectangles of the buttons drawn now, from the UI's last layout, and of the inset camera views (the map).</summary>
    internal static void ButtonRects(GameHost host, List<Engine.Rendering.Rect> results)
    {
        results.Clear();
        var list = host.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].RaycastTarget && list[i].SceneObject.GetComponent<Engine.Ui.Button>() is { IsActiveAndEnabled: true })
                results.Add(list[i].ScreenRect);
        cameras.Clear();
        host.FindObjectsOfType(cameras);
        var screen = host.Ui.ScreenSize;
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.Rect != Engine.Rendering.Rect.Unit)
                results.Add(new Engine.Rendering.Rect(c.Rect.X * screen.X, c.Rect.Y * screen.Y, c.Rect.Width * screen.X, c.Rect.Height * screen.Y));
    }

    /// <summary>
    /// The overlay's top left corner: the first of the corners and the middles of the left and right edges where it
    /// covers no button; the top left when every place covers one.
    /// </summary>
    internal static Vector2 Place(Vector2 screen, IReadOnlyList<Engine.Rendering.Rect> avoid)
    {
        float right = screen.X - Width - Margin, bottom = screen.Y - Height - Margin, middle = (screen.Y - Height) / 2;
        Span<Vector2> places = [new(Margin, Margin), new(right, Margin), new(Margin, middle), new(right, middle), new(Margin, bottom), new(right, bottom)];
        foreach (var p in places)
        {
            var clear = true;
            for (var i = 0; i < avoid.Count && clear; i++)
            {
                var r = avoid[i];
                clear = !(p.X < r.Right && r.X < p.X + Width && p.Y < r.Bottom && r.Y < p.Y + Height);
            }
            if (clear) return p;
        }
        return places[0];
    }
}
