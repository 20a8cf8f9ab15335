namespace Fivefold.Engine.Input;

/// <summary>The four arrows of a gamepad's directional pad.</summary>
public enum PadDirection { Up, Down, Left, Right }
