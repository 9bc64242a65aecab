using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>The name the window's OpenGL gives its renderer, and whether that renderer draws on the CPU.</summary>
internal static class GlRenderer
{
    const uint GlRendererName = 0x1F01;

    /// <summary>The renderer string of the current context; empty when the GL library cannot be asked.</summary>
    public static unsafe string Name()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return "";
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) return "";
            var text = ((delegate* unmanaged<uint, byte*>)address)(GlRendererName);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    /// <summary>Mesa's and the platforms' CPU rasterisers, by the names they give themselves.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SWR", StringComparison.Ordinal)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
}
