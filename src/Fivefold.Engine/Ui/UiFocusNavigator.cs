using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// Lets a screen be used without a mouse: the arrow keys, the gamepad's directional pad or a flick
/// of its stick move a focus between the shown buttons and sliders under <see cref="container"/>,
/// and Enter or the gamepad's south button presses the focused button (left and right move a
/// focused slider). The nearest control in the pressed direction takes the focus, so grids of any
/// size, columns and loose pages all work alike: left and right stay in the focused control's row,
/// up and down take the nearest control above or below. At an edge the focus stays where it is.
/// A ring drawn over the focused control shows it. Of the navigators shown at once, the one shown
/// last takes the keys, so a menu opened over a panel has them until it closes.
/// </summary>
public sealed class UiFocusNavigator : Component
{
    /// <summary>A stick pushed past this along an axis counts as a press of that direction.</summary>
    public const float StickFlick = 0.6f;

    /// <summary>Whose shown buttons and sliders take the focus; this object when unset.</summary>
    public Transform? container;
    /// <summary>Focused when shown, and whenever the focused control is hidden; the first control when unset or hidden itself.</summary>
    public UiButton? firstFocus;
    /// <summary>Placed over the focused control each frame, larger by <see cref="ringPadding"/> on every side; no mark when unset.</summary>
    public UiImage? focusRing;
    public float ringPadding = 8f;
    /// <summary>How far one press moves a focused slider.</summary>
    public float sliderStep = 0.1f;

    readonly List<Component> controls = new(32);
    Component? focused;
    Vector2 lastPointer = new(float.NaN);
    InputSystem? input;
    Stack? stack;

    /// <summary>The focused button or slider; none while there is nothing to focus.</summary>
    public Component? Focused => focused;

    /// <summary>The shown buttons and sliders, in hierarchy order, as gathered this frame.</summary>
    public IReadOnlyList<Component> Controls => controls;

    /// <summary>This navigator answers the keys: it is the last of the shown ones.</summary>
    public bool HasKeys => stack != null && stack.Top == this;

    protected override void Awake()
    {
        input = Runtime.GetOrAddSystem<InputSystem>();
        // Over the focused button, the ring must not take the pointer from it.
        if (focusRing != null) focusRing.RaycastTarget = false;
        stack = Runtime.Services.Get<Stack>();
        if (stack == null)
        {
            stack = new Stack();
            Runtime.Services.TryPublish(stack);
        }
    }

    protected override void OnEnable()
    {
        stack?.Push(this);
        focused = null;
        lastPointer = new Vector2(float.NaN);
    }

    protected override void OnDisable()
    {
        stack?.Remove(this);
        if (focusRing != null) focusRing.SceneObject.SetActive(false);
    }

    /// <summary>Gives the focus to <paramref name="control"/> when it is one of the shown controls.</summary>
    public void Focus(Component control)
    {
        Gather();
        if (controls.Contains(control)) focused = control;
    }

    protected override void Update()
    {
        Gather();
        if (focused == null || !controls.Contains(focused)) focused = FirstFocus();
        // The ring follows a moving mouse onto a button, and the keys carry on from there; a mouse
        // resting where a menu opens takes nothing from the keys.
        if (input != null)
        {
            var pointer = input.GetPointerPosition(0);
            if (!float.IsNaN(lastPointer.X) && pointer != lastPointer && Hovered() is UiButton under) focused = under;
            lastPointer = pointer;
        }
        // One navigator a frame takes the keys: a button that closes this screen must not also press the one below.
        if (focused == null || input == null || !HasKeys || !stack!.Claim(this, Time.FrameCount)) return;
        var direction = PressedDirection(input);
        if (direction != Vector2.Zero)
        {
            if (focused is UiSlider slider && direction.Y == 0f) slider.Step(direction.X * sliderStep);
            else focused = Neighbour(focused, direction) ?? focused;
        }
        if ((input.GetKeyDown(Key.Enter) || input.GetGamepadSouthDown()) && focused is UiButton button)
            button.Click();
    }

    protected override void LateUpdate()
    {
        if (focusRing == null) return;
        var rect = focused != null && IsShown(focused) ? focused.SceneObject.GetComponent<UiRect>() : null;
        var ring = focusRing.SceneObject;
        if (rect == null)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        if (!ring.ActiveSelf) ring.SetActive(true);
        var (min, size) = rect.GetScreenBounds();
        var centre = min + size * 0.5f;
        var t = ring.Transform;
        t.Position = new Vector3(centre.X, centre.Y, t.Position.Z);
        float scale = t.LossyScale.X;
        if (scale > 1e-6f) focusRing.Rect.SizeDelta = size / scale + new Vector2(2f * ringPadding);
    }

    UiButton? Hovered()
    {
        foreach (var c in controls)
            if (c is UiButton b && b.IsHovered) return b;
        return null;
    }

    Component? FirstFocus()
    {
        if (firstFocus != null && controls.Contains(firstFocus)) return firstFocus;
        return controls.Count > 0 ? controls[0] : null;
    }

    /// <summary>The control that a press toward <paramref name="direction"/> focuses from <paramref name="from"/>; none at an edge.</summary>
    Component? Neighbour(Component from, Vector2 direction)
    {
        var (fromMin, fromSize) = Bounds(from);
        var origin = fromMin + fromSize * 0.5f;
        bool sideways = direction.Y == 0f;
        Component? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in controls)
        {
            if (c == from) continue;
            var (min, size) = Bounds(c);
            var d = min + size * 0.5f - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            // Left and right keep to the row: the heights must overlap.
            if (sideways && (min.Y >= fromMin.Y + fromSize.Y || fromMin.Y >= min.Y + size.Y)) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static (Vector2 Min, Vector2 Size) Bounds(Component c) =>
        c.SceneObject.GetComponent<UiRect>()?.GetScreenBounds() ?? (Vector2.Zero, Vector2.Zero);

    Vector2 PressedDirection(InputSystem i)
    {
        if (i.GetKeyDown(Key.UpArrow) || i.GetGamepadDpadDown(PadDirection.Up)) return Vector2.UnitY;
        if (i.GetKeyDown(Key.DownArrow) || i.GetGamepadDpadDown(PadDirection.Down)) return -Vector2.UnitY;
        if (i.GetKeyDown(Key.LeftArrow) || i.GetGamepadDpadDown(PadDirection.Left)) return -Vector2.UnitX;
        if (i.GetKeyDown(Key.RightArrow) || i.GetGamepadDpadDown(PadDirection.Right)) return Vector2.UnitX;
        var (now, before) = i.GamepadStick;
        if (Flicked(now.Y, before.Y)) return Vector2.UnitY;
        if (Flicked(-now.Y, -before.Y)) return -Vector2.UnitY;
        if (Flicked(-now.X, -before.X)) return -Vector2.UnitX;
        if (Flicked(now.X, before.X)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    static bool Flicked(float now, float before) => now > StickFlick && !(before > StickFlick);

    void Gather()
    {
        controls.Clear();
        var root = container ?? Transform;
        if (root.SceneObject.ActiveInHierarchy) Collect(root);
    }

    void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var button = o.GetComponent<UiButton>();
        if (button != null && button.Enabled && button.Interactable) controls.Add(button);
        else
        {
            var slider = o.GetComponent<UiSlider>();
            if (slider != null && slider.Enabled) controls.Add(slider);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    static bool IsShown(Component c) => c.SceneObject.ActiveInHierarchy && !c.IsDestroyed;

    /// <summary>The game's shown navigators, the last shown on top, and which of them read the keys this frame.</summary>
    sealed class Stack
    {
        readonly List<UiFocusNavigator> shown = new();
        int claimedFrame = -1;
        UiFocusNavigator? claimedBy;

        public UiFocusNavigator? Top => shown.Count > 0 ? shown[^1] : null;

        public void Push(UiFocusNavigator n)
        {
            shown.Remove(n);
            shown.Add(n);
        }

        public void Remove(UiFocusNavigator n) => shown.Remove(n);

        /// <summary>Whether <paramref name="n"/> may read this frame's keys: no other navigator has.</summary>
        public bool Claim(UiFocusNavigator n, int frame)
        {
            if (frame == claimedFrame && claimedBy != n) return false;
            claimedFrame = frame;
            claimedBy = n;
            return true;
        }
    }
}
