using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    public const int CollectFlightImages = 8;
    public const string CollectFlightPath = "HudPanel/CollectFlight";

    // Over everything else on the HUD; it flies into the ring counter. What plays it, and from which
    // object of the world, is bound by the level.
    static UiCollectableVfx BuildCollectFlight(Transform hud)
    {
        var plate = hud.Find("Rings")!;
        // The rings land inside the counter's icon, so its plate is drawn over the HUD's other elements.
        plate.SetAsLastSibling();
        var icon = plate.Find("RingIcon")!.SceneObject;
        var count = plate.Find("RingCount")!.SceneObject;
        var holder = Element(hud, "CollectFlight", Centre, V(0f, 0f), V(0f, 0f));
        for (int i = 0; i < CollectFlightImages; i++)
        {
            var image = RingIcon(holder.Transform, $"FlyingRing{i}", Centre, V(0f, 0f), 34f);
            image.SetActive(false);
        }
        var vfx = holder.AddComponent<UiCollectableVfx>();
        vfx.minTimeToSpread = 0.35f;
        vfx.maxTimeToSpread = 0.6f;
        vfx.type = Ease.OutCubic;
        vfx.targetRect = icon.GetComponent<UiRect>();
        vfx.vfxImageParent = holder.Transform;
        vfx.collectableIcon = icon;
        vfx.collectableTmp = count;
        return vfx;
    }
}
