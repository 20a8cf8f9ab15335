using Fivefold.Engine.Animation;

namespace Fivefold.Game.Collectables;

/// <summary>The colours rings are made in: a body colour and a matching shade, both picked by one t in [0, 1].</summary>
public sealed class RingColorMap
{
    /// <summary>The resource every ring reads its colours from.</summary>
    public const string ResourcePath = "RingColorMap_v2";

    public Gradient ringBodyGradient = new();
    public Gradient ringShadeGradient = new();
}
