using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Devtools;

/// <summary>Hides the markers of a hand's IK targets in play; a designer switches them back on to see where each finger reaches.</summary>
public sealed class HandEditorControl : Component
{
    public MeshRenderer[] ikTargetRenderers = [];
    /// <summary>Labels of the editor's two buttons, which call <see cref="EnableIkRenderers"/> and <see cref="DisableIkRenderers"/>.</summary>
    public string enable = "EnableIkRenderers";
    public string disable = "DisableIkRenderers";

    protected override void Start() => DisableIkRenderers();

    public void EnableIkRenderers() => SetRenderers(true);

    public void DisableIkRenderers() => SetRenderers(false);

    void SetRenderers(bool on)
    {
        foreach (var r in ikTargetRenderers)
            if (r != null) r.Enabled = on;
    }
}
