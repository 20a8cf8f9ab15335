namespace Fivefold.Engine.Logging;

/// <summary>
/// Writes log lines to a terminal: info to standard output, warnings and errors to standard error.
/// With colours on, markup becomes ANSI colours and warnings and errors are tinted; with colours off
/// the markup is stripped, so a redirected or dumb console reads plain text.
/// </summary>
public sealed class ConsoleSink
{
    const string Yellow = "\u001b[33m", Red = "\u001b[31m", Reset = "\u001b[0m";

    readonly TextWriter output;
    readonly TextWriter errors;

    public ConsoleSink(TextWriter output, TextWriter errors, bool colors, bool trueColor = true)
    {
        this.output = output;
        this.errors = errors;
        Colors = colors;
        TrueColor = trueColor;
    }

    public bool Colors { get; set; }

    /// <summary>24-bit colour escapes; otherwise each colour becomes the nearest of the sixteen basic ones.</summary>
    public bool TrueColor { get; set; }

    /// <summary>The sink over this process's console, with colours where the terminal takes them.</summary>
    public static ConsoleSink ForProcessConsole()
    {
        string? term = Environment.GetEnvironmentVariable("TERM");
        string? noColor = Environment.GetEnvironmentVariable("NO_COLOR");
        string? colorTerm = Environment.GetEnvironmentVariable("COLORTERM");
        bool colors = SupportsColor(Console.IsOutputRedirected || Console.IsErrorRedirected, term, noColor);
        bool trueColor = colorTerm is "truecolor" or "24bit";
        return new ConsoleSink(Console.Out, Console.Error, colors, trueColor);
    }

    /// <summary>
    /// Colour is used on a console that is not redirected, whose TERM is not "dumb", and where
    /// NO_COLOR is unset or empty.
    /// </summary>
    public static bool SupportsColor(bool redirected, string? term, string? noColor) =>
        !redirected && !string.Equals(term, "dumb", StringComparison.Ordinal) && string.IsNullOrEmpty(noColor);

    /// <summary>Writes one line; a console that cannot take it (a closed pipe, a full disk behind a redirect) loses the line and nothing else.</summary>
    public void Write(LogLevel level, string message)
    {
        try { WriteLine(level, message); }
        catch (Exception) { }
    }

    void WriteLine(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? output : errors;
        string prefix = level switch { LogLevel.Warning => "Warning: ", LogLevel.Error => "Error: ", _ => "" };
        if (!Colors)
        {
            writer.WriteLine(prefix + ColorMarkup.Strip(message));
            return;
        }
        string tint = level switch { LogLevel.Warning => Yellow, LogLevel.Error => Red, _ => "" };
        string restore = tint.Length > 0 ? tint : "\u001b[39m";
        string body = ColorMarkup.ToAnsi(message, TrueColor, restore);
        writer.WriteLine(tint.Length > 0 ? tint + prefix + body + Reset : body);
    }
}
