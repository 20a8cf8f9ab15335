namespace Fivefold.Engine.Logging;

/// <summary>A piece of a marked-up line in one colour; <see cref="HasColor"/> is false for the default colour.</summary>
public readonly record struct ColorRun(string Text, bool HasColor, byte R, byte G, byte B);
