namespace Fivefold.Engine.Logging;

/// <summary>
/// One game's console: info, warning and error lines to the process console and, once
/// <see cref="OpenFile"/> has been called, to this game's own log file. Each <see cref="Loop.Runtime"/>
/// owns one, so two games in one process never write into each other's file or captures. Safe to
/// call from any thread; writing never throws, so logging cannot change what the game does.
/// </summary>
public sealed class Logger
{
    static ConsoleSink? processConsole;
    static readonly object consoleGate = new();

    readonly object gate = new();
    readonly List<LogCapture> captures = new();
    LogFile? file;
    bool consoleEnabled = true;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        string? lost = null;
        lock (gate)
        {
            for (int i = 0; i < captures.Count; i++) captures[i].Add(level, message);
            if (consoleEnabled) ToConsole(level, message);
            if (file != null && !file.Write(level, message))
            {
                lost = $"Log file {file.Path} can no longer be written ({file.Failure}); logging to the console only.";
                file = null;
            }
        }
        // Said once: the file is gone, so the next failure cannot come from it.
        if (lost == null) return;
        lock (gate)
        {
            for (int i = 0; i < captures.Count; i++) captures[i].Add(LogLevel.Warning, lost);
            if (consoleEnabled) ToConsole(LogLevel.Warning, lost);
        }
    }

    /// <summary>Whether lines go to the console (true by default; the file and captures are not affected).</summary>
    public bool ConsoleEnabled
    {
        get { lock (gate) return consoleEnabled; }
        set { lock (gate) consoleEnabled = value; }
    }

    /// <summary>The open log file's full path, or null while there is none.</summary>
    public string? FilePath
    {
        get { lock (gate) return file?.Path; }
    }

    /// <summary>
    /// Sends every later line to the log file at <paramref name="path"/> as well, closing any file opened
    /// before. Returns false, with a warning on the console, when the file cannot be opened.
    /// </summary>
    public bool OpenFile(string path)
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
    public void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// Starts collecting this log's lines, from any thread, until the returned capture is disposed.
    /// Lines still go to the console and the file as usual. Captures nest: every open one receives each line.
    /// </summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        lock (gate) captures.Add(capture);
        return capture;
    }

    internal void Release(LogCapture capture)
    {
        lock (gate) captures.Remove(capture);
    }

    // The process has one console, shared by every game in it.
    static ConsoleSink Console
    {
        get
        {
            lock (consoleGate) return processConsole ??= ConsoleSink.ForProcessConsole();
        }
    }

    void ToConsole(LogLevel level, string message)
    {
        var sink = Console;
        // One line at a time, whichever game writes it.
        lock (consoleGate)
        {
            try { sink.Write(level, message); }
            catch (IOException) { } // a closed console pipe must not stop the game
        }
    }
}
