/*
 * Picks one font at construction by trying fixed system paths in order, and keeps it until Unload.
 * The glyphs go into a GPU texture, so the raylib window must be open before construction and
 * still open at Unload. IsTrueType records which kind was chosen and decides the letter spacing.
 */
using Fivefold.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>The text font: a system TrueType font when one is installed, else raylib's built-in one.</summary>
public sealed class FontSet
{
    const int BakeSize = 64;

    /// <summary>
    /// Order is preference: the first file that exists and loads as a valid font wins.
    /// </summary>
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
    ];

    /// <summary>
    /// Only a font loaded here is unloaded here; the built-in one belongs to raylib.
    /// </summary>
    readonly bool owned;

    public FontSet(Logger log)
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var f = LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            if (!IsFontValid(f) || f.Texture.Id == 0) continue;
            // Trilinear filtering blends between mipmap levels, so they must exist first. They
            // keep text smooth when it is drawn well below the baked size.
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Font = f;
            owned = true;
            IsTrueType = true;
            log.Info($"Text font: {path}");
            return;
        }
        Font = GetFontDefault();
        log.Info("Text font: built-in (no system TrueType font found)");
    }

    public Font Font { get; }
    public bool IsTrueType { get; }

    /// <summary>Extra space between letters at a font size; the built-in font needs some, TrueType none.</summary>
    public float Spacing(float fontSize) => IsTrueType ? 0f : fontSize / 10f;

    public void Unload()
    {
        if (owned) UnloadFont(Font);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        // Printable ASCII, then Latin-1 without the control codes 127 to 159, then some
        // punctuation, arrows and symbols. A character outside this list gets no glyph in the
        // baked font.
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x00D7]);
        return list.ToArray();
    }
}
