using Fivefold.Engine.Content;
using Fivefold.Engine.Rendering;

namespace Fivefold.Content.Course;

/// <summary>
/// One piece of a <see cref="CourseLayout"/>, laid where the previous one ended. Lengths and widths
/// are in units, angles in degrees. A value left out takes the layout's own (width, depth,
/// colours) or nothing (slope, turn, gap, rise, shift).
/// </summary>
[Serializable]
public struct CourseSegment
{
    /// <summary>The segment's object name; "Segment" and its index when empty.</summary>
    public string? name;
    /// <summary>Horizontal run along the heading, so a slope's far end sits at a known distance.</summary>
    [ValueRange(0.05f, 1000f)] public float length;
    /// <summary>Width across the heading; left out, the layout's.</summary>
    [ValueRange(0.05f, 1000f)] public float width;
    /// <summary>Up (positive) or down (negative) along the run.</summary>
    [ValueRange(-60f, 60f)] public float slope;
    /// <summary>Heading change over the segment, to the right when positive: its far edge faces the new heading.</summary>
    [ValueRange(-90f, 90f)] public float turn;
    /// <summary>Empty run before the segment: a gap to jump.</summary>
    [ValueRange(0f, 100f)] public float gap;
    /// <summary>Height step before the segment: a wall face to climb (positive) or a drop (negative).</summary>
    [ValueRange(-100f, 100f)] public float rise;
    /// <summary>Sideways offset before the segment, to the right when positive: a jog in the course.</summary>
    [ValueRange(-500f, 500f)] public float shift;
    /// <summary>How far the block reaches below its lowest top edge; left out, the layout's.</summary>
    [ValueRange(0.05f, 100f)] public float depth;
    /// <summary>Side colour; left out (alpha 0) takes the layout's.</summary>
    public Color color;
    /// <summary>Top colour; left out (alpha 0) takes the layout's.</summary>
    public Color topColor;
}
