using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// A gentle breathing of the object's scale, on real time so it also moves while the level waits
/// frozen under the start panel.
/// </summary>
public sealed class UiPulse : Component
{
    public float amplitude = 0.06f;
    public float cyclesPerSecond = 0.9f;

    float phase;

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        phase += Time.UnscaledDeltaTime * cyclesPerSecond;
        if (phase >= 1f) phase -= MathF.Floor(phase);
        float s = 1f + amplitude * MathF.Sin(phase * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
