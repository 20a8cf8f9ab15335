namespace Fivefold.Engine.Animation;

/// <summary>
/// One animator's position in one layer: the current state and its time, and while cross-fading the
/// next state, its time and the fade's progress. Times are in passes of the state's motion (1 = one pass).
/// </summary>
internal sealed class AnimatorLayerRuntime
{
    public readonly AnimatorLayer Layer;
    public float Weight;

    public AnimatorState Current;
    public double CurrentTime, CurrentPrev;
    public bool CurrentFresh;
    public readonly float[] CurrentWeights;

    public AnimatorState? Next;
    public double NextTime, NextPrev;
    public bool NextFresh;
    public readonly float[] NextWeights;
    public float FadeDuration, FadeElapsed;

    public AnimatorLayerRuntime(AnimatorLayer layer, int maxChildren)
    {
        Layer = layer;
        Weight = layer.DefaultWeight;
        Current = layer.DefaultState ?? layer.States[0];
        CurrentFresh = true;
        CurrentWeights = new float[Math.Max(1, maxChildren)];
        NextWeights = new float[Math.Max(1, maxChildren)];
    }

    /// <summary>Share of the layer's pose the current state holds; the rest is the next state's.</summary>
    public float NextShare => Next == null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void Enter(AnimatorState state, double normalizedTime)
    {
        Current = state;
        CurrentTime = CurrentPrev = normalizedTime;
        CurrentFresh = true;
        Next = null;
        FadeElapsed = FadeDuration = 0f;
    }

    public void BeginFade(AnimatorState state, double normalizedTime, float seconds)
    {
        if (seconds <= 0f) { Enter(state, normalizedTime); return; }
        Next = state;
        NextTime = NextPrev = normalizedTime;
        NextFresh = true;
        FadeDuration = seconds;
        FadeElapsed = 0f;
    }

    /// <summary>Ends a fade that has run its length: the next state becomes the current one.</summary>
    public void FinishFadeIfDone()
    {
        if (Next == null || FadeElapsed < FadeDuration) return;
        Current = Next;
        CurrentTime = NextTime;
        CurrentPrev = NextPrev;
        CurrentFresh = NextFresh;
        Array.Copy(NextWeights, CurrentWeights, CurrentWeights.Length);
        Next = null;
        FadeElapsed = FadeDuration = 0f;
    }
}
