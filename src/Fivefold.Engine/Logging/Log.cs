namespace Fivefold.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine console: info, warning and error lines for the whole process.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(message);
    }
}
