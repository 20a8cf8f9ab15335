using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>
/// The hand's movement steered by the test instead of the player's stick, the way an enemy hand's
/// movement is steered by code. With the rig's zero walk speed the hand turns but stays in place.
/// </summary>
sealed class FingerRigSteering : Hand_Movement
{
    protected override void Start() { }

    public void Steer(Vector3 dir) => Move(dir);
}
