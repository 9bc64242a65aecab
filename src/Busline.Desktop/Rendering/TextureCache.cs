using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>Procedural textures made and uploaded once per description, with mipmaps and repeat for tiling.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<ProceduralTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(ProceduralTexture description)
    {
        if (textures.TryGetValue(description, out var t)) return t;
        var size = description.Size;
        var pixels = new byte[size * size * 4];
        description.Generate(pixels);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        textures.Add(description, t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
