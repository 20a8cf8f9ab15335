namespace Fivefold.Engine.Logging;

/// <summary>One line as it was written: its level and its text with any colour markup.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{Level}: {Message}";
}
