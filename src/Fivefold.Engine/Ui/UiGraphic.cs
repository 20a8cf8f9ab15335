using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>Something drawn in a <see cref="UiRect"/>: an image or a text. Gets the pointer when it is a raycast target.</summary>
public abstract class UiGraphic : Component
{
    UiRect? rect;

    [field: SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses on it stop here (and reach its handlers) instead of what lies below.</summary>
    [field: SerializeField] public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/> when drawn; buttons tint their graphic through it.</summary>
    [field: SerializeField] public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    public UiRect Rect => rect ??= SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected override void Awake() => _ = Rect;
}
