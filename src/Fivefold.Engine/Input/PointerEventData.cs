using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Input;

/// <summary>What a pointer event handler learns. One instance per pointer is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The object the press began on, while the pointer is held.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The ray from the camera through the pointer, for events on 3D objects.</summary>
    public Ray WorldRay { get; internal set; }
}
