using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Procedural textures made and uploaded once per description (equal descriptions share one texture, across levels
/// too), with mipmaps and repeat for tiling. A texture that neither the running scene nor the two before it drew is
/// released, so that visiting level after level does not pile textures up.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Scenes a texture outlives its last use by: menu and level in turn keep theirs.</summary>
    const int ScenesKept = 2;

    sealed class Entry(Texture2D texture, int scene)
    {
        public readonly Texture2D Texture = texture;
        public int LastScene = scene;
    }

    readonly Dictionary<ProceduralTexture, Entry> textures = new();
    readonly Func<ProceduralTexture, Texture2D> upload;
    readonly Action<Texture2D> unload;
    readonly List<ProceduralTexture> stale = new();
    byte[] pixels = [];
    int scene;

    /// <summary>Textures uploaded now.</summary>
    public int Count => textures.Count;

    /// <summary>Textures made since the last scene change, and the milliseconds that took.</summary>
    public (int Count, double Milliseconds) MadeThisScene => (made, madeMs);

    int made;
    double madeMs;

    /// <summary>A cache that uploads to GL; tests give their own <paramref name="upload"/> and <paramref name="unload"/>.</summary>
    public TextureCache(Func<ProceduralTexture, Texture2D>? upload = null, Action<Texture2D>? unload = null)
    {
        this.upload = upload ?? Upload;
        this.unload = unload ?? Raylib.UnloadTexture;
    }

    public Texture2D Get(ProceduralTexture description)
    {
        if (textures.TryGetValue(description, out var entry))
        {
            entry.LastScene = scene;
            return entry.Texture;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = upload(description);
        textures.Add(description, new Entry(t, scene));
        made++;
        madeMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return t;
    }

    /// <summary>Bytes of a square RGBA texture with its whole mipmap chain.</summary>
    internal static int ChainLength(int size)
    {
        var total = 0;
        for (var s = size; s >= 1; s /= 2) total += s * s * 4;
        return total;
    }

    /// <summary>The texture's pixels, level 0 and its whole mipmap chain after it, into <paramref name="pixels"/>.</summary>
    internal static void MakeChain(ProceduralTexture description, byte[] pixels)
    {
        description.Generate(pixels);
        MipChain(pixels, description.Size);
    }

    unsafe Texture2D Upload(ProceduralTexture description)
    {
        var size = description.Size;
        var levels = 1 + System.Numerics.BitOperations.Log2((uint)size);
        // Level 0 and its whole mipmap chain, one after another as the upload reads them.
        var total = ChainLength(size);
        if (pixels.Length < total) pixels = new byte[total];
        MakeChain(description, pixels);
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>
    /// Each level the average of 2 × 2 pixels of the one before, made here: software GL's own mipmap generation took
    /// a dozen milliseconds per texture, most of a level's first frame.
    /// </summary>
    internal static void MipChain(byte[] pixels, int size)
    {
        var from = 0;
        for (var s = size; s > 1; s /= 2)
        {
            var to = from + s * s * 4;
            var half = s / 2;
            for (var y = 0; y < half; y++)
                for (var x = 0; x < half; x++)
                {
                    var a = from + ((2 * y) * s + 2 * x) * 4;
                    var b = a + s * 4;
                    var o = to + (y * half + x) * 4;
                    for (var c = 0; c < 4; c++)
                        pixels[o + c] = (byte)((pixels[a + c] + pixels[a + 4 + c] + pixels[b + c] + pixels[b + 4 + c] + 2) >> 2);
                }
            from = to;
        }
    }

    /// <summary>Another scene is about to be drawn: textures not drawn in the last <see cref="ScenesKept"/> scenes go.</summary>
    public void SceneChanged()
    {
        scene++;
        made = 0;
        madeMs = 0;
        foreach (var (description, entry) in textures)
            if (entry.LastScene < scene - ScenesKept) stale.Add(description);
        foreach (var description in stale)
        {
            unload(textures[description].Texture);
            textures.Remove(description);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) unload(entry.Texture);
        textures.Clear();
    }
}
