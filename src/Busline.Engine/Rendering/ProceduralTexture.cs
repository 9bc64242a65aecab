namespace Busline.Engine.Rendering;

public enum TextureKind
{
    /// <summary>Road surface: speckled asphalt with white edge lines and dashed lines between lanes, lanes across U.</summary>
    Asphalt,
    /// <summary>Lawn: green with light and dark tufts.</summary>
    Grass,
    /// <summary>A building face: wall colour with a grid of windows, some lit.</summary>
    Windows,
    Checker,
    /// <summary>Water: soft bands of two blues.</summary>
    Water,
}

/// <summary>
/// A texture described in data and made in code, so that the game ships no images. The engine makes the pixels
/// (the same ones on every machine); the desktop uploads them once per description. Two descriptions with the same
/// values are equal, so that every level asking for the same road or facade shares one texture.
/// </summary>
public sealed class ProceduralTexture : IEquatable<ProceduralTexture>
{
    public required TextureKind Kind { get; init; }

    /// <summary>Width and height in pixels, a power of two from 16 to 1024.</summary>
    public int Size { get; init; } = 256;

    public Color Base { get; init; } = Color.Grey;

    public Color Accent { get; init; } = Color.White;

    /// <summary>Asphalt: lanes across the road. Windows and checker: columns.</summary>
    public int Lanes { get; init; } = 2;

    /// <summary>Windows and checker: rows.</summary>
    public int Rows { get; init; } = 4;

    public int Seed { get; init; } = 1;

    public static ProceduralTexture Road(int lanes = 2) =>
        new() { Kind = TextureKind.Asphalt, Lanes = lanes, Base = new Color(0.23f, 0.23f, 0.25f), Accent = new Color(0.95f, 0.95f, 0.9f) };

    public static ProceduralTexture Lawn() =>
        new() { Kind = TextureKind.Grass, Base = new Color(0.3f, 0.55f, 0.22f), Accent = new Color(0.42f, 0.68f, 0.3f) };

    public static ProceduralTexture Facade(int columns = 4, int rows = 6, Color? wall = null) =>
        new() { Kind = TextureKind.Windows, Lanes = columns, Rows = rows, Base = wall ?? new Color(0.72f, 0.68f, 0.62f), Accent = new Color(0.25f, 0.35f, 0.45f) };

    public bool Equals(ProceduralTexture? other) =>
        other is not null && Kind == other.Kind && Size == other.Size && Base == other.Base && Accent == other.Accent
        && Lanes == other.Lanes && Rows == other.Rows && Seed == other.Seed;

    public override bool Equals(object? obj) => Equals(obj as ProceduralTexture);

    public override int GetHashCode() => HashCode.Combine(Kind, Size, Base, Accent, Lanes, Rows, Seed);

    /// <summary>Writes Size × Size RGBA pixels, row by row from the top.</summary>
    public void Generate(Span<byte> rgba)
    {
        Check(rgba.Length);
        GenerateRows(rgba, 0, Size);
    }

    /// <summary>
    /// <see cref="Generate(Span{byte})"/> in bands of rows on the thread pool: a level's first frame waits for its
    /// textures, and the pixels do not depend on each other.
    /// </summary>
    public void Generate(byte[] rgba)
    {
        Check(rgba.Length);
        const int band = 32;
        var bands = (Size + band - 1) / band;
        if (bands <= 1)
        {
            GenerateRows(rgba, 0, Size);
            return;
        }
        Parallel.For(0, bands, b => GenerateRows(rgba, b * band, Math.Min(Size, (b + 1) * band)));
    }

    void Check(int length)
    {
        if (Size < 16 || Size > 1024 || (Size & (Size - 1)) != 0)
            throw new InvalidOperationException($"texture size {Size} is not a power of two from 16 to 1024");
        if (length < Size * Size * 4) throw new ArgumentException($"{Size}x{Size} pixels need {Size * Size * 4} bytes", nameof(length));
    }

    // Run once per texture while a level waits for its first frame: compiled fully at once, not first at tier 0.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void GenerateRows(Span<byte> rgba, int fromRow, int toRow)
    {
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < Size; x++)
            {
                var c = Pixel(x, y, (x + 0.5f) / Size, (y + 0.5f) / Size);
                var o = (y * Size + x) * 4;
                rgba[o] = c.R8;
                rgba[o + 1] = c.G8;
                rgba[o + 2] = c.B8;
                rgba[o + 3] = 255;
            }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    Color Pixel(int x, int y, float u, float v)
    {
        var noise = Hash(x, y) - 0.5f;
        switch (Kind)
        {
            case TextureKind.Asphalt:
            {
                var lanes = Math.Max(1, Lanes);
                var edge = u < 0.06f && u > 0.03f || u > 0.94f && u < 0.97f;
                var lane = u * lanes;
                var nearest = MathF.Round(lane);
                var between = nearest > 0 && nearest < lanes && MathF.Abs(lane - nearest) * Size / lanes < Size / 128f + 0.5f;
                var dash = (v * 4 % 1f) < 0.5f;
                if (edge || (between && dash)) return Shade(Accent, noise * 0.05f);
                return Shade(Base, noise * 0.12f);
            }
            case TextureKind.Grass:
            {
                var tuft = Hash(x / 3, y / 3 + 7919);
                return Shade(Color.Lerp(Base, Accent, tuft * 0.8f), noise * 0.1f);
            }
            case TextureKind.Windows:
            {
                var cols = Math.Max(1, Lanes);
                var rows = Math.Max(1, Rows);
                var cu = u * cols % 1f;
                var cv = v * rows % 1f;
                if (cu > 0.2f && cu < 0.8f && cv > 0.25f && cv < 0.8f)
                {
                    var lit = Hash((int)(u * cols), (int)(v * rows) + Seed * 131) > 0.7f;
                    var glass = lit ? new Color(1f, 0.87f, 0.55f) : Accent;
                    return Shade(glass, (0.8f - cv) * 0.15f);
                }
                return Shade(Base, noise * 0.06f);
            }
            case TextureKind.Checker:
            {
                var on = ((int)(u * Math.Max(1, Lanes)) + (int)(v * Math.Max(1, Rows))) % 2 == 0;
                return on ? Base : Accent;
            }
            default:
            {
                var band = 0.5f + 0.5f * MathF.Sin((v * 6 + MathF.Sin(u * 6.283f) * 0.3f) * 6.283f);
                return Shade(Color.Lerp(Base, Accent, band * 0.6f), noise * 0.04f);
            }
        }
    }

    static Color Shade(Color c, float amount) => new(c.R + amount, c.G + amount, c.B + amount, c.A);

    /// <summary>A repeatable value in [0, 1) for a pixel: the same on every machine and run.</summary>
    float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + Seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
