using System.Numerics;

namespace Fivefold.Engine.Input;

/// <summary>A finger on the screen (or the mouse button, or a key standing in for a tap) at the moment of a notification.</summary>
public readonly record struct Finger(int Index, Vector2 ScreenPosition, Vector2 StartScreenPosition, float Age, bool FromKey);
