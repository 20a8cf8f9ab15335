using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Content.Ui;

/// <summary>
/// The building blocks of the game's screens: anchored rectangles, flat shapes, texts with a drop
/// shadow, pills behind HUD readouts and big rounded buttons with a darker lip under them.
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A rectangle anchored at one point of its parent, its pivot on the same point.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    /// <summary>A rectangle covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Stretch(Transform parent, string name, float inset = 0f)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.SizeDelta = new Vector2(-2f * inset);
        return o;
    }

    public static UiImage Image(SceneObject o, Color color, UiShape shape = UiShape.Rectangle, float radius = 12f, bool raycast = false)
    {
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UiText Text(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A text over a dark copy of itself a few units lower, for reading over the 3D view; returns the face.</summary>
    public static UiText ShadowedText(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color color, float drop = 4f)
    {
        var shadow = Element(parent, name + "Shadow", anchor, position + new Vector2(0f, -drop), size);
        Text(shadow, text, fontSize, UiPalette.TextShadow);
        var face = Element(parent, name, anchor, position, size);
        return Text(face, text, fontSize, color);
    }

    /// <summary>A rounded button with a darker lip under it and a caption; the button's object is returned.</summary>
    public static UiButton Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color face,
        Color lip, float fontSize = 44f)
    {
        var lipObject = Element(parent, name + "Lip", anchor, position + new Vector2(0f, -8f), size);
        Image(lipObject, lip, UiShape.RoundedRectangle, 26f);
        var o = Element(parent, name, anchor, position, size);
        var image = Image(o, face, UiShape.RoundedRectangle, 26f, raycast: true);
        var shine = Element(o.Transform, "Shine", Top, new Vector2(0f, -8f), new Vector2(size.X - 28f, size.Y * 0.3f));
        Image(shine, new Color(1f, 1f, 1f, 0.18f), UiShape.RoundedRectangle, 14f);
        var label = Stretch(o.Transform, "Caption");
        Text(label, caption, fontSize, UiPalette.White);
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.HoverColor = new Color(0.93f, 0.93f, 0.93f);
        return button;
    }

    /// <summary>
    /// Lets <paramref name="screen"/> be used by keys and gamepad: the arrows move a focus among its
    /// shown buttons (those under <paramref name="container"/> when given), Enter presses the focused
    /// one, and a gold ring drawn over everything else on the screen marks it.
    /// </summary>
    public static UiFocusNavigator FocusNavigation(SceneObject screen, UiButton? first = null, Transform? container = null)
    {
        var ring = Element(screen.Transform, "FocusRing", Centre, Vector2.Zero, Vector2.Zero);
        var image = Image(ring, UiPalette.Gold, UiShape.RoundedRectangle, 32f);
        image.OutlineWidth = 6f;
        ring.SetActive(false);
        var navigator = screen.AddComponent<UiFocusNavigator>();
        navigator.firstFocus = first;
        navigator.container = container;
        navigator.focusRing = image;
        return navigator;
    }

    /// <summary>A dark see-through rounded plate that HUD readouts sit on.</summary>
    public static SceneObject Pill(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Element(parent, name, anchor, position, size);
        Image(o, UiPalette.Plate, UiShape.RoundedRectangle, size.Y * 0.5f);
        return o;
    }

    /// <summary>A ring seen face-on: a gold disc with a hole.</summary>
    public static SceneObject RingIcon(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var o = Element(parent, name, anchor, position, new Vector2(diameter));
        Image(o, UiPalette.Gold, UiShape.Circle);
        var hole = Element(o.Transform, "Hole", Centre, Vector2.Zero, new Vector2(diameter * 0.52f));
        Image(hole, UiPalette.PlateSolid, UiShape.Circle);
        return o;
    }

    /// <summary>A full-window dimming layer that also keeps presses from reaching what lies below.</summary>
    public static SceneObject Dim(Transform parent, Color color)
    {
        var o = Stretch(parent, "Dim");
        Image(o, color, raycast: true);
        return o;
    }
}
