using Fivefold.Engine.Logging;

namespace Fivefold.Game.Foundations;

/// <summary>Log lines for scene services that a level forgot to place.</summary>
public static class BrisvaneLogs
{
    /// <summary>Kept for callers that log an identifier and a value; writes nothing.</summary>
    public static void ShowLog(object? identifier, object? obj) { }

    public static void ShowColorLog(Logger log, object? identifier, object? obj, string color) =>
        log.Info(ColorLine(identifier, obj, color));

    public static void GameFlowMissing(Logger log) =>
        ShowColorLog(log, "Game flow service is missing ", " use its prefab to handle game flow dependencies", "red");

    public static void FxMissing(Logger log) =>
        ShowColorLog(log, "Fx service is missing ", " use its prefab to handle fx dependencies", "red");

    internal static string ColorLine(object? identifier, object? obj, string color) =>
        $"<color={color}>{identifier} : </color> {obj}";
}
