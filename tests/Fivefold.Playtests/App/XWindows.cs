/*
 * Reads screen and window geometry straight from libX11. Each public method opens its own display
 * connection and closes it in a finally block, so no handle outlives a call. A missing library or
 * display gives null or an empty list instead of an exception. FindAll looks only at the root
 * window's direct children and compares whole names.
 */
using System.Runtime.InteropServices;

namespace Fivefold.Playtests.App;

/// <summary>Asks the X server where a top-level window of a given name is, and how large.</summary>
internal static partial class XWindows
{
    /// <summary>Size of the screen of the default display; null without an X server.</summary>
    public static (int width, int height)? ScreenSize()
    {
        nint display;
        // A null name selects the display in the DISPLAY variable; the library is loaded on this
        // first call, so its absence shows here.
        try { display = XOpenDisplay(null); }
        catch (DllNotFoundException) { return null; }
        if (display == 0) return null;
        try
        {
            // Xlib fills the whole structure, so the array must be at least that large: 64 ints
            // give 256 bytes.
            var attributes = new int[64];
            if (XGetWindowAttributes(display, XDefaultRootWindow(display), attributes) == 0) return null;
            return (attributes[2], attributes[3]);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Position and size of every top-level window named <paramref name="name"/>; none without an X server.</summary>
    public static List<(int x, int y, int width, int height)> FindAll(string name)
    {
        var found = new List<(int x, int y, int width, int height)>();
        nint display;
        try { display = XOpenDisplay(null); }
        catch (DllNotFoundException) { return found; }
        if (display == 0) return found;
        try
        {
            nint root = XDefaultRootWindow(display);
            // Xlib allocates the child list, and the caller must free it.
            if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return found;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // Window ids are stored pointer-sized, so on 64-bit the entry for i = 2 starts
                    // at byte 16.
                    nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    // Windows without a name are passed over.
                    if (XFetchName(display, window, out nint text) == 0 || text == 0) continue;
                    string? title = Marshal.PtrToStringUTF8(text);
                    // The title is already copied into a managed string, so the native text can go
                    // before the comparison.
                    XFree(text);
                    if (title != name) continue;
                    // XWindowAttributes starts with x, y, width, height as ints; the rest is not read.
                    var attributes = new int[64];
                    // Zero means the query failed, and the window is left out of the result.
                    if (XGetWindowAttributes(display, window, attributes) == 0) continue;
                    found.Add((attributes[0], attributes[1], attributes[2], attributes[3]));
                }
            }
            finally { if (children != 0) XFree(children); }
            return found;
        }
        finally { XCloseDisplay(display); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    /// <summary>
    /// Returns zero on failure, when the array holds nothing to read.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nint window, [Out] int[] attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
