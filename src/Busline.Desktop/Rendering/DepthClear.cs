using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Clears depth alone, for a camera that draws over the ones before it: the window library only clears colour and
/// depth together. Calls GL directly; where GL's entry cannot be found it does nothing.
/// </summary>
internal static unsafe class DepthClear
{
    const uint DepthBufferBit = 0x100;
    static readonly delegate* unmanaged<uint, void> clear = Find();

    public static void Run()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    static delegate* unmanaged<uint, void> Find()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var f))
            return (delegate* unmanaged<uint, void>)f;
        return null;
    }
}
