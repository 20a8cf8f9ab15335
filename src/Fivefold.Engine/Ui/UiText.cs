using Fivefold.Engine.Scene;
namespace Fivefold.Engine.Ui;

/// <summary>A text label in its rectangle: size in the element's units, alignment, and word wrapping at the rectangle's width.</summary>
public sealed class UiText : UiGraphic
{
    [SerializeField] string text = "";

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Version++;
        }
    }

    [field: SerializeField] public float FontSize { get; set; } = 32f;
    [field: SerializeField] public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    [field: SerializeField] public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    [field: SerializeField] public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Bumped when the text changes, so the front end re-lays it out only then.</summary>
    public int Version { get; private set; }
}
