using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Loop;

/// <summary>
/// A subsystem that the runtime calls at fixed points of each tick (physics, input, tweens,
/// animation, IK, drawing). Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>The log of the game this system is attached to.</summary>
    protected Logger Log => Runtime.Log;

    /// <summary>Called once when added to a runtime.</summary>
    protected internal virtual void Attached() { }

    /// <summary>One physics step of <paramref name="h"/> seconds, after FixedUpdate and the routines waiting for it.</summary>
    protected internal virtual void FixedStep(float h) { }

    /// <summary>Reads the player's input before Update.</summary>
    protected internal virtual void ProcessInput() { }

    /// <summary>After Update and the frame's routines (tweens advance here).</summary>
    protected internal virtual void AfterRoutines() { }

    /// <summary>Animation controllers advance and raise their events.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After LateUpdate (IK solvers).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>Draws the frame; only front ends do anything here.</summary>
    protected internal virtual void Render() { }

    /// <summary>After the end-of-frame destruction and any scene load.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A scene has been built and its objects created.</summary>
    protected internal virtual void SceneLoaded(int buildIndex) { }
}
