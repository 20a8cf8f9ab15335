/*
 * Pins down how colour tags in log text are read, removed and turned into terminal escapes. Strip
 * gives the plain text, TryParseColor turns a name or hex value into bytes, and ToAnsi writes
 * escapes either with exact colours or with the sixteen basic ones. The shared rule is that a tag
 * counts only if its colour parses and its bracket closes; other text passes through unchanged.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Tests.Logging;

public sealed class ColorMarkupTests
{
    const string Esc = "\u001b";

    /// <summary>
    /// In the "nosuch" and "#12345" rows the closing tag stays too: the opening tag was not
    /// accepted, so there is nothing for it to close. An accepted tag that is never closed is still
    /// removed.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Game flow service is missing  : </color>  use its prefab to handle game flow dependencies",
        "Game flow service is missing  :   use its prefab to handle game flow dependencies")]
    [InlineData("<color=#00FF00>a</color>b", "ab")]
    [InlineData("<color=\"orange\">a</color>", "a")]
    [InlineData("<COLOR=Red>a</COLOR>", "a")]
    [InlineData("<color=red>a<color=#0000ff>b</color>c</color>d", "abcd")]
    [InlineData("<color=red>never closed", "never closed")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")] // not a colour: shown as written
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("a </color> b", "a </color> b")] // nothing open
    [InlineData("<b>bold</b> 3 < 4 > 2", "<b>bold</b> 3 < 4 > 2")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("", "")]
    public void Strip_RemovesOnlyColourTagsThatParse(string marked, string plain)
    {
        Assert.Equal(plain, ColorMarkup.Strip(marked));
    }

    /// <summary>
    /// In the short form each digit is doubled, so "#f80" reads as FF, 88, 00. With eight digits
    /// the last two are accepted but do not appear in the result.
    /// </summary>
    [Theory]
    [InlineData("red", 255, 0, 0)]
    [InlineData("orange", 255, 165, 0)]
    [InlineData("#1A2b3C", 0x1A, 0x2B, 0x3C)]
    [InlineData("#1A2B3C80", 0x1A, 0x2B, 0x3C)]
    [InlineData("#f80", 0xFF, 0x88, 0x00)]
    public void TryParseColor_ReadsNamesAndHex(string value, int r, int g, int b)
    {
        Assert.True(ColorMarkup.TryParseColor(value, out byte pr, out byte pg, out byte pb));
        Assert.Equal((r, g, b), (pr, pg, pb));
    }

    [Fact]
    public void ToAnsi_ColoursEachRun_AndRestoresTheOuterColour()
    {
        // The escape 38;2;r;g;b sets an exact text colour and 39 goes back to the terminal's
        // default.
        Assert.Equal($"{Esc}[38;2;255;0;0mred{Esc}[39m plain", ColorMarkup.ToAnsi("<color=red>red</color> plain", trueColor: true));
        Assert.Equal(
            $"{Esc}[38;2;255;0;0ma{Esc}[38;2;0;0;255mb{Esc}[38;2;255;0;0mc{Esc}[39md",
            ColorMarkup.ToAnsi("<color=red>a<color=#0000FF>b</color>c</color>d", trueColor: true));
        // Inside a tinted line the run returns to the tint, not to the terminal default.
        Assert.Equal($"{Esc}[38;2;0;128;0mok{Esc}[33m!", ColorMarkup.ToAnsi("<color=green>ok</color>!", true, $"{Esc}[33m"));
        Assert.Equal("no tags", ColorMarkup.ToAnsi("no tags", true));
    }

    /// <summary>
    /// Codes 30 to 37 are the normal colours and 90 to 97 the bright ones, so full red maps to 91
    /// while the darker #CD0000 maps to 31.
    /// </summary>
    [Theory]
    [InlineData("red", "91")]
    [InlineData("#CD0000", "31")]
    [InlineData("green", "32")]
    [InlineData("yellow", "93")]
    [InlineData("black", "30")]
    [InlineData("silver", "37")]
    public void ToAnsi_WithoutTrueColour_UsesTheNearestBasicColour(string color, string code)
    {
        Assert.Equal($"{Esc}[{code}mx{Esc}[39m", ColorMarkup.ToAnsi($"<color={color}>x</color>", trueColor: false));
    }
}
