using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Tests.Rings;

/// <summary>Counts the trigger volumes an object has entered, so a test can tell an ignored touch from no touch.</summary>
internal sealed class TriggerCount : Component, ITriggerEnterHandler
{
    public int entered;
    public void OnTriggerEnter(Collider other) => entered++;
}
