using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>Reads a saved screenshot back (no window needed) to look at its pixels.</summary>
internal sealed class PngFacts : IDisposable
{
    readonly Image image;

    public PngFacts(string path)
    {
        var header = File.ReadAllBytes(path).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, header);
        image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} does not decode");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(image, x, y);

    public int DistinctColours(int step = 2)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var c = this[x, y];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }

    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(this[x, y])) n++;
        return n;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
