using System.Numerics;

namespace Fivefold.Engine.Animation;

/// <summary>A colour of a <see cref="Gradient"/> at a time in [0, 1]; only r, g, b (X, Y, Z) are read.</summary>
public readonly record struct GradientColorKey(Vector4 Color, float Time);
