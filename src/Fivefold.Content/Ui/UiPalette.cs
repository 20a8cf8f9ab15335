/*
 * Holds the fixed colours that the prefab builders and UiKit share, as red, green and blue from 0
 * to 1 with an optional alpha, so a change here reaches each screen that uses the entry.
 */
using Fivefold.Engine.Rendering;

namespace Fivefold.Content.Ui;

/// <summary>The colours of the game's screens.</summary>
internal static class UiPalette
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color TextShadow = new(0.05f, 0.06f, 0.16f, 0.75f);
    public static readonly Color Plate = new(0.06f, 0.08f, 0.2f, 0.62f);
    /// <summary>
    /// Fills the hole of UiKit.RingIcon, which is a disc laid over the gold one; the see-through
    /// Plate would let the gold show there.
    /// </summary>
    public static readonly Color PlateSolid = new(0.1f, 0.12f, 0.27f);
    public static readonly Color Card = new(0.13f, 0.16f, 0.34f, 0.97f);
    public static readonly Color CardEdge = new(0.32f, 0.38f, 0.72f);
    public static readonly Color Row = new(0.2f, 0.24f, 0.46f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Progress = new(1f, 0.72f, 0.16f);
    public static readonly Color Health = new(0.95f, 0.25f, 0.32f);
    public static readonly Color BarBack = new(0.03f, 0.04f, 0.12f, 0.75f);
    public static readonly Color Green = new(0.2f, 0.78f, 0.36f);
    public static readonly Color GreenLip = new(0.1f, 0.5f, 0.22f);
    public static readonly Color Orange = new(1f, 0.52f, 0.16f);
    public static readonly Color OrangeLip = new(0.72f, 0.3f, 0.06f);
    public static readonly Color Blue = new(0.2f, 0.52f, 0.98f);
    /// <summary>
    /// Darker than Blue in each channel, so the strip below a button's face reads as its edge.
    /// </summary>
    public static readonly Color BlueLip = new(0.1f, 0.28f, 0.66f);
    public static readonly Color WinTitle = new(1f, 0.86f, 0.26f);
    public static readonly Color LoseTitle = new(1f, 0.4f, 0.4f);
    public static readonly Color Muted = new(0.78f, 0.82f, 0.95f);
    public static readonly Color MenuBack = new(0.09f, 0.12f, 0.28f);
    /// <summary>
    /// Lighter than MenuBack, which it is drawn over; closer values would make the glows vanish.
    /// </summary>
    public static readonly Color MenuGlow = new(0.16f, 0.22f, 0.5f);
}
