using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Collectables;

/// <summary>
/// The ring slot of one finger: the ring the finger wears, recoloured to the last ring that settled
/// on it. Children 1 and up are its gems, in the same order as a collectable ring's.
/// </summary>
public sealed class PlayerFinger_Ring : Component
{
    const int FirstGem = 1;

    readonly int mainColor = MaterialProperty.PropertyToId("_Color");
    public MeshRenderer bodyRenderer = null!;
    MaterialPropertyBlock materialPropertyBlock = new();

    /// <summary>The gem child showing, or −1 when none does.</summary>
    public int ShownGem { get; private set; } = -1;

    protected override void Awake() => materialPropertyBlock = new MaterialPropertyBlock();

    /// <summary>Shows <paramref name="bodyColor"/> and the gem child <paramref name="selectedGemIndex"/>; an index that names no gem shows none.</summary>
    public void ChangeColor(Color bodyColor, int selectedGemIndex)
    {
        materialPropertyBlock.SetColor(mainColor, bodyColor);
        bodyRenderer?.SetPropertyBlock(materialPropertyBlock);
        int children = Transform.ChildCount;
        for (int i = FirstGem; i < children; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        ShownGem = selectedGemIndex >= FirstGem && selectedGemIndex < children ? selectedGemIndex : -1;
        if (ShownGem >= FirstGem) Transform.GetChild(ShownGem).SceneObject.SetActive(true);
    }
}
