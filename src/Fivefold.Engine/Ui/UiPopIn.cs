using System.Numerics;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;

namespace Fivefold.Engine.Ui;

/// <summary>Each time the object is shown it grows from a smaller size with a slight overshoot.</summary>
public sealed class UiPopIn : Component
{
    public float startScale = 0.6f;
    public float seconds = 0.35f;

    protected override void OnEnable()
    {
        Tween.KillAll(SceneObject);
        Transform.LocalScale = new Vector3(startScale, startScale, 1f);
        Tween.Scale(Transform, Vector3.One, seconds).SetEase(Ease.OutBack).SetUnscaled();
    }
}
