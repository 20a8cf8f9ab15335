using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle. Anchors are fractions
/// of the parent's rectangle; the anchored position places the pivot relative to the anchor point;
/// the size is <see cref="SizeDelta"/> plus the anchors' span of the parent. The object's
/// transform carries the result, so on a canvas its world position is in screen pixels (from the
/// bottom-left corner) and its rotation and scale turn and grow the element about the pivot.
/// Moving the transform directly (or re-parenting it) is read back into the anchored position.
/// </summary>
public sealed class UiRect : Component, Tweening.IAnchoredTarget
{
    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] Vector2 anchoredPosition;
    Vector3 writtenLocal;
    Transform? writtenParent;
    bool written;

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; RefreshTree(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; RefreshTree(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; RefreshTree(); } }

    /// <summary>Size beyond the anchors' span of the parent; equal to <see cref="Size"/> when the anchors meet.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; RefreshTree(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { anchoredPosition = value; Apply(); }
    }

    /// <summary>The rectangle's own width and height in its local units.</summary>
    public Vector2 Size
    {
        get => (anchorMax - anchorMin) * ParentSize + sizeDelta;
        set => SizeDelta = value - (anchorMax - anchorMin) * ParentSize;
    }

    /// <summary>The rectangle in local units relative to the pivot: (x, y) of the lower-left corner and the size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var s = Size;
            return (-pivot * s, s);
        }
    }

    public UiRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UiRect>();

    Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    protected override void Awake() => Apply();

    /// <summary>Sets both anchors at once (a stretch when they differ).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        RefreshTree();
    }

    /// <summary>The four corners in world units (screen pixels on a canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners.", nameof(corners));
        Refresh();
        var (min, size) = LocalRect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0f), m);
    }

    /// <summary>The smallest screen-aligned box around the element in screen pixels: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) GetScreenBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var lo = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var hi = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return (lo, hi - lo);
    }

    /// <summary>A screen point in this element's local units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Refresh();
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv);
        var p = Vector3.Transform(new Vector3(screen, 0f), inv);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = ScreenToLocal(screen);
        var (min, size) = LocalRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    /// <summary>Re-places this element and its subtree after the parent's rectangle changed size.</summary>
    public void Refresh()
    {
        ParentRect?.Refresh();
        RefreshSelf();
    }

    internal void RefreshTree()
    {
        RefreshSelf();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponent<UiRect>()?.RefreshTree();
    }

    void RefreshSelf()
    {
        Sync();
        Apply();
    }

    /// <summary>Reads back a move of the transform made by other code since we last placed it.</summary>
    void Sync()
    {
        // Until first placed, the anchored position is the only truth.
        if (!written) return;
        var t = Transform;
        if (t.LocalPosition == writtenLocal && ReferenceEquals(t.Parent, writtenParent)) return;
        var local = t.LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        writtenLocal = local;
        writtenParent = t.Parent;
    }

    void Apply()
    {
        var t = Transform;
        var r = AnchorReference() + anchoredPosition;
        var local = new Vector3(r.X, r.Y, t.LocalPosition.Z);
        if (t.LocalPosition != local) t.LocalPosition = local;
        writtenLocal = t.LocalPosition;
        writtenParent = t.Parent;
        written = true;
    }

    /// <summary>The point of the parent's rectangle, relative to the parent's pivot, that the anchored position is measured from.</summary>
    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var (pMin, pSize) = parent.LocalRect;
        var lo = pMin + anchorMin * pSize;
        var hi = pMin + anchorMax * pSize;
        return lo + (hi - lo) * pivot;
    }
}
