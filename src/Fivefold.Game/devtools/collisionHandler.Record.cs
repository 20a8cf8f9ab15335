using Fivefold.Engine.Events;

namespace Fivefold.Game.Devtools;

/// <summary>One entry of a <see cref="CollisionHandler"/>'s collision list: a tag filter and three event lists.</summary>
[Serializable]
public sealed class collisionHandler
{
    public bool disable;
    /// <summary>Empty: any tag.</summary>
    public string otherTransformTag = "";
    public EventList? onCollisionEnter;
    public EventList? onCollisionStay;
    public EventList? onCollisionExit;
}
