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

    /// <summary>
    /// Null when the display can be opened; otherwise why not. The connection is kept in <paramref name="held"/> for
    /// <see cref="Release"/> once the window is open: an X server left with no client resets itself, and turns away
    /// the window's own connection while it does.
    /// </summary>
    public static string? Problem(string display, out IntPtr held)
    {
        held = IntPtr.Zero;
        try
        {
            var handle = XOpenDisplay(display);
            // A server whose last client has just left (the game before this one) turns connections away for the
            // moment it takes to reset; one that is not there at all still says no within a second.
            for (var attempt = 0; handle == IntPtr.Zero && attempt < 5; attempt++)
            {
                Thread.Sleep(200);
                handle = XOpenDisplay(display);
            }
            if (handle == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
            held = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }
}
