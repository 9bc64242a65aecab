using System.Numerics;
using Busline.Engine.Sdk;
using Raylib_cs;
using EColor = Busline.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws the pictures of Busline's house ads in code: the bus on its road, dressed for the mode it promotes, in the
/// campaign's colours. A scene fills a full-screen ad or the top of a rectangle banner; an icon sits at the left of
/// a strip banner.
/// </summary>
internal static class AdArtist
{
    static readonly EColor Glass = new(0.78f, 0.9f, 0.99f);
    static readonly EColor Tyre = new(0.1f, 0.1f, 0.12f);
    static readonly EColor Asphalt = new(0.2f, 0.21f, 0.24f);
    static readonly EColor Grass = new(0.3f, 0.6f, 0.3f);
    static readonly EColor Rival = new(0.2f, 0.45f, 0.95f);
    static readonly EColor Sky = new(0.35f, 0.62f, 0.95f);
    static readonly float[] Axles = [0.2f, 0.8f];

    public static void Paint(AdArt art)
    {
        var r = art.ScreenRect;
        if (r.Width < 4 || r.Height < 4 || art.DrawnColor.A <= 0) return;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        if (art.Style == AdArtStyle.Icon) Icon(art, r.X, r.Y, r.Width, r.Height);
        else Scene(art, r.X, r.Y, r.Width, r.Height);
        Raylib.EndScissorMode();
    }

    // ---- a banner's badge -------------------------------------------------------------------------------------------

    static void Icon(AdArt art, float x, float y, float w, float h)
    {
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.3f, 8, Rl(Mix(art.Background, EColor.White, 0.22f)));
        var ground = y + h * 0.8f;
        if (art.Motif == AdMotif.Ocean) Waves(x, ground - h * 0.04f, w, h * 0.2f, Mix(art.Background, EColor.White, 0.5f));
        else Raylib.DrawRectangleRec(new Rectangle(x + w * 0.08f, ground, w * 0.84f, Math.Max(2, h * 0.06f)), Rl(Asphalt.WithAlpha(0.6f)));
        var busWidth = MathF.Min(w * 0.78f, h * 1.55f);
        var lift = art.Motif == AdMotif.FlyingBus ? h * 0.14f : 0;
        Bus(x + w / 2, ground - lift, busWidth, BodyOf(art), art.Motif == AdMotif.FlyingBus, broken: false);
    }

    // ---- a full scene -------------------------------------------------------------------------------------------

    static void Scene(AdArt art, float x, float y, float w, float h)
    {
        var horizon = y + h * 0.62f;
        if (art.Motif == AdMotif.SchoolBus)
        {
            Showroom(art, x, y, w, h);
            return;
        }
        // The sky is a sky whatever the campaign; its colour only tints it.
        var sky = Mix(Sky, art.Background, 0.2f);
        Gradient(x, y, w, horizon - y + 1, Mix(sky, EColor.White, 0.15f), Mix(sky, EColor.White, 0.55f));
        var sun = new Vector2(x + w * 0.88f, y + h * 0.36f);
        Raylib.DrawCircleV(sun, h * 0.16f, Rl(new EColor(1f, 0.95f, 0.7f, 0.25f)));
        Raylib.DrawCircleV(sun, h * 0.1f, Rl(new EColor(1f, 0.93f, 0.62f)));
        Cloud(x + w * 0.16f, y + h * 0.16f, h * 0.07f);
        Cloud(x + w * 0.55f, y + h * 0.1f, h * 0.055f);
        Cloud(x + w * 0.68f, y + h * 0.3f, h * 0.045f);

        if (art.Motif == AdMotif.Ocean)
        {
            Ocean(art, x, y, w, h, horizon);
            return;
        }

        var hills = Mix(Grass, art.Background, 0.35f);
        Raylib.DrawEllipse((int)(x + w * 0.2f), (int)horizon, w * 0.34f, h * 0.16f, Rl(Mix(hills, EColor.White, 0.15f)));
        Raylib.DrawEllipse((int)(x + w * 0.7f), (int)horizon, w * 0.4f, h * 0.2f, Rl(hills));
        Raylib.DrawRectangleRec(new Rectangle(x, horizon, w, y + h - horizon), Rl(Grass));

        var roadTop = y + h * 0.74f;
        var roadHeight = h * 0.17f;
        Road(x, roadTop, w, roadHeight, dashed: art.Motif != AdMotif.Parking);
        var ground = roadTop + roadHeight * 0.72f;
        var busWidth = MathF.Min(w * 0.44f, h * 1.2f);
        var centre = x + w * 0.44f;
        var body = BodyOf(art);

        switch (art.Motif)
        {
            case AdMotif.FlyingBus:
                Raylib.DrawRing(new Vector2(x + w * 0.8f, y + h * 0.4f), h * 0.13f, h * 0.155f, 0, 360, 48, Rl(art.Accent));
                // Smaller and up in the sky, so the wings show above the roof.
                SpeedLines(centre - busWidth * 0.62f, y + h * 0.42f, busWidth * 0.3f, h * 0.05f);
                Bus(centre, y + h * 0.66f, busWidth * 0.72f, body, wings: true, broken: false);
                break;
            case AdMotif.TowBus:
                var tow = busWidth * 0.62f;
                var towed = centre - tow * 1.05f;
                var towing = centre + tow * 0.3f;
                Raylib.DrawLineEx(new Vector2(towed + tow * 0.5f, ground - tow * 0.1f), new Vector2(towing - tow * 0.5f, ground - tow * 0.1f),
                    Math.Max(3, h * 0.014f), Rl(new EColor(0.15f, 0.15f, 0.15f)));
                Bus(towed, ground, tow, new EColor(0.62f, 0.63f, 0.66f), wings: false, broken: true);
                Bus(towing, ground, tow, body, wings: false, broken: false);
                Smoke(towed - tow * 0.1f, ground - tow * 0.5f, h * 0.05f);
                break;
            case AdMotif.RaceBus:
                // The rival in the far lane, speed lines trailing behind the player's bus.
                Bus(centre - busWidth * 0.55f, ground - roadHeight * 0.4f, busWidth * 0.72f, Rival, wings: false, broken: false);
                SpeedLines(centre - busWidth * 0.3f, ground - busWidth * 0.12f, busWidth * 0.18f, h * 0.035f);
                Bus(centre + busWidth * 0.22f, ground, busWidth * 0.85f, body, wings: false, broken: false);
                Flag(x + w * 0.86f, roadTop, h * 0.36f);
                break;
            case AdMotif.Parking:
                for (var i = 0; i < 4; i++)
                {
                    var lx = centre - busWidth * 0.62f + i * busWidth * 0.62f;
                    Raylib.DrawRectangleRec(new Rectangle(lx - 2, roadTop + roadHeight * 0.08f, 4, roadHeight * 0.84f), Rl(EColor.White));
                }
                Bus(centre, ground, busWidth * 0.9f, body, wings: false, broken: false);
                ParkingSign(x + w * 0.85f, roadTop, h * 0.3f);
                break;
            default:
                Bus(centre, ground, busWidth, body, wings: false, broken: false);
                StopSign(x + w * 0.8f, roadTop, h * 0.34f, art.Background);
                break;
        }
    }

    static void Ocean(AdArt art, float x, float y, float w, float h, float horizon)
    {
        var sea = new EColor(0.05f, 0.36f, 0.58f);
        Gradient(x, horizon, w, y + h - horizon, Mix(sea, EColor.White, 0.25f), sea);
        for (var row = 0; row < 4; row++)
            Waves(x, horizon + (row + 0.6f) * h * 0.09f, w, h * 0.03f, Mix(sea, EColor.White, 0.45f - row * 0.06f));
        var busWidth = MathF.Min(w * 0.42f, h * 1.15f);
        var centre = x + w * 0.42f;
        var water = y + h * 0.84f;
        // The bus rides a pontoon through the spray.
        Raylib.DrawRectangleRounded(new Rectangle(centre - busWidth * 0.56f, water - h * 0.03f, busWidth * 1.12f, h * 0.06f), 0.5f, 6,
            Rl(new EColor(0.9f, 0.35f, 0.15f)));
        Bus(centre, water - h * 0.02f, busWidth, BodyOf(art), wings: false, broken: false);
        Waves(centre - busWidth * 0.7f, water + h * 0.02f, busWidth * 1.4f, h * 0.04f, EColor.White);
        Mine(x + w * 0.8f, water - h * 0.06f, h * 0.06f);
        Mine(x + w * 0.12f, water - h * 0.02f, h * 0.045f);
    }

    static void Showroom(AdArt art, float x, float y, float w, float h)
    {
        Gradient(x, y, w, h, Mix(art.Background, EColor.Black, 0.35f), Mix(art.Background, EColor.Black, 0.65f));
        // Two spotlights on the turntable.
        var light = new EColor(1f, 0.95f, 0.8f, 0.16f);
        Tri(new Vector2(x + w * 0.3f, y), new Vector2(x + w * 0.18f, y + h * 0.86f), new Vector2(x + w * 0.62f, y + h * 0.86f), light);
        Tri(new Vector2(x + w * 0.7f, y), new Vector2(x + w * 0.38f, y + h * 0.86f), new Vector2(x + w * 0.84f, y + h * 0.86f), light);
        var floor = y + h * 0.82f;
        Raylib.DrawEllipse((int)(x + w * 0.5f), (int)floor, w * 0.34f, h * 0.07f, Rl(new EColor(0.85f, 0.85f, 0.92f, 0.5f)));
        Raylib.DrawEllipse((int)(x + w * 0.5f), (int)floor, w * 0.3f, h * 0.05f, Rl(new EColor(0.95f, 0.95f, 1f, 0.55f)));
        var busWidth = MathF.Min(w * 0.46f, h * 1.2f);
        Bus(x + w * 0.5f, floor, busWidth, new EColor(1f, 0.8f, 0.08f), wings: false, broken: false);
        Sparkle(x + w * 0.18f, y + h * 0.25f, h * 0.05f, art.Accent);
        Sparkle(x + w * 0.82f, y + h * 0.2f, h * 0.04f, EColor.White);
        Sparkle(x + w * 0.74f, y + h * 0.5f, h * 0.03f, art.Accent);
    }

    // ---- the bus --------------------------------------------------------------------------------------------------

    /// <summary>A bus seen from its right side, front to the right, its wheels standing on <paramref name="ground"/>.</summary>
    static void Bus(float centre, float ground, float w, EColor body, bool wings, bool broken)
    {
        var h = w * 0.4f;
        var wheel = h * 0.2f;
        var bottom = ground - wheel * 0.55f;
        var top = bottom - h;
        var x = centre - w / 2;
        var dark = Mix(body, EColor.Black, 0.3f);
        var wing = new EColor(0.93f, 0.94f, 0.97f);
        if (wings)
        {
            // The far wing swept up behind the roof, the near one drawn over the body, and a tail fin.
            Quad(new Vector2(x + w * 0.3f, top + h * 0.2f), new Vector2(x + w * 0.52f, top + h * 0.2f),
                new Vector2(x + w * 0.28f, top - h * 0.5f), new Vector2(x + w * 0.15f, top - h * 0.5f), Mix(wing, EColor.Black, 0.2f));
            Tri(new Vector2(x + w * 0.02f, top + h * 0.2f), new Vector2(x + w * 0.15f, top + h * 0.2f), new Vector2(x - w * 0.02f, top - h * 0.45f), wing);
        }
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.3f, top - h * 0.07f, w * 0.3f, h * 0.12f), 0.5f, 4, Rl(Mix(body, EColor.White, 0.2f)));
        Raylib.DrawRectangleRounded(new Rectangle(x, top, w, h), 0.24f, 8, Rl(body));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.01f, top + h * 0.62f, w * 0.98f, h * 0.09f), Rl(dark));

        var windows = 5;
        var span = w * 0.7f;
        var gap = w * 0.016f;
        var each = (span - gap * (windows - 1)) / windows;
        var glass = broken ? Mix(Glass, EColor.Black, 0.35f) : Glass;
        for (var i = 0; i < windows; i++)
            Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.04f + i * (each + gap), top + h * 0.13f, each, h * 0.36f), 0.2f, 4, Rl(glass));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.765f, top + h * 0.13f, w * 0.045f, h * 0.74f), Rl(Mix(glass, EColor.Black, 0.2f)));
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.83f, top + h * 0.1f, w * 0.145f, h * 0.46f), 0.25f, 4, Rl(glass));
        Raylib.DrawCircleV(new Vector2(x + w * 0.965f, top + h * 0.8f), h * 0.06f, Rl(broken ? Mix(body, EColor.Black, 0.2f) : new EColor(1f, 0.95f, 0.6f)));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.004f, top + h * 0.74f, w * 0.018f, h * 0.12f), Rl(new EColor(0.85f, 0.1f, 0.1f)));

        if (wings)
        {
            // The near wing, raised, over the side of the bus.
            Quad(new Vector2(x + w * 0.38f, top + h * 0.66f), new Vector2(x + w * 0.64f, top + h * 0.66f), new Vector2(x + w * 0.37f, top - h * 0.6f),
                new Vector2(x + w * 0.2f, top - h * 0.6f), Mix(wing, EColor.Black, 0.35f));
            Quad(new Vector2(x + w * 0.4f, top + h * 0.62f), new Vector2(x + w * 0.615f, top + h * 0.62f), new Vector2(x + w * 0.36f, top - h * 0.55f),
                new Vector2(x + w * 0.22f, top - h * 0.55f), wing);
        }

        foreach (var at in Axles)
        {
            var hub = new Vector2(x + w * at, bottom);
            Raylib.DrawCircleV(hub, wheel * 1.18f, Rl(dark));
            Raylib.DrawCircleV(hub, wheel, Rl(Tyre));
            Raylib.DrawCircleV(hub, wheel * 0.45f, Rl(new EColor(0.72f, 0.74f, 0.78f)));
        }
    }

    static EColor BodyOf(AdArt art) => art.Motif == AdMotif.SchoolBus ? new EColor(1f, 0.8f, 0.08f) : art.Accent;

    // ---- scenery --------------------------------------------------------------------------------------------------

    static void Road(float x, float top, float w, float h, bool dashed)
    {
        Raylib.DrawRectangleRec(new Rectangle(x, top, w, h), Rl(Asphalt));
        Raylib.DrawRectangleRec(new Rectangle(x, top, w, Math.Max(2, h * 0.06f)), Rl(new EColor(0.7f, 0.7f, 0.72f)));
        if (!dashed) return;
        var dash = h * 0.9f;
        for (var dx = x + dash * 0.3f; dx < x + w; dx += dash * 2)
            Raylib.DrawRectangleRec(new Rectangle(dx, top + h * 0.47f, dash, Math.Max(2, h * 0.06f)), Rl(new EColor(0.95f, 0.95f, 0.9f)));
    }

    static void Cloud(float x, float y, float r)
    {
        var white = Rl(EColor.White);
        Raylib.DrawCircleV(new Vector2(x, y), r, white);
        Raylib.DrawCircleV(new Vector2(x + r * 1.1f, y - r * 0.35f), r * 1.2f, white);
        Raylib.DrawCircleV(new Vector2(x + r * 2.3f, y), r * 0.95f, white);
        Raylib.DrawRectangleRounded(new Rectangle(x, y - r * 0.2f, r * 2.4f, r * 1.15f), 0.6f, 6, white);
    }

    static void Waves(float x, float y, float w, float h, EColor color)
    {
        var c = Rl(color);
        var step = Math.Max(6, h * 3);
        for (var dx = x; dx < x + w; dx += step)
            Raylib.DrawRing(new Vector2(dx + step / 2, y + h), step / 2 - Math.Max(1.5f, h * 0.35f), step / 2, 200, 340, 10, c);
    }

    static void SpeedLines(float x, float y, float length, float spacing)
    {
        var c = Rl(new EColor(1f, 1f, 1f, 0.75f));
        for (var i = 0; i < 3; i++)
            Raylib.DrawRectangleRounded(new Rectangle(x + i * length * 0.15f, y + i * spacing, length * (1 - i * 0.2f), Math.Max(2, spacing * 0.3f)), 1, 4, c);
    }

    static void Smoke(float x, float y, float r)
    {
        for (var i = 0; i < 3; i++)
            Raylib.DrawCircleV(new Vector2(x - i * r * 0.6f, y - i * r * 1.3f), r * (1 + i * 0.4f), Rl(new EColor(0.4f, 0.4f, 0.42f, 0.55f - i * 0.12f)));
    }

    static void StopSign(float x, float ground, float height, EColor background)
    {
        Raylib.DrawRectangleRec(new Rectangle(x - 2, ground - height, 4, height), Rl(new EColor(0.55f, 0.57f, 0.6f)));
        var size = height * 0.42f;
        Raylib.DrawRectangleRounded(new Rectangle(x - size / 2, ground - height - size * 0.2f, size, size), 0.25f, 6, Rl(Mix(background, EColor.Black, 0.15f)));
        Bus(x, ground - height + size * 0.62f, size * 0.74f, EColor.White, wings: false, broken: false);
    }

    static void ParkingSign(float x, float ground, float height)
    {
        Raylib.DrawRectangleRec(new Rectangle(x - 2, ground - height, 4, height), Rl(new EColor(0.55f, 0.57f, 0.6f)));
        var size = height * 0.5f;
        var left = x - size / 2;
        var top = ground - height - size * 0.3f;
        Raylib.DrawRectangleRounded(new Rectangle(left, top, size, size), 0.2f, 6, Rl(new EColor(0.1f, 0.35f, 0.85f)));
        // A "P": its stem and its bowl.
        var stroke = size * 0.14f;
        var white = Rl(EColor.White);
        Raylib.DrawRectangleRec(new Rectangle(left + size * 0.3f, top + size * 0.18f, stroke, size * 0.64f), white);
        Raylib.DrawRing(new Vector2(left + size * 0.48f, top + size * 0.37f), size * 0.19f - stroke, size * 0.19f, -90, 90, 16, white);
        Raylib.DrawRectangleRec(new Rectangle(left + size * 0.3f, top + size * 0.18f, size * 0.18f, stroke), white);
        Raylib.DrawRectangleRec(new Rectangle(left + size * 0.3f, top + size * 0.56f - stroke, size * 0.18f, stroke), white);
    }

    static void Flag(float x, float ground, float height)
    {
        Raylib.DrawRectangleRec(new Rectangle(x - 2, ground - height, 4, height), Rl(new EColor(0.3f, 0.3f, 0.32f)));
        var cell = height * 0.11f;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
                Raylib.DrawRectangleRec(new Rectangle(x + 2 + col * cell, ground - height + row * cell, cell, cell),
                    Rl((row + col) % 2 == 0 ? EColor.White : new EColor(0.08f, 0.08f, 0.08f)));
    }

    static void Mine(float x, float y, float r)
    {
        var dark = Rl(new EColor(0.12f, 0.12f, 0.14f));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(new Vector2(x, y) + d * r, new Vector2(x, y) + d * r * 1.45f, Math.Max(2, r * 0.18f), dark);
        }
        Raylib.DrawCircleV(new Vector2(x, y), r, dark);
        Raylib.DrawCircleV(new Vector2(x - r * 0.3f, y - r * 0.3f), r * 0.22f, Rl(new EColor(0.5f, 0.5f, 0.55f)));
    }

    static void Sparkle(float x, float y, float r, EColor color)
    {
        var c = color;
        Tri(new Vector2(x, y - r), new Vector2(x - r * 0.22f, y), new Vector2(x + r * 0.22f, y), c);
        Tri(new Vector2(x, y + r), new Vector2(x - r * 0.22f, y), new Vector2(x + r * 0.22f, y), c);
        Tri(new Vector2(x - r, y), new Vector2(x, y - r * 0.22f), new Vector2(x, y + r * 0.22f), c);
        Tri(new Vector2(x + r, y), new Vector2(x, y - r * 0.22f), new Vector2(x, y + r * 0.22f), c);
    }

    // ---- primitives -----------------------------------------------------------------------------------------------

    static void Gradient(float x, float y, float w, float h, EColor top, EColor bottom) =>
        Raylib.DrawRectangleGradientV((int)x, (int)y, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), Rl(top), Rl(bottom));

    /// <summary>A filled triangle in whichever order its corners come; the window only fills one winding.</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, Rl(color));
        else Raylib.DrawTriangle(a, c, b, Rl(color));
    }

    /// <summary>A filled four-cornered shape, its corners in order round it.</summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    static EColor Mix(EColor a, EColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    static RlColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
