/*
 * Gives derived components three log writers that share one switch and write through the
 * component's own log; only PrintLog chooses a severity.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations;

/// <summary>A component whose log lines can be switched off per object with <see cref="debugger"/>.</summary>
public abstract class LoggedComponent : Component
{
    public enum LogType { Info = 0, Warning = 1, Exception = 2 }

    /// <summary>
    /// Starts false, so even messages of type Exception are dropped until it is set.
    /// </summary>
    public bool debugger;

    protected void PrintLog(object? message, LogType type = LogType.Info)
    {
        if (!debugger) return;
        // A null message becomes an empty line instead of throwing.
        string text = message?.ToString() ?? "";
        switch (type)
        {
            case LogType.Warning: Log.Warning(text); break;
            case LogType.Exception: Log.Error(text); break;
            default: Log.Info(text); break;
        }
    }

    protected void ShowLog(object? identifier, object? obj)
    {
        if (debugger) Log.Info($"{identifier} : {obj}");
    }

    protected void ShowColorLog(object? identifier, object? obj, string color)
    {
        if (debugger) Log.Info(BrisvaneLogs.ColorLine(identifier, obj, color));
    }
}
