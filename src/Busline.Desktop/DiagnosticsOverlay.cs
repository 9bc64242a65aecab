using System.Globalization;
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>F3: frames per second, frame time, physics steps, draw calls and objects, refreshed four times a second.</summary>
internal sealed class DiagnosticsOverlay(FontAtlas font)
{
    readonly List<SceneObject> objects = new(4096);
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

    public void Draw(GameHost host, SceneRenderer renderer, int windowWidth)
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
        Raylib.DrawRectangle(8, 8, 420, 100, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font.Font, text, new Vector2(16, 14), size, 0, new Color(120, 255, 140, 255));
    }
}
