using System.Numerics;
using Busline.Game.Content;
using Raylib_cs;
using Ink = Busline.Game.Content.LevelMap.Ink;

namespace Busline.Desktop;

/// <summary>
/// Paints a <see cref="LevelMap"/> into a picture in memory: no window and no GPU, so it runs wherever the game's files
/// are. The font's glyphs are rasterised by the window library's font reader and written into the pixels by hand, and
/// the PNG is written by its image writer; nothing else of it is used.
/// </summary>
internal sealed unsafe class LevelMapPainter : IDisposable
{
    const int Margin = 24;
    const int TitleBand = 44;

    readonly int width;
    readonly int height;
    readonly float scale;
    readonly Vector2 origin;
    readonly byte[] pixels;
    readonly byte[] latinFont;
    readonly byte[] cjkFont;
    readonly Dictionary<(int Size, int Codepoint), Glyph> glyphs = new();

    readonly record struct Glyph(byte[] Alpha, int Width, int Height, int OffsetX, int OffsetY, int Advance);

    public LevelMapPainter(LevelMap map, int size, string fontFolder)
    {
        var extent = map.Max - map.Min;
        scale = (size - 2 * Margin) / MathF.Max(extent.X, extent.Y);
        width = (int)MathF.Ceiling(extent.X * scale) + 2 * Margin;
        height = (int)MathF.Ceiling(extent.Y * scale) + 2 * Margin + TitleBand;
        origin = map.Min;
        pixels = new byte[width * height * 4];
        latinFont = File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        cjkFont = File.ReadAllBytes(Path.Combine(fontFolder, "DroidSansFallbackFull.ttf"));
    }

    public int Width => width;
    public int Height => height;

    static Color Of(Ink ink) => ink switch
    {
        Ink.Sea => new Color(40, 110, 170, 255),
        Ink.Lot => new Color(70, 74, 82, 255),
        Ink.Pavement => new Color(150, 150, 142, 255),
        Ink.Road => new Color(58, 60, 66, 255),
        Ink.Junction => new Color(66, 68, 74, 255),
        Ink.Closed => new Color(230, 50, 40, 255),
        Ink.Traffic => new Color(90, 200, 250, 255),
        Ink.Rival => new Color(240, 70, 60, 255),
        Ink.Route => new Color(255, 200, 30, 255),
        Ink.Course => new Color(255, 200, 30, 255),
        Ink.Cone => new Color(255, 120, 20, 255),
        Ink.Bay => new Color(255, 255, 255, 255),
        Ink.Prop => new Color(200, 200, 210, 255),
        Ink.Start => new Color(255, 160, 20, 255),
        Ink.Stop => new Color(40, 170, 80, 255),
        Ink.StopOff => new Color(200, 80, 170, 255),
        Ink.Ring => new Color(120, 230, 255, 255),
        Ink.Balloon => new Color(255, 90, 140, 255),
        Ink.Mine => new Color(20, 20, 20, 255),
        Ink.Mark => new Color(170, 110, 255, 255),
        Ink.StreetText => new Color(225, 228, 235, 255),
        _ => new Color(255, 255, 255, 255),
    };

    Vector2 Pixel(Vector2 p) => (p - origin) * scale + new Vector2(Margin, Margin + TitleBand);

    public void Paint(LevelMap map)
    {
        Fill(new Color(104, 138, 84, 255));
        foreach (var s in map.Shapes) if (s.Ink is Ink.Sea or Ink.Lot) Polygon(Array.ConvertAll(s.Points, Pixel), Of(s.Ink));
        // Roads first, then what runs on them, then the marks on top.
        foreach (var pass in new[] { Ink.Pavement, Ink.Road })
        {
            foreach (var l in map.Lines) if (l.Ink == pass) Line(l);
            foreach (var d in map.Dots) if (d.Ink == pass || (pass == Ink.Road && d.Ink == Ink.Junction)) Dot(d);
        }
        foreach (var l in map.Lines) if (l.Ink is not (Ink.Pavement or Ink.Road)) Line(l);
        foreach (var s in map.Shapes) if (s.Ink is not (Ink.Sea or Ink.Lot)) Polygon(Array.ConvertAll(s.Points, Pixel), Of(s.Ink));
        // Street names under the marks, so a stop's number is never hidden by one.
        foreach (var label in map.Labels) if (label.Ink == Ink.StreetText) Text(label.Text, Pixel(label.At), (int)label.Size, Of(label.Ink));
        foreach (var d in map.Dots) if (d.Ink is not (Ink.Pavement or Ink.Junction)) Dot(d);
        foreach (var label in map.Labels) if (label.Ink != Ink.StreetText) Text(label.Text, Pixel(label.At), (int)label.Size, Of(label.Ink));
        for (var y = 0; y < TitleBand; y++)
            for (var x = 0; x < width; x++) Blend(x, y, new Color(20, 24, 32, 255), 1);
        Text(map.Title, new Vector2(width / 2f, TitleBand / 2f), 22, new Color(255, 255, 255, 255));
    }

    void Line(LevelMap.Line l)
    {
        var a = Pixel(l.A);
        var b = Pixel(l.B);
        var r = MathF.Max(0.75f, l.Width * scale / 2);
        if (!l.Dashed)
        {
            Capsule(a, b, r, Of(l.Ink));
            return;
        }
        var length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var step = MathF.Max(10, r * 6);
        for (var s = 0f; s < length; s += step)
            Capsule(Vector2.Lerp(a, b, s / length), Vector2.Lerp(a, b, MathF.Min(length, s + step * 0.6f) / length), r, Of(l.Ink));
    }

    void Dot(LevelMap.Dot d)
    {
        var at = Pixel(d.At);
        var r = MathF.Max(2, d.Radius * scale);
        if (d.Text != null)
        {
            // A numbered mark keeps a size one can read at any scale.
            r = MathF.Max(r, 10);
            Disc(at, r + 1.5f, new Color(255, 255, 255, 255));
        }
        Disc(at, r, Of(d.Ink));
        if (d.Text != null) Text(d.Text, at, (int)MathF.Min(r * 1.3f, 22), new Color(255, 255, 255, 255), halo: false);
    }

    void Fill(Color c)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = 255;
        }
    }

    void Blend(int x, int y, Color c, float a)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || a <= 0) return;
        a = MathF.Min(1, a) * c.A / 255f;
        var i = (y * width + x) * 4;
        pixels[i] = (byte)(pixels[i] + (c.R - pixels[i]) * a);
        pixels[i + 1] = (byte)(pixels[i + 1] + (c.G - pixels[i + 1]) * a);
        pixels[i + 2] = (byte)(pixels[i + 2] + (c.B - pixels[i + 2]) * a);
    }

    void Disc(Vector2 c, float r, Color color) => Capsule(c, c, r, color);

    /// <summary>Every pixel within <paramref name="r"/> of the segment, its edge smoothed over a pixel.</summary>
    void Capsule(Vector2 a, Vector2 b, float r, Color color)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1));
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
                var d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, color, r - d + 0.5f);
            }
    }

    /// <summary>A convex or concave polygon by the crossing rule at each pixel's centre.</summary>
    void Polygon(Vector2[] points, Color color)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var y0 = Math.Max(0, (int)min.Y);
        var y1 = Math.Min(height - 1, (int)max.Y + 1);
        var x0 = Math.Max(0, (int)min.X);
        var x1 = Math.Min(width - 1, (int)max.X + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var inside = false;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                    if ((points[i].Y > p.Y) != (points[j].Y > p.Y) &&
                        p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                        inside = !inside;
                if (inside) Blend(x, y, color, 1);
            }
    }

    /// <summary>A line of text centred on <paramref name="centre"/>, with a dark halo so it reads over any ground.</summary>
    void Text(string text, Vector2 centre, int size, Color color, bool halo = true)
    {
        var codepoints = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (cp > 0xFFFF) i++;
            codepoints.Add(cp);
        }
        var total = 0;
        foreach (var cp in codepoints) total += GlyphOf(size, cp).Advance;
        var x = (int)(centre.X - total / 2f);
        var y = (int)(centre.Y - size / 2f);
        if (halo)
            foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, 1), (-1, 1), (1, -1) })
                Glyphs(codepoints, size, x + dx, y + dy, new Color(12, 14, 20, 255));
        Glyphs(codepoints, size, x, y, color);
    }

    void Glyphs(List<int> codepoints, int size, int x, int y, Color color)
    {
        foreach (var cp in codepoints)
        {
            var g = GlyphOf(size, cp);
            for (var j = 0; j < g.Height; j++)
                for (var i = 0; i < g.Width; i++)
                    Blend(x + g.OffsetX + i, y + g.OffsetY + j, color, g.Alpha[j * g.Width + i] / 255f);
            x += g.Advance;
        }
    }

    Glyph GlyphOf(int size, int codepoint)
    {
        if (glyphs.TryGetValue((size, codepoint), out var known)) return known;
        var file = codepoint >= 0x2E80 ? cjkFont : latinFont;
        var glyph = new Glyph([], 0, 0, 0, 0, size / 2);
        fixed (byte* data = file)
        {
            var cp = codepoint;
            var info = Raylib.LoadFontData(data, file.Length, size, &cp, 1, FontType.Default);
            if (info != null)
            {
                var image = info[0].Image;
                var alpha = new byte[image.Width * image.Height];
                // The reader gives one grey byte a pixel for this font type.
                if (image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
                    new ReadOnlySpan<byte>(image.Data, alpha.Length).CopyTo(alpha);
                glyph = new Glyph(alpha, image.Width, image.Height, info[0].OffsetX, info[0].OffsetY, info[0].AdvanceX != 0 ? info[0].AdvanceX : image.Width);
                Raylib.UnloadFontData(info, 1);
            }
        }
        glyphs[(size, codepoint)] = glyph;
        return glyph;
    }

    /// <summary>Writes the picture as a PNG; false when it cannot be written there.</summary>
    public bool Save(string path)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    public void Dispose() => glyphs.Clear();
}
