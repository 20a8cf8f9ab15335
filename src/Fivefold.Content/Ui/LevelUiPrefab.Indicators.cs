using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    /// <summary>Arrows in every level's pool: more than any level has targets.</summary>
    public const int IndicatorPoolSize = 16;

    static readonly Color ArrowColor = new(1f, 0.3f, 0.22f);
    static readonly Color ArrowEdge = new(0.18f, 0.04f, 0.06f, 0.85f);

    // Over the HUD and under the end panels, which cover the arrows still out.
    static IndicatorsManager BuildIndicators(Transform parent)
    {
        var holder = Stretch(parent, "Indicators");
        for (int i = 0; i < IndicatorPoolSize; i++)
        {
            var arrow = Element(holder.Transform, $"Indicator{i}", Centre, V(0f, 0f), V(0f, 0f));
            var pointer = arrow.AddComponent<IndicatorPointer>();
            // The graphic lies behind the pointer's point, so the tip touches the border rectangle.
            var graphic = Element(arrow.Transform, "Arrow", Right, V(0f, 0f), V(84f, 60f));
            Image(graphic, ArrowEdge, UiShape.Arrow);
            var face = Stretch(graphic.Transform, "Face", 6f);
            Image(face, ArrowColor, UiShape.Arrow);
            pointer.pointerRectTransform = graphic.GetComponent<UiRect>();
            arrow.SetActive(false);
        }
        return holder.AddComponent<IndicatorsManager>();
    }
}
