using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// One font for every text: DejaVu Sans for Latin, Droid Sans Fallback for Chinese, merged into one glyph atlas.
/// The atlas holds only the characters the game has shown (plus printable Latin), and is rebuilt when a new text
/// brings new ones, so a Chinese menu costs a small texture instead of thousands of glyphs.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 48;
    const int CjkStart = 0x2E80;

    readonly byte[] latinFile;
    readonly byte[] cjkFile;
    // Room for a menu's worth of Chinese as well as Latin: a text bringing new characters in play rebuilds the
    // atlas without growing these.
    const int Room = 1024;
    readonly HashSet<int> codepoints = new(Room);
    readonly Dictionary<int, float> advances = new(Room);
    readonly List<int> latin = new(Room / 4);
    readonly List<int> cjk = new(Room);
    bool dirty = true;
    bool loaded;

    public FontAtlas(string folder)
    {
        latinFile = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf"));
        cjkFile = File.ReadAllBytes(Path.Combine(folder, "DroidSansFallbackFull.ttf"));
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "¥€£°·•…–—‘’“”×÷©«»，。、：；！？（）《》【】") codepoints.Add(c);
    }

    public Font Font { get; private set; }

    public int GlyphCount => codepoints.Count;

    /// <summary>Adds the characters of a text; the atlas is rebuilt before the next paint when any were new.</summary>
    public void Learn(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp >= 32 && codepoints.Add(cp)) dirty = true;
        }
    }

    /// <summary>Width of a character at the atlas' base size.</summary>
    public float Advance(int codepoint) =>
        advances.TryGetValue(codepoint, out var a) ? a : advances.GetValueOrDefault('?', BaseSize * 0.5f);

    public void RebuildIfNeeded()
    {
        if (!dirty) return;
        dirty = false;
        if (loaded) Raylib.UnloadFont(Font);
        latin.Clear();
        cjk.Clear();
        foreach (var c in codepoints) (c < CjkStart ? latin : cjk).Add(c);
        latin.Sort();
        cjk.Sort();

        var a = LoadGlyphs(latinFile, latin);
        var b = LoadGlyphs(cjkFile, cjk);
        var count = latin.Count + cjk.Count;
        // UnloadFont frees the glyph array with raylib's allocator, so it must come from raylib's allocator.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        if (a != null) Buffer.MemoryCopy(a, glyphs, count * sizeof(GlyphInfo), latin.Count * sizeof(GlyphInfo));
        if (b != null) Buffer.MemoryCopy(b, glyphs + latin.Count, (count - latin.Count) * sizeof(GlyphInfo), cjk.Count * sizeof(GlyphInfo));
        if (a != null) Raylib.MemFree(a);
        if (b != null) Raylib.MemFree(b);

        Rectangle* recs = null;
        const int padding = 4;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, padding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        loaded = true;
        advances.Clear();
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
        }
    }

    GlyphInfo* LoadGlyphs(byte[] file, List<int> wanted)
    {
        if (wanted.Count == 0) return null;
        var cps = CollectionsMarshal.AsSpan(wanted);
        fixed (byte* data = file)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, c, wanted.Count, FontType.Default);
            if (glyphs == null) throw new InvalidOperationException("a bundled font could not be read");
            return glyphs;
        }
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
    }
}
