using System.Runtime.InteropServices;

namespace Fivefold.Engine.Raylib.Audio;

/// <summary>
/// Quiets the sound system's own console output. On Linux the ALSA library prints a dozen lines for
/// every device it fails to open; the game says once, in its own words, that sound is off and why.
/// </summary>
static partial class NativeAudioChatter
{
    const int WriteOnly = 1;
    const int StandardError = 2;

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard error sent to nowhere, so the native
    /// libraries it calls print nothing; the game's own lines are written after it returns.
    /// </summary>
    public static void RunQuietly(Action action)
    {
        int saved = -1, sink = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                sink = open("/dev/null", WriteOnly);
                if (sink >= 0) saved = dup(StandardError);
                if (saved >= 0 && dup2(sink, StandardError) < 0)
                {
                    close(saved);
                    saved = -1;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { action(); }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StandardError);
                close(saved);
            }
            if (sink >= 0) close(sink);
        }
    }

    /// <summary>Why there is no sound on this machine, as far as can be told, e.g. "no sound card was found".</summary>
    public static string GuessReason()
    {
        const string cards = "/proc/asound/cards";
        try
        {
            // Without the folder the kernel has no sound driver loaded at all.
            if (OperatingSystem.IsLinux() && (!File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase)))
                return "no sound card was found";
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "no audio output device could be opened";
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
