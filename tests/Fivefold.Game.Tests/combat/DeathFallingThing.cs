using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Combat;

/// <summary>Something that is removed on a fall, as a ball is.</summary>
internal sealed class DeathFallingThing : Component, IDestroyOnFall
{
    public int removals;

    public void DestroyOnFall()
    {
        removals++;
        SceneObject.SetActive(false);
    }
}
