using Fivefold.Engine.Scene;
namespace Fivefold.Engine.Ui;

/// <summary>A flat shape filling its rectangle; a fill amount below 1 shows only the left part, as bars do.</summary>
public sealed class UiImage : UiGraphic
{
    [SerializeField] float fillAmount = 1f;

    [field: SerializeField] public UiShape Shape { get; set; } = UiShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in the element's units.</summary>
    [field: SerializeField] public float CornerRadius { get; set; } = 12f;

    /// <summary>Above 0, a rectangle (rounded or not) draws only its border, this thick in the element's units.</summary>
    [field: SerializeField] public float OutlineWidth { get; set; }

    /// <summary>The shown part of the width from the left, in [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
