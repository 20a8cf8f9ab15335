using System.Numerics;
using Fivefold.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Tests.Rendering;

/// <summary>Reading colours back from a screenshot, in screen points from the bottom-left corner.</summary>
internal static class ScreenPixels
{
    /// <summary>The colour at a screen point, clamped to the image.</summary>
    public static Color Sample(Raylib_cs.Image image, float x, float y)
    {
        int px = Math.Clamp((int)MathF.Floor(x), 0, image.Width - 1);
        int py = Math.Clamp(image.Height - 1 - (int)MathF.Floor(y), 0, image.Height - 1);
        var c = GetImageColor(image, px, py);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>How many pixels of the rectangle are within a small distance of <paramref name="target"/>.</summary>
    public static int CountNear(Raylib_cs.Image image, Vector2 min, Vector2 size, Color target)
    {
        int n = 0;
        for (int y = (int)min.Y; y < (int)(min.Y + size.Y); y++)
            for (int x = (int)min.X; x < (int)(min.X + size.X); x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                var c = Sample(image, x, y);
                if (MathF.Abs(c.R - target.R) + MathF.Abs(c.G - target.G) + MathF.Abs(c.B - target.B) < 0.15f) n++;
            }
        return n;
    }
}
