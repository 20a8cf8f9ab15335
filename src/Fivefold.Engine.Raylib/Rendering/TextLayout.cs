/*
 * Caches the line breaks and measured widths of one text so they are not worked out every frame.
 * The painter asks Matches first and calls Build only when it returns false; Build then replaces
 * the lines and records the inputs they were made from.
 */
using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>A text broken into lines for one font size and width, as null-terminated UTF-8 ready to draw.</summary>
sealed class TextLayout
{
    public readonly List<(byte[] utf8, float width)> Lines = new();
    /// <summary>
    /// The negative starting values keep a new layout from matching a real font size, which forces
    /// the first Build.
    /// </summary>
    public int Version = -1;
    public float FontSize = -1f;
    public float Width = -1f;
    public bool Wrap;

    /// <summary>
    /// Width counts only when wrapping, and changes under half a unit are ignored: 200 still
    /// matches 200.4.
    /// </summary>
    public bool Matches(int version, float fontSize, float width, bool wrap) =>
        version == Version && fontSize == FontSize && wrap == Wrap && (!wrap || MathF.Abs(width - Width) < 0.5f);

    public unsafe void Build(string text, FontSet fonts, float fontSize, float width, bool wrap, int version)
    {
        Lines.Clear();
        Version = version;
        FontSize = fontSize;
        Width = width;
        Wrap = wrap;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap) { Add(paragraph, fonts, fontSize); continue; }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                // Breaks before the word that would overflow. A single word wider than the limit
                // is kept whole on its own line.
                if (line.Length > 0 && Measure(candidate, fonts, fontSize) > width)
                {
                    Add(line.ToString(), fonts, fontSize);
                    line.Clear();
                    line.Append(word);
                }
                else
                {
                    line.Clear();
                    line.Append(candidate);
                }
            }
            // Also runs for an empty paragraph, so a blank line in the text keeps its height.
            Add(line.ToString(), fonts, fontSize);
        }
    }

    void Add(string line, FontSet fonts, float fontSize) => Lines.Add((Utf8(line), Measure(line, fonts, fontSize)));

    static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for raylib.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    static unsafe float Measure(string s, FontSet fonts, float fontSize)
    {
        var bytes = Utf8(s);
        fixed (byte* p = bytes)
        {
            Vector2 size = MeasureTextEx(fonts.Font, (sbyte*)p, fontSize, fonts.Spacing(fontSize));
            return size.X;
        }
    }
}
