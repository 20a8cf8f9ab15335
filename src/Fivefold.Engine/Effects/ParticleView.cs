using System.Numerics;

namespace Fivefold.Engine.Effects;

/// <summary>What a front end needs to draw one particle: world position, size (diameter, world units) and RGBA colour.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Vector4 Color);
