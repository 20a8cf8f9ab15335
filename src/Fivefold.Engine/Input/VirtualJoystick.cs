using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Input;

/// <summary>
/// The on-screen stick. Its object is the touch area (a transparent image over the screen, below
/// the buttons); a press there moves the stick under the finger when <see cref="Floating"/>, and
/// dragging deflects the handle up to <see cref="HandleRange"/>. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> are in [−1, 1]; deflections shorter than <see cref="DeadZone"/> read 0.
/// While no finger holds it, the arrow keys, WASD and the gamepad's left stick give the values.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    InputSystem? input;
    int finger = -1;
    Vector2 fingerValue;
    Vector2 restPosition;

    /// <summary>The ring the handle moves in; a child of the touch area.</summary>
    public UiRect? Background { get; set; }

    /// <summary>The knob; a child of <see cref="Background"/>.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>How far the handle travels from the centre, in the background's units.</summary>
    public float HandleRange { get; set; } = 90f;

    /// <summary>Fraction of the full deflection below which the stick reads 0.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>The stick appears where the finger first presses and re-centres there.</summary>
    public bool Floating { get; set; } = true;

    public bool IsHeld => finger >= 0;

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    /// <summary>Both axes; length at most 1.</summary>
    public Vector2 Value => finger >= 0 ? fingerValue : input?.MoveAxes ?? Vector2.Zero;

    protected override void Awake()
    {
        input = Runtime.GetOrAddSystem<InputSystem>();
        if (Background != null) restPosition = Background.AnchoredPosition;
    }

    protected override void OnDisable() => Release();

    /// <summary>Builds a stick under <paramref name="canvasRoot"/>: a full-screen touch area with a half-transparent ring and knob.</summary>
    public static VirtualJoystick Create(Transform canvasRoot, Vector2 restPosition, float diameter = 220f)
    {
        var rt = canvasRoot.SceneObject.Runtime;
        var area = rt.CreateObject("Joystick", canvasRoot);
        var areaRect = area.AddComponent<UiRect>();
        areaRect.SetAnchors(Vector2.Zero, Vector2.One);
        areaRect.SizeDelta = Vector2.Zero;
        area.AddComponent<UiImage>().Color = Color.Clear;

        var bg = rt.CreateObject("Background", area.Transform);
        var bgRect = bg.AddComponent<UiRect>();
        bgRect.SetAnchors(Vector2.Zero, Vector2.Zero);
        bgRect.SizeDelta = new Vector2(diameter);
        bgRect.AnchoredPosition = restPosition;
        var bgImage = bg.AddComponent<UiImage>();
        bgImage.Shape = UiShape.Circle;
        bgImage.Color = new Color(1f, 1f, 1f, 0.28f);
        bgImage.RaycastTarget = false;

        var knob = rt.CreateObject("Handle", bg.Transform);
        var knobRect = knob.AddComponent<UiRect>();
        knobRect.SizeDelta = new Vector2(diameter * 0.45f);
        var knobImage = knob.AddComponent<UiImage>();
        knobImage.Shape = UiShape.Circle;
        knobImage.Color = new Color(1f, 1f, 1f, 0.55f);
        knobImage.RaycastTarget = false;

        var stick = area.AddComponent<VirtualJoystick>();
        stick.Background = bgRect;
        stick.Handle = knobRect;
        stick.HandleRange = diameter * 0.4f;
        stick.restPosition = restPosition;
        return stick;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (finger >= 0) return;
        finger = e.PointerId;
        if (Floating && Background != null)
        {
            var parent = Background.ParentRect;
            if (parent != null) Background.Refresh();
            // Put the ring's centre under the finger: the finger's point in the parent, measured from the ring's anchor.
            var local = parent != null ? parent.ScreenToLocal(e.Position) : e.Position;
            var shift = local - ToParentLocal(Background);
            Background.AnchoredPosition += shift;
        }
        Deflect(e.Position);
    }

    public void OnPointerDrag(PointerEventData e)
    {
        if (e.PointerId == finger) Deflect(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == finger) Release();
    }

    void Deflect(Vector2 screen)
    {
        if (Background == null) return;
        var local = Background.ScreenToLocal(screen);
        // The ring's centre in its own units, whatever its pivot.
        var (min, size) = Background.LocalRect;
        var offset = local - (min + size * 0.5f);
        float range = MathF.Max(1e-3f, HandleRange);
        var v = offset / range;
        float l = v.Length();
        if (l > 1f) v /= l;
        if (Handle != null) Handle.AnchoredPosition = v * range;
        fingerValue = v.Length() < DeadZone ? Vector2.Zero : v;
    }

    void Release()
    {
        finger = -1;
        fingerValue = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (Floating && Background != null) Background.AnchoredPosition = restPosition;
    }

    /// <summary>The ring's centre in its parent's local units.</summary>
    static Vector2 ToParentLocal(UiRect r)
    {
        var (min, size) = r.LocalRect;
        var centre = new Vector3(min + size * 0.5f, 0f);
        var lp = r.Transform.LocalPosition;
        var rotated = Vector3.Transform(centre * r.Transform.LocalScale, r.Transform.LocalRotation);
        return new Vector2(lp.X + rotated.X, lp.Y + rotated.Y);
    }
}
