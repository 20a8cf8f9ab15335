using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Effects;

/// <summary>Keeps its object turning at a constant rate, e.g. a collectable waiting to be picked up.</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    [field: SerializeField]
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    /// <summary>Turn about the world axes instead of the object's own.</summary>
    [field: SerializeField]
    public bool WorldSpace { get; set; }

    /// <summary>Keep turning while the game is paused by a time scale of 0.</summary>
    [field: SerializeField]
    public bool UnscaledTime { get; set; }

    protected override void Update()
    {
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        var d = DegreesPerSecond * (dt * Mathx.Deg2Rad);
        var step = Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z);
        if (WorldSpace) Transform.Rotation = step * Transform.Rotation;
        else Transform.LocalRotation = Transform.LocalRotation * step;
    }
}
