namespace Fivefold.Game.Hand;

/// <summary>What a hand is doing; changed only through <see cref="Hand_Brain.ChangeState"/>.</summary>
public enum Hand_State
{
    FiveFingerWalk = 0,
    MeleeWeapon = 1,
    MeleeSlap = 2,
    ShootObject = 3,
    Transition = 4,
    Swing = 5,
    Slam = 6,
    Died = 7,
}
