/*
 * Sets up a runtime whose input comes from a script, for tests that drive keys, pointers or UI by
 * hand. A test changes Script and then calls Step, which ticks one frame so that Input takes up
 * the new state.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Input;

/// <summary>A runtime with scripted input and a 1280×720 canvas.</summary>
sealed class InputFixture
{
    public readonly Runtime Runtime = new();
    public readonly SyntheticInput Script = new();
    public readonly InputSystem Input;
    public readonly Canvas Canvas;

    public InputFixture()
    {
        // Fixes the screen that positions relate to; its middle is (640, 360).
        Runtime.GetOrAddSystem<RenderWorld>().SetScreenSize(1280, 720);
        Input = Runtime.GetOrAddSystem<InputSystem>();
        // Must be in place before the first Step, so that no frame is read from another backend.
        Input.Backend = Script;
        Canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Step() => Runtime.Tick(1f / 60f);

    public UiImage Image(string name, Vector2 centre, Vector2 size, UiRect? parent = null)
    {
        // Without a parent the image hangs directly under the canvas's own rect.
        var o = Runtime.CreateObject(name, (parent ?? Canvas.Rect).Transform);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.SizeDelta = size;
        r.AnchoredPosition = centre;
        return o.AddComponent<UiImage>();
    }

    /// <summary>Press at a point for one frame and release on the next.</summary>
    public void Tap(Vector2 at)
    {
        Script.Press(at);
        Step();
        Script.Release();
        Step();
    }
}
