using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// A horizontal slider over [0, 1]: a press or drag on its rectangle sets the value from the pointer's
/// place along it, and the fill's amount and the knob follow. Needs a raycast-target graphic on its object.
/// </summary>
public sealed class UiSlider : Component, IPointerDownHandler, IPointerDragHandler
{
    float value;

    /// <summary>Raised with the new value whenever a press or drag changes it.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Filled from the left up to the value.</summary>
    public UiImage? Fill { get; set; }

    /// <summary>Moved along the slider's width to the value.</summary>
    public UiRect? Knob { get; set; }

    public float Value
    {
        get => value;
        set
        {
            this.value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Show();
        }
    }

    public void OnPointerDown(PointerEventData e) => SetFromScreen(e.Position.X);
    public void OnPointerDrag(PointerEventData e) => SetFromScreen(e.Position.X);

    /// <summary>Sets the value from a screen x, as a pointer at that place would.</summary>
    public void SetFromScreen(float screenX)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var (min, size) = rect.GetScreenBounds();
        if (size.X <= 0f) return;
        Change(Math.Clamp((screenX - min.X) / size.X, 0f, 1f));
    }

    /// <summary>Moves the value by <paramref name="delta"/> within [0, 1], as a key press would.</summary>
    public void Step(float delta) => Change(Math.Clamp(value + delta, 0f, 1f));

    void Change(float next)
    {
        if (next == value || !float.IsFinite(next)) return;
        Value = next;
        try { OnValueChanged?.Invoke(value); }
        catch (Exception ex) { Log.Error($"A listener of slider '{Name}' failed: {ex}"); }
    }

    void Show()
    {
        if (Fill != null) Fill.FillAmount = value;
        var rect = SceneObject.GetComponent<UiRect>();
        if (Knob != null && rect != null) Knob.AnchoredPosition = new System.Numerics.Vector2(value * rect.SizeDelta.X, Knob.AnchoredPosition.Y);
    }
}
