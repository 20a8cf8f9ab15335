using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Interface;

/// <summary>A hint that goes away at the first touch of the screen or the first steer by keys or gamepad.</summary>
public sealed class UITutorial : FingerDownListener
{
    protected override void Update()
    {
        if (Input != null && Input.MoveAxes != System.Numerics.Vector2.Zero) SceneObject.SetActive(false);
    }

    protected override void OnFingerDown(Finger finger) => SceneObject.SetActive(false);
}
