using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tweening;

/// <summary>
/// What an anchored-position tween needs of a user-interface rectangle: its scene object (so that
/// killing the object's tweens stops this one too) and its position relative to its anchor, in pixels.
/// </summary>
public interface IAnchoredTarget
{
    SceneObject SceneObject { get; }
    Vector2 AnchoredPosition { get; set; }
}
