namespace Fivefold.Game.Level;

/// <summary>What wins a level: touching the finish platform, or killing every enemy.</summary>
public enum LevelType
{
    Runner = 0,
    Action = 1,
}
