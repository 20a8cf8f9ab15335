using Fivefold.Engine.Storage;

namespace Fivefold;

/// <summary>Checks a --screenshot path before the window opens, so a run cannot draw its frames only to fail at the last one.</summary>
public static class ScreenshotTarget
{
    /// <summary>What keeps a PNG from being written at <paramref name="path"/>, or null when nothing is in the way.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path} is not a usable file name ({e.Message.TrimEnd('.')})";
        }
        if (Directory.Exists(full)) return $"--screenshot {full} is a folder, not a file";
        string? inTheWay = DataFolder.FileInTheWay(full);
        return inTheWay == null ? null : $"--screenshot {full} cannot be written: {inTheWay} is a file, not a folder";
    }
}
