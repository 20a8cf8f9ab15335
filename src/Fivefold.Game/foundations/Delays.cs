using Fivefold.Engine.Loop;

namespace Fivefold.Game.Foundations;

/// <summary>
/// The fixed waits every frame routine of the game shares. A wait object holds no state of its
/// own, so one instance serves every routine that waits on it at once.
/// </summary>
public static class Delays
{
    public static readonly WaitForSeconds BeforeStepToIdle = new(0.27f);
    public static readonly WaitForSeconds BeforeJump = new(0.05f);
    public static readonly WaitForSeconds HangCooldown = new(1f);
    public static readonly WaitForSeconds WeaponHitCooldown = new(0.75f);
    public static readonly WaitForSeconds ObstacleHitCooldown = new(0.75f);
    public static readonly WaitForSeconds NormalDamageCooldown = new(0.15f);
    public static readonly WaitForSeconds DisableDelay = new(2.15f);
    public static readonly WaitForSeconds FingerCollectExitDelay = new(0.35f);
    public static readonly WaitForSeconds OneSecond = new(1f);
    public static readonly WaitForSeconds FiveSecond = new(5f);
    public static readonly WaitForSeconds ZeroPointTwo = new(0.2f);
    public static readonly WaitForSeconds ZeroPointOne = new(0.1f);
    public static readonly WaitForFixedStep FixedUpdateDelay = WaitForFixedStep.Instance;
}
