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

    const int ConnectAttempts = 5;
    const int RetryMilliseconds = 200;

    /// <summary>
    /// Whether the X server of <paramref name="display"/> takes a connection, which is then kept open for
    /// the life of the process; null when the X library is not there to ask (the window library then
    /// reports for itself).
    /// </summary>
    public static bool? CanConnect(string display)
    {
        try
        {
            lock (gate) return Connect(display) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The size of the default X screen in pixels, asked before any window exists, so a window opens at
    /// its final size and place; null where it cannot be told (another platform, no X library).
    /// </summary>
    public static (int width, int height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return null;
        try
        {
            lock (gate)
            {
                nint connection = Connect(display);
                if (connection == 0) return null;
                int screen = XDefaultScreen(connection);
                int width = XDisplayWidth(connection, screen), height = XDisplayHeight(connection, screen);
                return width > 0 && height > 0 ? (width, height) : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    static readonly object gate = new();
    static readonly Dictionary<string, nint> kept = new();

    // An X server resets itself when its last client leaves, and turns connections away while it does.
    // Under a virtual screen the check was often the server's only client: closing its connection reset
    // the server just as the window library connected, the window's start failed, and raylib went on to
    // draw without a window and crashed. So the check's connection stays open for the life of the
    // process, and the server keeps a client through every window the game opens and closes. Nothing more
    // is sent over it, so a server that goes away later costs nothing here. A busy or resetting server may
    // turn a connection away for a moment; only a lasting refusal counts.
    static nint Connect(string display)
    {
        if (kept.TryGetValue(display, out nint open)) return open;
        InitThreads();
        for (int attempt = 0; attempt < ConnectAttempts; attempt++)
        {
            if (attempt > 0) Thread.Sleep(RetryMilliseconds);
            nint connection = XOpenDisplay(display);
            if (connection == 0) continue;
            kept[display] = connection;
            return connection;
        }
        return 0;
    }

    static bool threadsReady;

    // The window library turns on Xlib's thread support when it starts, and Xlib requires that to be its
    // first call in the process, so the check turns it on before it connects (later calls are harmless).
    static void InitThreads()
    {
        if (threadsReady) return;
        XInitThreads();
        threadsReady = true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
