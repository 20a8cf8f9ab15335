using System.Runtime.InteropServices;

namespace Fivefold.Engine.Raylib.Window;

/// <summary>
/// Finds out, before a window is created, whether one can be: without a display raylib's window
/// library only warns and the first drawing call then crashes the process.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What is missing for a window, as a short phrase; null when a window can open (or this platform needs no check).</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable("DISPLAY"), CanConnect);

    /// <summary>The check itself, with the display variable and the connection test given.</summary>
    public static string? FindProblem(string? display, Func<string, bool?> canConnect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The window library is built for X11; a Wayland desktop serves it through XWayland, which sets DISPLAY.
        if (string.IsNullOrWhiteSpace(display)) return "no display: the DISPLAY environment variable is not set";
        return canConnect(display) == false ? $"no display: the X server of DISPLAY={display} cannot be reached" : null;
    }

    // Null when the X library is not there to ask; the window library then reports for itself.
    static bool? CanConnect(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
