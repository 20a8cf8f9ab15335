namespace Fivefold.Game.Tests.Level;

/// <summary>One progression event as the game-analytics client recorded it.</summary>
public readonly record struct Progression(string Status, string First, string? Second);
