using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Content.Prefabs;

/// <summary>The on-screen stick on a canvas of its own: drag anywhere, it re-centres where the finger lands.</summary>
public static class JoystickCanvasPrefab
{
    public const string Name = "JoystickCanvas";

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var canvas = runtime.CreateObject(Name, parent);
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        VirtualJoystick.Create(canvas.Transform, new Vector2(200f, 190f));
        return canvas;
    }
}
