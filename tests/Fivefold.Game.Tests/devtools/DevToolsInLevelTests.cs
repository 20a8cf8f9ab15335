/*
 * Loads a small level from JSON with the real content registry and checks that developer tools
 * inside the LevelRig prefab answer to keys. The constructor installs scripted input, builds the
 * level and ticks once; Press then drives a key through a down frame and an up frame. One test
 * uses the tool's own toggle key, the other a KeyHandler declared in the level.
 */
using Fivefold.Content;
using Fivefold.Content.Rigs;
using Fivefold.Engine.Content;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Game.Devtools;

namespace Fivefold.Game.Tests.Devtools;

/// <summary>The level rig's developer tools and relays bound in a level file, with the game's own content.</summary>
public sealed class DevToolsInLevelTests
{
    /// <summary>
    /// The L key calls two targets from one list: a component inside the prefab instance, reached
    /// by the path LevelRig/DevTools, and the plain object Lamp, whose SetActive receives the
    /// stored argument false.
    /// </summary>
    const string Level = """
        { "objects": [
          { "prefab": "LevelRig", "overrides": { "Player/PlayerService": { "playerInput": { "ref": "Input", "component": "PlayerInput" } } } },
          { "name": "Input", "components": [ { "type": "PlayerInput" } ] },
          { "name": "Lamp" },
          { "name": "Switch", "components": [ { "type": "KeyHandler", "fields": {
              "key": "L",
              "onKeyDown": [ { "target": "LevelRig/DevTools", "component": "DebugTool", "method": "ToggleShown" },
                             { "target": "Lamp", "method": "SetActive", "argument": false } ],
              "onKeyUp": null } } ] } ] }
        """;

    readonly Runtime runtime = new(1);
    readonly SyntheticInput keys = new();

    public DevToolsInLevelTests()
    {
        runtime.GetOrAddSystem<InputSystem>().Backend = keys;
        SceneFile.Build(runtime, GameContent.CreateRegistry(GameContent.DefaultRoot), "levels/devtools.json", Level);
        // Lets the built objects run one frame before a test reads them.
        runtime.Tick(1f / 60f);
    }

    /// <summary>
    /// Must find the tool while it is disabled too, since the first check reads Enabled as false.
    /// </summary>
    DebugTool Tool => runtime.FindObjectOfType<DebugTool>()!;

    /// <summary>
    /// The release needs its own tick, or a second Press of the same key would not be seen as a new
    /// press.
    /// </summary>
    void Press(Key key)
    {
        keys.SetKey(key, true);
        runtime.Tick(1f / 60f);
        keys.SetKey(key, false);
        runtime.Tick(1f / 60f);
    }

    [Fact]
    public void ToggleKey_ShowsAndHidesTheReadout()
    {
        Assert.False(Tool.Enabled);
        Press(DevToolsRig.ToggleKey);
        Assert.True(Tool.IsActiveAndEnabled);
        Assert.True(Tool.FpsLine!.IsActiveAndEnabled);
        Press(DevToolsRig.ToggleKey);
        Assert.False(Tool.Enabled);
        Assert.False(Tool.FpsLine.IsActiveAndEnabled);
    }

    [Fact]
    public void AKeyHandlerBoundInTheLevelFile_ReachesIntoThePrefabInstance()
    {
        Press(Key.L);
        Assert.True(Tool.IsActiveAndEnabled);
        Assert.False(runtime.FindByName("Lamp")!.ActiveSelf);
    }
}
