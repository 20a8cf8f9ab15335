using Fivefold.Engine.Events;

namespace Fivefold.Game.Devtools;

/// <summary>One entry of a <see cref="CollisionHandler"/>'s trigger list: a tag filter and three event lists.</summary>
[Serializable]
public sealed class triggerHandler
{
    public bool disable;
    /// <summary>Empty: any tag.</summary>
    public string otherTransformTag = "";
    public EventList? onTriggerEnter;
    public EventList? onTriggerStay;
    public EventList? onTriggerExit;
}
