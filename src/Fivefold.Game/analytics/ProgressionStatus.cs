namespace Fivefold.Game.Analytics;

/// <summary>The status of a progression event. The game reports a lost level as <see cref="Complete"/>.</summary>
public enum ProgressionStatus { Start = 1, Complete = 2, Fail = 3 }
