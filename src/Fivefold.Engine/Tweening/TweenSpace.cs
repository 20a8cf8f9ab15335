namespace Fivefold.Engine.Tweening;

/// <summary>Which frame the axis of a rotate-about-axis tween is given in.</summary>
public enum TweenSpace
{
    /// <summary>The object's own axes: the turn is applied after its local rotation.</summary>
    Local,

    /// <summary>World axes through the object's position.</summary>
    World,
}
