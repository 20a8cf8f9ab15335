namespace Fivefold.Game.Devtools;

/// <summary>How the developer readout lays out its lines: an inner margin on every side, and whether a line spans the full width.</summary>
public sealed class DebugTextStyle
{
    public float padding;
    public bool stretchWidth;
    public float fontSize = 26f;
}
