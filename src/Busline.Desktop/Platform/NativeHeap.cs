using System.Runtime.InteropServices;

namespace Busline.Desktop.Platform;

/// <summary>
/// The C library's heap, which the GL driver (a software one above all) keeps textures and buffers in. Texture storage
/// of a few megabytes made and freed as levels come and go ends up carved out of glibc's heap, where freed space is
/// seldom given back: the process grew by a megabyte or more a level. A trim after a level change gives the heap's free
/// pages back to the system.
/// </summary>
internal static partial class NativeHeap
{
    // glibc by its run-time name: "libc.so" is a linker script where the development files are installed.
    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>After a level change: the heap's free pages go back to the system.</summary>
    public static void GiveBackFreePages()
    {
        if (unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no trim): its own policy stands.
            unavailable = true;
        }
    }
}
