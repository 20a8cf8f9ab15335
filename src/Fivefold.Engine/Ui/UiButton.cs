using Fivefold.Engine.Events;
using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// A pressable element: tints its graphic while hovered or pressed and raises <see cref="OnClick"/>
/// when a press is released on it. Needs a raycast-target graphic on its object or a child.
/// </summary>
public sealed class UiButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool hovered, pressed;
    [SerializeField] bool interactable = true;

    /// <summary>Raised on a click; listeners live with the button's scene.</summary>
    public event Action? OnClick;

    /// <summary>Listeners bound in scene data, called after <see cref="OnClick"/>'s; unset calls none.</summary>
    [field: SerializeField] public EventList? OnClickListeners { get; set; }

    /// <summary>The graphic tinted by the button's state; the object's own graphic when unset.</summary>
    [field: SerializeField] public UiGraphic? TargetGraphic { get; set; }

    [field: SerializeField] public Color NormalColor { get; set; } = Color.White;
    [field: SerializeField] public Color HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    [field: SerializeField] public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    [field: SerializeField] public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered => hovered;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    protected override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<UiGraphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        hovered = pressed = false;
        ApplyTint();
    }

    /// <summary>Raises the click as a press would; does nothing while not interactable.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error($"A click listener of button '{Name}' failed: {e}"); }
        OnClickListeners?.Invoke();
    }

    public void OnPointerEnter(PointerEventData e) { hovered = true; ApplyTint(); }
    public void OnPointerExit(PointerEventData e) { hovered = false; ApplyTint(); }
    public void OnPointerDown(PointerEventData e) { pressed = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { pressed = false; ApplyTint(); }
    public void OnPointerClick(PointerEventData e) => Click();

    void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !interactable ? DisabledColor : pressed && hovered ? PressedColor : hovered ? HoverColor : NormalColor;
    }
}
