namespace Fivefold.Engine.Animation;

/// <summary>
/// A named moment of a clip. When playback passes <see cref="Time"/> (seconds), the method called
/// <see cref="Function"/> runs on every component of the animator's object that has one, taking no
/// argument or the one of these values that matches its single parameter.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Function, string? StringParameter = null, float FloatParameter = 0f, int IntParameter = 0);
