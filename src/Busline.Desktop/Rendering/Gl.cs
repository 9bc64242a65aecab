using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The few GL entry points the window library does not wrap: array textures, and clearing depth alone. Found in the
/// GL library itself, or through its procedure lookup where the library only exports the oldest functions.
/// </summary>
internal static unsafe class Gl
{
    public const uint Texture2DArray = 0x8C1A;
    const uint DepthBufferBit = 0x100;
    const uint Rgba8 = 0x8058;
    const uint Rgba = 0x1908;
    const uint UnsignedByte = 0x1401;
    const uint MinFilter = 0x2801;
    const uint MagFilter = 0x2800;
    const uint WrapS = 0x2802;
    const uint WrapT = 0x2803;
    const uint MaxLevel = 0x813D;
    const int LinearMipmapLinear = 0x2703;
    const int Linear = 0x2601;
    const int Repeat = 0x2901;

    static readonly nint library = Library();
    static readonly delegate* unmanaged<byte*, nint> lookup = (delegate* unmanaged<byte*, nint>)Export(OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB");
    static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)Find("glClear");
    static readonly delegate* unmanaged<int, uint*, void> genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
    static readonly delegate* unmanaged<int, uint*, void> deleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
    static readonly delegate* unmanaged<uint, uint, void> bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
    static readonly delegate* unmanaged<uint, uint, int, void> texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
    static readonly delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> texImage3D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage3D");
    static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void> texSubImage3D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage3D");

    /// <summary>Whether array textures can be made here (GL 3.0 and later have them).</summary>
    public static bool HasArrayTextures => genTextures != null && bindTexture != null && texImage3D != null && texSubImage3D != null && texParameteri != null;

    /// <summary>Clears depth alone, for a camera that draws over the ones before it (the window library clears both).</summary>
    public static void ClearDepth()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    /// <summary>An RGBA array texture of <paramref name="layers"/> square layers with <paramref name="levels"/> mipmap levels, repeating, trilinear.</summary>
    public static uint CreateArray(int size, int layers, int levels)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2DArray, id);
        for (int level = 0, s = size; level < levels; level++, s = Math.Max(1, s / 2))
            texImage3D(Texture2DArray, level, (int)Rgba8, s, s, layers, 0, Rgba, UnsignedByte, null);
        texParameteri(Texture2DArray, MaxLevel, levels - 1);
        texParameteri(Texture2DArray, MinFilter, LinearMipmapLinear);
        texParameteri(Texture2DArray, MagFilter, Linear);
        texParameteri(Texture2DArray, WrapS, Repeat);
        texParameteri(Texture2DArray, WrapT, Repeat);
        bindTexture(Texture2DArray, 0);
        return id;
    }

    /// <summary>Writes one layer's whole mipmap chain (level 0 first, as <see cref="TextureCache.MipChain"/> lays it out).</summary>
    public static void WriteLayer(uint id, int layer, int size, ReadOnlySpan<byte> chain)
    {
        bindTexture(Texture2DArray, id);
        fixed (byte* p = chain)
        {
            var at = 0;
            for (int level = 0, s = size; s >= 1; level++, s /= 2)
            {
                texSubImage3D(Texture2DArray, level, 0, 0, layer, s, s, 1, Rgba, UnsignedByte, p + at);
                at += s * s * 4;
            }
        }
        bindTexture(Texture2DArray, 0);
    }

    public static void BindArray(uint id) => bindTexture(Texture2DArray, id);

    public static void DeleteTexture(uint id)
    {
        if (deleteTextures != null && id != 0) deleteTextures(1, &id);
    }

    static nint Library()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var lib) ? lib : 0;
    }

    static nint Export(string name) => library != 0 && NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    static nint Find(string name)
    {
        var f = Export(name);
        if (f != 0 || lookup == null) return f;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return lookup(p);
    }
}
