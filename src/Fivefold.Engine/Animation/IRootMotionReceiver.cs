namespace Fivefold.Engine.Animation;

/// <summary>
/// A component on an animator's object that takes the animation's root displacement itself. Once per
/// frame after the animator advances, <see cref="OnAnimatorMove"/> runs and the displacement
/// (<see cref="Animator.DeltaPosition"/>) is not applied to the object.
/// </summary>
public interface IRootMotionReceiver
{
    void OnAnimatorMove(Animator animator);
}
