namespace Fivefold.Engine.Animation;

/// <summary>What a state plays: a single <see cref="AnimationClip"/> or a <see cref="BlendTree1D"/> of clips.</summary>
public abstract class Motion
{
    private protected Motion() { }

    public abstract string Name { get; }
}
