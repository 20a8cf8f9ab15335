namespace Fivefold.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine console: info, warning and error lines for the whole process, to the console and,
/// once <see cref="OpenFile"/> has been called, to a log file. Safe to call from any thread; writing
/// never throws, so logging cannot change what the game does.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static ConsoleSink? console;
    static LogFile? file;
    static bool consoleEnabled = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        LogCapture.Deliver(level, message);
        string? lost = null;
        lock (gate)
        {
            if (consoleEnabled) Terminal.Write(level, message);
            if (file != null && !file.Write(level, message))
            {
                lost = $"Log file {file.Path} can no longer be written ({file.Failure}); logging to the console only.";
                file = null;
            }
        }
        // Said once: the file is gone, so the next failure cannot come from it.
        if (lost == null) return;
        LogCapture.Deliver(LogLevel.Warning, lost);
        lock (gate)
            if (consoleEnabled) Terminal.Write(LogLevel.Warning, lost);
    }

    /// <summary>Whether lines go to the console (true by default; the file and captures are not affected).</summary>
    public static bool ConsoleEnabled
    {
        get { lock (gate) return consoleEnabled; }
        set { lock (gate) consoleEnabled = value; }
    }

    /// <summary>Whether the console shows colour; detected from the terminal at first use.</summary>
    public static bool ConsoleColors
    {
        get { lock (gate) return Terminal.Colors; }
        set { lock (gate) Terminal.Colors = value; }
    }

    /// <summary>The open log file's full path, or null while there is none.</summary>
    public static string? FilePath
    {
        get { lock (gate) return file?.Path; }
    }

    /// <summary>
    /// Sends every later line to the log file at <paramref name="path"/> as well, closing any file opened
    /// before. Returns false, with a warning on the console, when the file cannot be opened.
    /// </summary>
    public static bool OpenFile(string path)
    {
        LogFile opened;
        try
        {
            opened = new LogFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"Log file {path} could not be opened ({e.Message}); logging to the console only.");
            return false;
        }
        lock (gate)
        {
            file?.Dispose();
            file = opened;
        }
        return true;
    }

    /// <summary>Closes the log file; later lines go to the console only.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// Starts collecting the lines written on this thread until the returned capture is disposed.
    /// Lines still go to the console and the file as usual.
    /// </summary>
    public static LogCapture Capture() => new();

    static ConsoleSink Terminal => console ??= ConsoleSink.ForProcessConsole();
}
