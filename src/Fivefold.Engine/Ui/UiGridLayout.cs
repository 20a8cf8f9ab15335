using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ui;

/// <summary>
/// Arranges the active children of its rectangle in rows of equal cells, centred, filled from the
/// top. It re-lays them out only when the children or the rectangle's size change.
/// </summary>
public sealed class UiGridLayout : Component
{
    public Vector2 cellSize = new(220f, 110f);
    public Vector2 spacing = new(28f, 28f);
    /// <summary>Cells per row; 0 fits as many as the width holds.</summary>
    public int columns;

    UiRect? rect;
    int laidOutCount = -1;
    Vector2 laidOutSize;

    /// <summary>The cells per row at the rectangle's current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (columns > 0) return columns;
            float width = Rect.Size.X;
            return Math.Max(1, (int)((width + spacing.X) / (cellSize.X + spacing.X)));
        }
    }

    UiRect Rect => rect ??= SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected override void LateUpdate()
    {
        int count = CountActiveChildren();
        var size = Rect.Size;
        if (count == laidOutCount && size == laidOutSize) return;
        Arrange();
    }

    /// <summary>Places every active child now.</summary>
    public void Arrange()
    {
        var t = Transform;
        int count = CountActiveChildren();
        int perRow = Math.Min(ColumnCount, Math.Max(1, count));
        var top = new Vector2(0.5f, 1f);
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            int row = index / perRow, column = index % perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            float rowWidth = inRow * cellSize.X + (inRow - 1) * spacing.X;
            r.SetAnchors(top, top);
            r.Pivot = top;
            r.SizeDelta = cellSize;
            r.AnchoredPosition = new Vector2(-rowWidth * 0.5f + column * (cellSize.X + spacing.X) + cellSize.X * 0.5f,
                -row * (cellSize.Y + spacing.Y));
            index++;
        }
        laidOutCount = count;
        laidOutSize = Rect.Size;
    }

    int CountActiveChildren()
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UiRect>() != null) n++;
        }
        return n;
    }
}
