namespace Fivefold.Engine.Animation;

/// <summary>One test of a transition on a parameter; all of a transition's conditions must hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
