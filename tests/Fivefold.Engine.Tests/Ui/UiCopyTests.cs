/*
 * Builds an object with components, copies it with Instantiate and compares the copy with its
 * source. The first test covers values that a copied label must carry over, the second the line
 * between what a copied renderer shares and what it owns.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Ui;

public sealed class UiCopyTests
{
    [Fact]
    public void CopiedUiElement_KeepsItsLayoutLookAndText()
    {
        var runtime = new Runtime(1);
        var canvas = runtime.CreateObject("canvas").AddComponent<Canvas>();
        var label = runtime.CreateObject("label", canvas.Transform);
        var rect = label.AddComponent<UiRect>();
        // The values are chosen to be distinctive, so that a copy left with freshly constructed
        // components would be unlikely to match them by chance.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(300f, 80f);
        rect.AnchoredPosition = new Vector2(40f, -20f);
        var text = label.AddComponent<UiText>();
        text.Text = "LEVEL 3";
        text.FontSize = 48f;
        text.Color = new Color(1f, 0.5f, 0f);

        var copy = runtime.Instantiate(label, canvas.Transform);
        var r = copy.GetComponent<UiRect>()!;
        var t = copy.GetComponent<UiText>()!;
        Assert.Equal(new Vector2(300f, 80f), r.SizeDelta);
        Assert.Equal(new Vector2(0f, 1f), r.AnchorMin);
        Assert.Equal(new Vector2(40f, -20f), r.AnchoredPosition);
        Assert.Equal("LEVEL 3", t.Text);
        Assert.Equal(48f, t.FontSize);
        Assert.Equal(new Color(1f, 0.5f, 0f), t.Color);
    }

    [Fact]
    public void CopiedRenderer_GetsItsOwnMaterial()
    {
        var runtime = new Runtime(1);
        var o = runtime.CreateObject("box");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box(Vector3.One);
        renderer.Material.Color = new Color(0.2f, 0.4f, 0.6f);
        var copied = runtime.Instantiate(o).GetComponent<MeshRenderer>()!;
        // The mesh is the same instance in both renderers, whereas the material must be separate.
        Assert.Same(renderer.Mesh, copied.Mesh);
        Assert.Equal(renderer.Material.Color, copied.Material.Color);
        // Equal colours alone would also hold for a shared material. Recolouring the copy and
        // reading the source again shows that they are two objects.
        copied.Material.Color = new Color(1f, 0f, 0f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), renderer.Material.Color);
    }
}
