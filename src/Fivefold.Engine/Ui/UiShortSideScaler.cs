using Fivefold.Engine.Content;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// Scales its canvas so the window's shorter side is always <see cref="shortSide"/> units: a layout
/// that fits a 720 × 720 square then fits every landscape and portrait window, with text at the same
/// size relative to the shorter side.
/// </summary>
[ExecutionOrder(-20)]
public sealed class UiShortSideScaler : Component
{
    // A canvas a few units across would blow text and touch areas up past any screen.
    [ValueRange(16f, 16384f)] public float shortSide = 720f;

    Canvas? canvas;
    RenderWorld? world;
    int width, height;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        world = Runtime.GetOrAddSystem<RenderWorld>();
        Apply();
    }

    protected override void Update()
    {
        if (world != null && (world.ScreenWidth != width || world.ScreenHeight != height)) Apply();
    }

    void Apply()
    {
        if (canvas == null || world == null) return;
        width = world.ScreenWidth;
        height = world.ScreenHeight;
        canvas.ReferenceResolution = new System.Numerics.Vector2(shortSide, shortSide);
        // Match the width in portrait and the height in landscape: the shorter side wins.
        canvas.MatchWidthOrHeight = width < height ? 0f : 1f;
        canvas.FitToScreen(width, height);
    }
}
