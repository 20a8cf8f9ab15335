/*
 * Turns a log line with colour tags into coloured runs, plain text or ANSI escapes. Parse is the
 * one scanner: it walks the text once with a stack of open colours, and Strip and ToAnsi both
 * build on its runs, so they agree on what counts as a tag. TryReadOpenTag recognises an opening
 * tag and leaves its value to TryParseColor, while ToAnsi gets the escape for each coloured run
 * from Escape. The two static tables are only read, so calls share no changing state.
 */
using System.Text;

namespace Fivefold.Engine.Logging;

/// <summary>
/// The console's rich-text colour markup: <c>&lt;color=red&gt;…&lt;/color&gt;</c> or
/// <c>&lt;color=#RRGGBB&gt;</c> (also #RGB and #RRGGBBAA), nestable. A tag that does not parse is
/// ordinary text and is shown as written, as is a closing tag with nothing open.
/// </summary>
public static class ColorMarkup
{
    const string CloseTag = "</color>";
    const string OpenPrefix = "<color=";

    /// <summary>
    /// The ordinal comparer ignores case and also allows lookup by span, which TryParseColor relies
    /// on; a comparer without span support would make GetAlternateLookup throw.
    /// </summary>
    static readonly Dictionary<string, (byte R, byte G, byte B)> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = (0, 255, 255), ["black"] = (0, 0, 0), ["blue"] = (0, 0, 255), ["brown"] = (165, 42, 42),
        ["cyan"] = (0, 255, 255), ["darkblue"] = (0, 0, 160), ["fuchsia"] = (255, 0, 255), ["green"] = (0, 128, 0),
        ["grey"] = (128, 128, 128), ["gray"] = (128, 128, 128), ["lightblue"] = (173, 216, 230), ["lime"] = (0, 255, 0),
        ["magenta"] = (255, 0, 255), ["maroon"] = (128, 0, 0), ["navy"] = (0, 0, 128), ["olive"] = (128, 128, 0),
        ["orange"] = (255, 165, 0), ["purple"] = (128, 0, 128), ["red"] = (255, 0, 0), ["silver"] = (192, 192, 192),
        ["teal"] = (0, 128, 128), ["white"] = (255, 255, 255), ["yellow"] = (255, 255, 0),
    };

    // The xterm defaults of the sixteen basic colours, for terminals without 24-bit colour.
    static readonly (byte R, byte G, byte B, int Code)[] basicPalette =
    {
        (0, 0, 0, 30), (205, 0, 0, 31), (0, 205, 0, 32), (205, 205, 0, 33),
        (0, 0, 238, 34), (205, 0, 205, 35), (0, 205, 205, 36), (229, 229, 229, 37),
        (127, 127, 127, 90), (255, 0, 0, 91), (0, 255, 0, 92), (255, 255, 0, 93),
        (92, 92, 255, 94), (255, 0, 255, 95), (0, 255, 255, 96), (255, 255, 255, 97),
    };

    /// <summary>The line split into runs of one colour each; the tags themselves are gone.</summary>
    public static List<ColorRun> Parse(string text)
    {
        var runs = new List<ColorRun>();
        var stack = new List<(byte R, byte G, byte B)>();
        var pending = new StringBuilder();

        // Ends the current run in the colour on top of the stack, so it must run before the stack
        // changes. Empty runs are never added: "a<color=red>b</color>" gives a plain "a" and a red
        // "b", nothing more.
        void Flush()
        {
            if (pending.Length == 0) return;
            var top = stack.Count > 0 ? stack[^1] : default;
            runs.Add(new ColorRun(pending.ToString(), stack.Count > 0, top.R, top.G, top.B));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // A tag cut short by the end of the text compares as unequal rather than throwing,
                // and then falls through to be kept as text.
                if (stack.Count > 0 && string.Compare(text, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    Flush();
                    stack.RemoveAt(stack.Count - 1);
                    i += CloseTag.Length;
                    continue;
                }
                if (TryReadOpenTag(text, i, out var color, out int length))
                {
                    Flush();
                    stack.Add(color);
                    i += length;
                    continue;
                }
            }
            // Only one character is consumed, so a tag right after a stray bracket still counts:
            // "<<color=red>" shows "<" and then opens red.
            pending.Append(text[i]);
            i++;
        }
        // A tag left open colours the text up to the end of the line.
        Flush();
        return runs;
    }

    /// <summary>The line's text without its colour tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>
    /// The line with its colour tags turned into ANSI escapes. <paramref name="restore"/> is the escape
    /// that brings back the line's own colour after a tagged run (the terminal's default when empty).
    /// </summary>
    public static string ToAnsi(string text, bool trueColor, string restore = "")
    {
        if (text.IndexOf('<') < 0) return text;
        // Code 39 resets only the foreground colour, leaving other attributes alone.
        string back = restore.Length > 0 ? restore : "\u001b[39m";
        var sb = new StringBuilder(text.Length + 32);
        bool colored = false;
        foreach (var run in Parse(text))
        {
            if (run.HasColor)
            {
                sb.Append(Escape(run.R, run.G, run.B, trueColor));
                colored = true;
            }
            else if (colored)
            {
                // Written only on the way from a coloured run to a plain one. Between two coloured
                // runs the next escape simply replaces the colour, which also brings back the
                // outer colour after a nested tag.
                sb.Append(back);
                colored = false;
            }
            sb.Append(run.Text);
        }
        // Keeps a line that ends in colour from tinting whatever is written next.
        if (colored) sb.Append(back);
        return sb.ToString();
    }

    /// <summary>The foreground escape for a colour: 24-bit, or the nearest of the sixteen basic ones.</summary>
    public static string Escape(byte r, byte g, byte b, bool trueColor)
    {
        if (trueColor) return $"\u001b[38;2;{r};{g};{b}m";
        // Nearest means the smallest squared RGB distance, and a tie keeps the earlier entry.
        // Orange (255, 165, 0) is 4100 from (205, 205, 0) and 8100 from (255, 255, 0), so it
        // becomes code 33.
        int best = 0, bestDistance = int.MaxValue;
        for (int k = 0; k < basicPalette.Length; k++)
        {
            var p = basicPalette[k];
            int dr = p.R - r, dg = p.G - g, db = p.B - b;
            int d = dr * dr + dg * dg + db * db;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return $"\u001b[{basicPalette[best].Code}m";
    }

    /// <summary>A colour name (red, orange, …) or #RGB, #RRGGBB, #RRGGBBAA (alpha ignored).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out byte r, out byte g, out byte b)
    {
        r = g = b = 0;
        if (value.Length > 1 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                // Multiplying by 17 repeats the digit, as in f to ff: 15 * 17 = 255.
                if (!TryHex(hex[0], out int hr) || !TryHex(hex[1], out int hg) || !TryHex(hex[2], out int hb)) return false;
                (r, g, b) = ((byte)(hr * 17), (byte)(hg * 17), (byte)(hb * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            // Every digit is checked first, alpha included, because Hex gives -1 for a bad one and
            // the sums below would turn that into a wrong colour.
            for (int k = 0; k < hex.Length; k++)
                if (!TryHex(hex[k], out _)) return false;
            r = (byte)(Hex(hex[0]) * 16 + Hex(hex[1]));
            g = (byte)(Hex(hex[2]) * 16 + Hex(hex[3]));
            b = (byte)(Hex(hex[4]) * 16 + Hex(hex[5]));
            return true;
        }
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(value, out var named)) return false;
        (r, g, b) = named;
        return true;
    }

    /// <summary>
    /// On success length covers the whole tag, brackets included, so Parse can skip it:
    /// "&lt;color=red&gt;" at 0 has its end at 10 and length 11.
    /// </summary>
    static bool TryReadOpenTag(string text, int start, out (byte R, byte G, byte B) color, out int length)
    {
        color = default;
        length = 0;
        if (string.Compare(text, start, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int valueStart = start + OpenPrefix.Length;
        int end = text.IndexOf('>', valueStart);
        if (end < 0) return false;
        var value = text.AsSpan(valueStart, end - valueStart).Trim();
        // Matching quotes around the value are dropped. The length check keeps a lone quote from
        // being sliced out of range.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryParseColor(value, out byte r, out byte g, out byte b)) return false;
        color = (r, g, b);
        length = end + 1 - start;
        return true;
    }

    static bool TryHex(char c, out int value)
    {
        value = Hex(c);
        return value >= 0;
    }

    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
