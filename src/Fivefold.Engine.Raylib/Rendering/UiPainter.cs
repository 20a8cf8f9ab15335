/*
 * Paints canvases as 2D shapes and text. Draw sorts a copy of the canvas list, has each canvas
 * fill the shared graphics list and passes every graphic to DrawGraphic. That method pushes the
 * element's transform, builds a y-down box in local units and hands it to DrawImage or DrawText,
 * which therefore need no knowledge of the screen. Text goes through a cached TextLayout, rebuilt
 * only when its inputs change.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Rendering;

/// <summary>
/// Draws the canvases over the 3D view, lowest sort order first and each in hierarchy order.
/// Every element is drawn in its own local units through its transform, so rotation and scale
/// apply to shapes and text alike.
/// </summary>
public sealed class UiPainter
{
    const int CircleSegments = 48;

    readonly FontSet fonts;
    readonly List<UiGraphic> graphics = new(128);
    readonly List<Canvas> sorted = new(4);
    /// <summary>
    /// Keys are held weakly, so a layout can be collected along with its text element.
    /// </summary>
    readonly ConditionalWeakTable<UiText, TextLayout> layouts = new();
    /// <summary>
    /// Reused for each element. Entries that DrawGraphic does not write must stay zero.
    /// </summary>
    readonly float[] matrix = new float[16];

    public UiPainter(FontSet fonts) => this.fonts = fonts;

    public void Draw(RenderWorld world)
    {
        sorted.Clear();
        for (int i = 0; i < world.Canvases.Count; i++) sorted.Add(world.Canvases[i]);
        // Insertion sort on the copy, leaving the world's list untouched. Canvases with equal sort
        // order keep their order there.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortOrder > c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        // With culling off, triangles show whichever way they wind, including under a mirroring
        // scale.
        Rlgl.DisableBackfaceCulling();
        int height = world.ScreenHeight;
        for (int c = 0; c < sorted.Count; c++)
        {
            sorted[c].CollectGraphics(graphics);
            for (int g = 0; g < graphics.Count; g++) DrawGraphic(graphics[g], height);
        }
        // The queued shapes must be drawn before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    unsafe void DrawGraphic(UiGraphic g, int screenHeight)
    {
        var color = g.DrawColor;
        if (color.A <= 0.001f) return;
        var rect = g.Rect;
        var (min, size) = rect.LocalRect;
        // Skips only rects that are empty in both directions, so text in a zero-height rect is
        // still drawn.
        if (size.X <= 0f && size.Y <= 0f) return;

        // Element units (y up) to raylib's window pixels (y down): drawing y is minus the element's y.
        var m = rect.Transform.LocalToWorldMatrix;
        // Column-major, with signs flipped wherever y enters or leaves. With no rotation or scale,
        // M42 of 100 and a screen height of 720, a local y of 20 is drawn as -20 and lands at -20
        // + 620 = 600, which is 720 - 120.
        matrix[0] = m.M11; matrix[1] = -m.M12; matrix[4] = -m.M21; matrix[5] = m.M22;
        matrix[10] = 1f; matrix[12] = m.M41; matrix[13] = screenHeight - m.M42; matrix[15] = 1f;
        Rlgl.PushMatrix();
        fixed (float* p = matrix) Rlgl.MultMatrixf(p);

        // Flipping y makes the element's upper edge the box's top: min.Y -10 with height 30 spans
        // -20 to 10.
        var box = new Rectangle(min.X, -(min.Y + size.Y), size.X, size.Y);
        var col = SceneRenderer.ToRaylib(color);
        if (g is UiImage image) DrawImage(image, box, col);
        else if (g is UiText text) DrawText(text, box, col);

        Rlgl.PopMatrix();
    }

    static void DrawImage(UiImage image, Rectangle box, Raylib_cs.Color col)
    {
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        switch (image.Shape)
        {
            case UiShape.Rectangle:
                // Fill shortens the shape from its right side: width 200 at 0.25 draws 50.
                if (image.OutlineWidth > 0f) DrawRectangleLinesEx(box with { Width = box.Width * fill }, image.OutlineWidth, col);
                else DrawRectangleRec(box with { Width = box.Width * fill }, col);
                break;
            case UiShape.RoundedRectangle:
            {
                var filled = box with { Width = box.Width * fill };
                float shortest = MathF.Min(filled.Width, filled.Height);
                // raylib takes roundness as a fraction of half the shorter side, so radius 8 on a
                // side of 40 gives 0.4. A nearly empty bar 10 wide would give 1.6 and is clamped
                // to fully round ends; the zero check avoids dividing by an empty side.
                float roundness = shortest > 0f ? Math.Clamp(image.CornerRadius * 2f / shortest, 0f, 1f) : 0f;
                if (image.OutlineWidth > 0f) DrawRectangleRoundedLinesEx(filled, roundness, 8, image.OutlineWidth, col);
                else DrawRectangleRounded(filled, roundness, 8, col);
                break;
            }
            case UiShape.Circle:
                Ellipse(box, fill, col);
                break;
            case UiShape.Arrow:
                Arrow(box, fill, col);
                break;
        }
    }

    /// <summary>An ellipse filling the box, cut at the fill fraction of its width.</summary>
    static void Ellipse(Rectangle box, float fill, Raylib_cs.Color col)
    {
        var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        float rx = box.Width * 0.5f, ry = box.Height * 0.5f;
        float cut = box.X + box.Width * fill;
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var prev = new Vector2(c.X + rx, c.Y);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = MathF.Tau * i / CircleSegments;
            var p = new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a));
            // Clamping x to the cut flattens triangles beyond it to no area. In a box from 0 to
            // 100 filled to 0.25, the fan's hub moves from 50 to 25 and only the left part
            // remains.
            Rlgl.Vertex2f(MathF.Min(c.X, cut), c.Y);
            Rlgl.Vertex2f(MathF.Min(prev.X, cut), prev.Y);
            Rlgl.Vertex2f(MathF.Min(p.X, cut), p.Y);
            prev = p;
        }
        Rlgl.End();
    }

    /// <summary>An arrow pointing along +x: a shaft and a head, cut at the fill fraction.</summary>
    static void Arrow(Rectangle box, float fill, Raylib_cs.Color col)
    {
        float cut = box.X + box.Width * fill;
        float neck = box.X + box.Width * 0.5f;
        float midY = box.Y + box.Height * 0.5f;
        // Half the shaft's thickness, so the shaft takes 36% of the box height.
        float shaft = box.Height * 0.18f;
        DrawRectangleRec(new Rectangle(box.X, midY - shaft, MathF.Max(0f, MathF.Min(neck, cut) - box.X), shaft * 2f), col);
        // The cut lies within the shaft, so there is no head to draw. A zero-width box also leaves
        // here, before the division by the head's length.
        if (cut <= neck) return;
        float tip = box.X + box.Width;
        float t = Math.Clamp((cut - neck) / (tip - neck), 0f, 1f);
        // The head narrows evenly from full height at the neck to nothing at the tip. In a 100 by
        // 40 box filled to 0.75, t is 0.5 and the cut edge reaches 10 either side of the middle.
        // Two triangles cover that shape; at full fill the second has no area.
        float halfAtCut = box.Height * 0.5f * (1f - t);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex2f(neck, box.Y); Rlgl.Vertex2f(cut, midY - halfAtCut); Rlgl.Vertex2f(neck, box.Y + box.Height);
        Rlgl.Vertex2f(cut, midY - halfAtCut); Rlgl.Vertex2f(cut, midY + halfAtCut); Rlgl.Vertex2f(neck, box.Y + box.Height);
        Rlgl.End();
    }

    unsafe void DrawText(UiText text, Rectangle box, Raylib_cs.Color col)
    {
        if (text.Text.Length == 0) return;
        var layout = layouts.GetValue(text, static _ => new TextLayout());
        float size = text.FontSize;
        if (!layout.Matches(text.Version, size, box.Width, text.Wrap)) layout.Build(text.Text, fonts, size, box.Width, text.Wrap, text.Version);
        float lineHeight = size * text.LineSpacing;
        // The first line counts its font size and later ones the line height: size 20, spacing 1.5
        // and three lines give 20 + 2 * 30 = 80.
        float total = size + lineHeight * (layout.Lines.Count - 1);
        int a = (int)text.Alignment;
        // The alignment value is read as a cell in a three-by-three grid, row by row: 5 gives row
        // 1, column 2, which is middle right.
        int row = a / 3, column = a % 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        // Must be the spacing TextLayout measured with, or centred and right-aligned lines would
        // be off.
        float spacing = fonts.Spacing(size);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var (utf8, width) = layout.Lines[i];
            // Each line is placed by its own width, so lines of different lengths align
            // separately.
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) * 0.5f,
                _ => box.X + box.Width - width,
            };
            fixed (byte* p = utf8) DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(x, y + lineHeight * i), size, spacing, col);
        }
    }
}
