/*
 * Selects which property TweenSystem.Apply writes for a tween each frame.
 */
namespace Fivefold.Engine.Tweening;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    RotateLocal,
    RotateAround,
    Scale,
    Anchored,
    Value,
}
