namespace Fivefold.Engine.Ui;

/// <summary>A text label in its rectangle: size in the element's units, alignment, and word wrapping at the rectangle's width.</summary>
public sealed class UiText : UiGraphic
{
    string text = "";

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

    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Bumped when the text changes, so the front end re-lays it out only then.</summary>
    public int Version { get; private set; }
}
