using Fivefold.Game.Combat;

namespace Fivefold.Game.Hand;

public partial class Hand_Brain
{
    Action? enterSlapPose;

    /// <summary>
    /// Runs every frame: turns the presence or absence of the nearest enemy into the fighting
    /// states, and keeps an attacking hand facing its enemy.
    /// </summary>
    void HitClosestEnemy()
    {
        closestEnemy = handDetection!.closestEnemy;
        if (closestEnemy == null)
        {
            handMovement!.DisableOverridingRotation();
            if (currentHandState is Hand_State.MeleeSlap or Hand_State.MeleeWeapon)
            {
                ChangeState(Hand_State.FiveFingerWalk);
                handAnimations!.ControlSlapPose(false);
            }
        }
        else if (currentHandState == Hand_State.FiveFingerWalk)
        {
            if (lastWeapon == null)
            {
                // Made once: a refused change is retried every frame and must not allocate.
                enterSlapPose ??= () => handAnimations!.ControlSlapPose(true);
                ChangeState(Hand_State.MeleeSlap, enterSlapPose);
            }
            else ChangeState(Hand_State.MeleeWeapon, PlayGrabAnimationAction());
        }

        if (currentHandState is Hand_State.MeleeWeapon or Hand_State.MeleeSlap && closestEnemy != null)
        {
            handMovement!.OverrideRotation(closestEnemy);
            handMiddleParent!.AnimateAttack(currentHandState);
        }
    }
}
