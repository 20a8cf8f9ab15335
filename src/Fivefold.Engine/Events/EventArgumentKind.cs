namespace Fivefold.Engine.Events;

/// <summary>The type of the one argument a listener passes to its method, or none.</summary>
public enum EventArgumentKind { None, Bool, Int, Float, String }
