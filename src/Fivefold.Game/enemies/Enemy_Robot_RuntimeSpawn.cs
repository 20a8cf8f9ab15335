using Fivefold.Engine.Scene;

namespace Fivefold.Game.Enemies;

/// <summary>
/// Marks a robot (on its grandparent object) for release in waves during an Action level. The level
/// manager calls both operations; a marked robot stands in the level from the start, so neither
/// has anything to do.
/// </summary>
public sealed class Enemy_Robot_RuntimeSpawn : Component
{
    public void DisableAtStart() { }

    public void InitInRuntime() { }
}
