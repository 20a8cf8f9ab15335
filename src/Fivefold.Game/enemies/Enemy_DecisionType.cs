namespace Fivefold.Game.Enemies;

/// <summary>What an enemy is doing; its decision maker moves it between these.</summary>
public enum Enemy_DecisionType
{
    /// <summary>Stand; start chasing when the player comes within the chase radius.</summary>
    Idle = 0,
    /// <summary>Move toward the player.</summary>
    Chase = 1,
    /// <summary>Strike.</summary>
    Attack = 2,
    /// <summary>Recoil from a hit.</summary>
    TakeDamage = 3,
    /// <summary>Robot only: wait on the spot while the player is off the navigation mesh.</summary>
    Wait = 4,
}
