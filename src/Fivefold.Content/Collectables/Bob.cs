using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Content.Collectables;

/// <summary>Floats its object up and down about where it started, so a waiting pick-up catches the eye.</summary>
public sealed class Bob : Component
{
    /// <summary>Height of the swing above and below the rest point.</summary>
    public float amplitude = 0.12f;
    /// <summary>Full swings per second.</summary>
    public float frequency = 0.8f;

    Vector3 rest;
    float phase;

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        phase = (phase + frequency * Time.DeltaTime) % 1f;
        Transform.LocalPosition = rest + Vector3.UnitY * (amplitude * MathF.Sin(phase * MathF.Tau));
    }
}
