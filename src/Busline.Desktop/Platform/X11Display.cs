using System.Runtime.InteropServices;

namespace Busline.Desktop.Platform;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes connections. The window library does not survive a display
/// it cannot open (it goes on and crashes the process), so the game asks first and can say why it cannot start.
/// </summary>
internal static partial class X11Display
{
    const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display can be opened; otherwise why not.</summary>
    public static string? Problem(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }
}
