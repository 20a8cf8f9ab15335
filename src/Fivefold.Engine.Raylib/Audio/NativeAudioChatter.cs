using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fivefold.Engine.Raylib.Audio;

/// <summary>
/// Quiets the sound system's own console output. On Linux the ALSA library prints a dozen lines for
/// every device it fails to open; the game says once, in its own words, that sound is off and why.
/// </summary>
static unsafe partial class NativeAudioChatter
{
    static bool silenced;

    /// <summary>Routes ALSA's error lines to nowhere; false when there is no ALSA library here.</summary>
    public static bool SilenceAlsa()
    {
        if (silenced || !OperatingSystem.IsLinux()) return silenced;
        try
        {
            snd_lib_error_set_handler(&Ignore);
            silenced = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        return silenced;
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

    // ALSA calls this with printf-style extra arguments; they are never read, which the C calling
    // convention allows, so the fixed ones are all that is declared.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
