using Fivefold.Engine.Events;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Devtools;

namespace Fivefold.Content.Rigs;

/// <summary>The developer readout every level carries, hidden until <see cref="ToggleKey"/> shows it (and hides it again).</summary>
public static class DevToolsRig
{
    public const Key ToggleKey = Key.F2;

    public static SceneObject Build(Runtime runtime, Transform parent)
    {
        var o = runtime.CreateObject("DevTools", parent);
        var tool = o.AddComponent<DebugTool>();
        // Its time-scale lines are what the readout is for.
        tool.debugger = true;
        tool.Enabled = false;
        var key = o.AddComponent<KeyHandler>();
        key.key = ToggleKey;
        key.onKeyDown = new EventList();
        key.onKeyDown.AddListener(tool, nameof(DebugTool.ToggleShown));
        return o;
    }
}
