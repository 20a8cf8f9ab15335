namespace Fivefold.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the first transition using it switches off again.</summary>
    Trigger,
}
