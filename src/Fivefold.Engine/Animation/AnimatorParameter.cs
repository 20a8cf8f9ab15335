namespace Fivefold.Engine.Animation;

/// <summary>A parameter of an <see cref="AnimatorController"/>: its name, kind and starting value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Id = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value; bools and triggers start on when it is not 0.</summary>
    public float DefaultValue { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int Id { get; }
}
