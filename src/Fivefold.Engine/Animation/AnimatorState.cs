namespace Fivefold.Engine.Animation;

/// <summary>A state of a layer's state machine: the motion it plays, its speed and its ways out.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, Motion? motion, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip or blend this state plays; none leaves the layer's bones as they are.</summary>
    public Motion? Motion { get; set; }

    /// <summary>Playback rate of the state, multiplied with the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal int Index { get; }

    /// <summary>Adds a way out, checked in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}
