using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// The root of a screen-space user interface drawn over the 3D view. It covers the window and is
/// scaled so that a layout made for <see cref="ReferenceResolution"/> keeps its proportions at any
/// window size: the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>.
/// Its elements' world positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class Canvas : Component
{
    RenderWorld? world;
    UiRect? rect;

    [field: SerializeField] public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the width only, 1 with the height only; between them a geometric blend.</summary>
    [field: SerializeField] public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in increasing order; a higher one is on top and gets the pointer first.</summary>
    [field: SerializeField] public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public UiRect Rect => rect ??= SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected override void Awake()
    {
        world = Runtime.GetOrAddSystem<RenderWorld>();
        _ = Rect;
    }

    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);

    /// <summary>Scale for a screen of the given size.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Lays the canvas over a screen of the given size and re-places every element under it.</summary>
    public void FitToScreen(int width, int height)
    {
        float s = ComputeScaleFactor(width, height);
        ScaleFactor = s;
        var r = Rect;
        var t = Transform;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var half = new Vector2(0.5f);
        if (r.AnchorMin != half || r.AnchorMax != half) r.SetAnchors(half, half);
        if (r.Pivot != half) r.Pivot = half;
        var size = new Vector2(width / s, height / s);
        if (r.SizeDelta != size) r.SizeDelta = size;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (t.Position != centre) t.Position = centre;
        r.RefreshTree();
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the canvas's visible graphics in drawing order (hierarchy
    /// order, parents before children), which is the reverse of the order the pointer reaches them.
    /// </summary>
    public void CollectGraphics(List<UiGraphic> into)
    {
        into.Clear();
        if (IsActiveAndEnabled) Collect(Transform, into);
    }

    static void Collect(Transform t, List<UiGraphic> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is UiGraphic g && g.IsActiveAndEnabled) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
