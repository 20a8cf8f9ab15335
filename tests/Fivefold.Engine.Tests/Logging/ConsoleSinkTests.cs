/*
 * Covers the console end of logging: when colour is allowed, which writer a level goes to, and
 * what happens when writing fails. The sink takes its two writers and the colour choice as
 * arguments, so StringWriter can catch the exact text and BrokenWriter can play a lost console.
 * Info goes to the first writer without a prefix; warnings and errors go to the second with one.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Tests.Logging;

public sealed class ConsoleSinkTests
{
    const string Esc = "\u001b";

    /// <summary>
    /// A missing terminal type still allows colour, but redirection, a "dumb" terminal or a
    /// non-empty NO_COLOR each turn it off.
    /// </summary>
    [Theory]
    [InlineData(false, "xterm-256color", null, true)]
    [InlineData(false, null, null, true)]
    [InlineData(true, "xterm-256color", null, false)]
    [InlineData(false, "dumb", null, false)]
    [InlineData(false, "xterm", "1", false)]
    [InlineData(false, "xterm", "", true)] // an empty NO_COLOR does not count
    public void SupportsColor_OnlyOnAnUnredirectedCapableTerminal(bool redirected, string? term, string? noColor, bool expected)
    {
        Assert.Equal(expected, ConsoleSink.SupportsColor(redirected, term, noColor));
    }

    [Fact]
    public void WithoutColours_StripsMarkup_AndSendsWarningsAndErrorsToStandardError()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleSink(output, errors, colors: false);
        sink.Write(LogLevel.Info, "<color=red>Fx service is missing  : </color>  use it");
        sink.Write(LogLevel.Warning, "careful <color=#FF8800>here</color>");
        sink.Write(LogLevel.Error, "broken");
        Assert.Equal("Fx service is missing  :   use it" + Environment.NewLine, output.ToString());
        Assert.Equal("Warning: careful here" + Environment.NewLine + "Error: broken" + Environment.NewLine, errors.ToString());
        Assert.DoesNotContain(Esc, output.ToString() + errors.ToString());
    }

    [Fact]
    public void WithColours_TurnsMarkupIntoEscapes_AndTintsWarnings()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleSink(output, errors, colors: true);
        sink.Write(LogLevel.Info, "<color=red>a</color>b");
        sink.Write(LogLevel.Warning, "w <color=blue>x</color> y");
        Assert.Equal($"{Esc}[38;2;255;0;0ma{Esc}[39mb" + Environment.NewLine, output.ToString());
        // After the blue run the text returns to the warning's yellow, 33, and not to the default
        // 39. The closing 0 resets the terminal, so the tint does not run into later output.
        Assert.Equal($"{Esc}[33mWarning: w {Esc}[38;2;0;0;255mx{Esc}[33m y{Esc}[0m" + Environment.NewLine, errors.ToString());
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Error, false)]
    [InlineData(LogLevel.Warning, true)]
    public void AConsoleThatCannotBeWritten_LosesTheLineWithoutThrowing(LogLevel level, bool colors)
    {
        // Both writers are broken, so the level makes no difference to the outcome; the Warning
        // row also takes the coloured path.
        var sink = new ConsoleSink(new BrokenWriter(), new BrokenWriter(), colors);
        Assert.Null(Record.Exception(() => sink.Write(level, "<color=red>lost</color>")));
        // A second write checks that the first failure leaves the sink usable.
        Assert.Null(Record.Exception(() => sink.Write(level, "lost too")));
    }
}
