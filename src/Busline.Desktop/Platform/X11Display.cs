using System.Runtime.InteropServices;

namespace Busline.Desktop.Platform;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes connections, and holds that connection while the window opens.
/// The window library does not survive a display it cannot open (it goes on and crashes the process), so the game asks
/// first and can say why it cannot start. An X server resets itself when its last client leaves and drops whoever
/// connects during the reset: a probe that let go at once would itself set off the reset the window then runs into, so
/// the probe stays connected until the window has its own connection, and a connection dropped by a reset is tried
/// again.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    const string Library = "libX11.so.6";
    const int Attempts = 40;
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    IntPtr handle;

    X11Display(IntPtr handle) => this.handle = handle;

    /// <summary>A connection to <paramref name="display"/>, or null and why not.</summary>
    public static X11Display? Open(string display, out string problem)
    {
        problem = "";
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var handle = XOpenDisplay(display);
                if (handle != IntPtr.Zero) return new X11Display(handle);
                if (attempt == Attempts) break;
                Thread.Sleep(Pause);
            }
            problem = $"cannot connect to the X display '{display}'";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
        }
        return null;
    }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }
}
