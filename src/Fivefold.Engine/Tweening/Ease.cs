namespace Fivefold.Engine.Tweening;

/// <summary>
/// Easing curves of tweens. Each maps the tween's progress t in [0, 1] to the share of the way
/// from start to end; all start at 0 and end at 1 except <see cref="Shake"/> and
/// <see cref="Punch"/>, which swing out and settle back to 0 (the start value).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    Spring,
    Shake,
    Punch,
}
