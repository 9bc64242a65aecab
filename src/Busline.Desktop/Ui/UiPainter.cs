using System.Numerics;
using Busline.Engine;
using Busline.Engine.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiImage = Busline.Engine.Ui.Image;

namespace Busline.Desktop.Ui;

/// <summary>Paints the canvases over the 3D view, in the order the UI's layout gave.</summary>
internal sealed class UiPainter : IDisposable
{
    const float Spacing = 0f;

    readonly FontAtlas font;
    readonly Func<int, float> advance;
    readonly Rendering.TextureCache textures;
    readonly Dictionary<Label, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> dropped = new();
    Scene? scene;

    public UiPainter(FontAtlas font, Rendering.TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
        // Made once: a label whose text changes every frame (a timer) re-lays out without allocating.
        advance = font.Advance;
    }

    bool drawCallsBound;

    public void Paint(GameHost host)
    {
        if (!drawCallsBound)
        {
            drawCallsBound = true;
            BindDrawCalls();
        }
        if (!ReferenceEquals(scene, host.ActiveScene))
        {
            // Labels of the old scene are gone; drop their layouts and make the new scene's now, hidden panels'
            // too, so that a panel shown in play (a level's end) lays out without allocating.
            scene = host.ActiveScene;
            DropDestroyed();
            Prepare(scene.Roots);
            Prepare(host.KeptScene.Roots);
            (sceneMade, keptMade) = (scene.ObjectsMade, host.KeptScene.ObjectsMade);
        }
        // Objects made after the scene's first paint: a level still building under its loading screen, the ads'
        // widgets once the first ads answer. Their labels are prepared as they come, not when first shown.
        if (scene.ObjectsMade != sceneMade)
        {
            sceneMade = scene.ObjectsMade;
            Prepare(scene.Roots);
        }
        if (host.KeptScene.ObjectsMade != keptMade)
        {
            keptMade = host.KeptScene.ObjectsMade;
            Prepare(host.KeptScene.Roots);
        }
        host.Ui.Layout();
        AllocationTrace.Mark("ui: layout");
        var list = host.Ui.DrawList;
        // Widgets kept across loads (the ads) come and go within a scene; forget the layouts of those gone.
        if (layouts.Count > 2 * list.Count + 64) DropDestroyed();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Label label) Learn(label);
        AllocationTrace.Mark("ui: learn");
        font.RebuildIfNeeded();
        AllocationTrace.Mark("ui: font rebuild");
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiImage image: Paint(image); AllocationTrace.Mark("ui: image"); break;
                case Label label: Paint(label); AllocationTrace.Mark("ui: label"); break;
                case BusyIndicator spinner: Paint(spinner); break;
                case Engine.Sdk.AdArt art: AdArtist.Paint(art); break;
            }
        }
        if (host.Ui.FocusVisible && host.Ui.FocusedGraphic is { } focused) PaintFocus(focused);
    }

    /// <summary>
    /// Calls every drawing function the widgets and the ads' art use once, drawing nothing: the precompiled build
    /// binds a native call at its first use, which allocates, and some widgets are first drawn in play (the banner
    /// and panel at a level's end).
    /// </summary>
    static void BindDrawCalls()
    {
        var none = new RlColor(0, 0, 0, 0);
        var rect = new Rectangle(0, 0, 1, 1);
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib.DrawCircleSector(Vector2.Zero, 1, 0, 1, 4, none);
        Raylib.DrawCircleV(Vector2.Zero, 1, none);
        Raylib.DrawEllipse(0, 0, 1, 1, none);
        Raylib.DrawLineEx(Vector2.Zero, Vector2.One, 1, none);
        Raylib.DrawRectangleGradientV(0, 0, 1, 1, none, none);
        Raylib.DrawRectangleRec(rect, none);
        Raylib.DrawRectangleRounded(rect, 0.5f, 4, none);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 4, 1, none);
        Raylib.DrawRing(Vector2.Zero, 0.5f, 1, 0, 1, 4, none);
        Raylib.DrawTriangle(Vector2.Zero, Vector2.UnitY, Vector2.UnitX, none);
        // Texture 0 is no texture: raylib draws nothing for it.
        Raylib.DrawTexturePro(default, rect, rect, Vector2.Zero, 0, none);
        Raylib.EndScissorMode();
    }

    static readonly RlColor FocusColor = new(255, 200, 40, 255);

    /// <summary>The keyboard's focus: a bright ring just outside the button, round where the button is round.</summary>
    static void PaintFocus(Graphic g)
    {
        var r = g.ScreenRect;
        var pad = 5 * g.Scale;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var radius = (g is UiImage { CornerRadius: > 0 } image ? image.CornerRadius * image.Scale : 0) + pad;
        var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(3, 4 * g.Scale), FocusColor);
    }

    readonly List<Label> found = new();
    int sceneMade, keptMade;

    void Prepare(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found, includeInactive: true);
            layouts.EnsureCapacity(layouts.Count + found.Count);
            foreach (var label in found)
            {
                LayoutOf(label).Reserve(Math.Max(label.Text.Length, label.ExpectedLength));
                font.Learn(label.Text);
            }
            found.Clear();
        }
    }

    void DropDestroyed()
    {
        foreach (var label in layouts.Keys)
            if (label.IsDestroyed) dropped.Add(label);
        foreach (var label in dropped) layouts.Remove(label);
        dropped.Clear();
    }

    void Learn(Label label)
    {
        var layout = LayoutOf(label);
        if (layout.Version != label.TextVersion) font.Learn(label.Text);
    }

    TextLayout LayoutOf(Label label)
    {
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts.Add(label, layout);
        }
        return layout;
    }

    void Paint(UiImage image)
    {
        var r = image.ScreenRect;
        var color = ToRl(image.DrawnColor);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var fill = image.FillAmount;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                rect.Width *= fill;
                break;
            case FillMethod.Vertical:
                rect.Y += rect.Height * (1 - fill);
                rect.Height *= fill;
                break;
            case FillMethod.Radial:
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                // Clockwise from the top: raylib's angles run clockwise on screen from the right.
                Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, -90, -90 + 360 * fill, 48, color);
                return;
        }
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (image.Texture is { } texture)
        {
            var t = textures.Get(texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * (rect.Width / r.Width), t.Height * (rect.Height / r.Height)), rect, Vector2.Zero, 0, color);
        }
        else if (image.CornerRadius > 0)
        {
            var radius = image.CornerRadius * image.Scale;
            var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
            Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        }
        else Raylib.DrawRectangleRec(rect, color);
    }

    unsafe void Paint(Label label)
    {
        var r = label.ScreenRect;
        var color = ToRl(label.DrawnColor);
        if (color.A == 0 || label.Text.Length == 0) return;
        var size = label.FontSize * label.Scale;
        var layout = LayoutOf(label);
        if (layout.Version != label.TextVersion || layout.Size != size || layout.MaxWidth != r.Width || layout.Wrap != label.Wrap)
        {
            layout.Build(label.Text, size, r.Width, label.Wrap, advance, Spacing);
            layout.Version = label.TextVersion;
        }
        var lineHeight = size * 1.2f;
        var total = lineHeight * layout.Lines.Count;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) / 2,
            _ => r.Bottom - total,
        };
        var f = font.Font;
        fixed (int* cps = layout.Codepoints)
        {
            foreach (var (start, count, width) in layout.Lines)
            {
                var x = column switch
                {
                    0 => r.X,
                    1 => r.X + (r.Width - width) / 2,
                    _ => r.Right - width,
                };
                if (count > 0) Raylib.DrawTextCodepoints(f, cps + start, count, new Vector2(MathF.Round(x), MathF.Round(y + size * 0.1f)), size, Spacing, color);
                y += lineHeight;
            }
        }
    }

    static void Paint(BusyIndicator spinner)
    {
        var r = spinner.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        var dots = Math.Max(3, spinner.Dots);
        var dot = radius * 0.16f;
        var baseColor = spinner.DrawnColor;
        for (var i = 0; i < dots; i++)
        {
            var a = (spinner.Angle + 360f * i / dots) * MathF.PI / 180f;
            // The dot at the head is solid, the ones behind it fade: the ring reads as turning.
            var alpha = baseColor.A * (0.15f + 0.85f * i / (dots - 1));
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - dot);
            Raylib.DrawCircleV(p, dot, ToRl(baseColor.WithAlpha(alpha)));
        }
    }

    static RlColor ToRl(Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose() => layouts.Clear();
}
