using System.Runtime.InteropServices;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>Just enough of Xlib to find the game's window by its title and resize it, as a window manager would.</summary>
internal static partial class X11
{
    const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    public static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library)]
    public static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport(Library)]
    public static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(Library)]
    public static partial int XFree(IntPtr data);

    [LibraryImport(Library)]
    public static partial int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);

    [LibraryImport(Library)]
    public static partial int XFlush(IntPtr display);

    /// <summary>The top-level window titled <paramref name="title"/>, or zero.</summary>
    public static IntPtr FindWindow(IntPtr display, string title)
    {
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, window, out var name) == 0 || name == IntPtr.Zero) continue;
                var found = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (found == title) return window;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }
}
