using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Game.Interface;

/// <summary>
/// One arrow at the screen border pointing toward its target while the camera does not show it.
/// The screen's centre and bounds are measured every frame, so the arrow follows a resized window.
/// </summary>
public sealed class IndicatorPointer : Component
{
    public Transform? target;
    /// <summary>The arrow graphic, drawn pointing along +x; shown only while the target is off screen.</summary>
    public UiRect? pointerRectTransform;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public Vector3 screenCenter;
    [NonSerialized] public Vector3 screenBounds;

    RenderWorld? world;

    protected override void Awake()
    {
        world = Runtime.GetOrAddSystem<RenderWorld>();
        mainCamera = world.MainCamera;
        MeasureScreen();
    }

    protected override void Update() => DrawIndicator();

    /// <summary>Shows or hides the arrow and puts it on the border toward the target.</summary>
    public void DrawIndicator()
    {
        // A target removed from the scene is shown no more, like one switched off.
        if (target == null || target.SceneObject.IsDestroyed)
        {
            pointerRectTransform?.SceneObject.SetActive(false);
            return;
        }
        // The camera can come after the arrows in the scene, or be swapped.
        if (mainCamera == null || !mainCamera.IsActiveAndEnabled) mainCamera = world?.MainCamera;
        if (mainCamera == null) return;
        MeasureScreen();
        var p = IndicatorPointerHelper.GetScreenPosition(mainCamera, target.Position);
        bool show = !IndicatorPointerHelper.IsTargetVisible(p, ScreenSize) && target.SceneObject.ActiveInHierarchy;
        var graphic = pointerRectTransform?.SceneObject;
        if (graphic != null && graphic.ActiveSelf != show) graphic.SetActive(show);
        IndicatorPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, out float angle, screenCenter, screenBounds);
        Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }

    Vector2 ScreenSize => world == null ? new Vector2(Screen.DefaultWidth, Screen.DefaultHeight) : new Vector2(world.ScreenWidth, world.ScreenHeight);

    void MeasureScreen()
    {
        var size = ScreenSize;
        screenCenter = IndicatorPointerHelper.ScreenCentre(size);
        screenBounds = IndicatorPointerHelper.ScreenBounds(size);
    }
}
