using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Devtools;

/// <summary>Keeps its object's up axis where it was at creation, whatever its parent does.</summary>
public sealed class UpLocker : Component
{
    public Vector3 defaultUp;

    protected override void Awake() => defaultUp = Transform.Up;

    protected override void Update() => Transform.Up = defaultUp;
}
