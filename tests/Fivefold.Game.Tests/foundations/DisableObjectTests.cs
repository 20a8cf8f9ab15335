/*
 * Checks that GameFlowService.DisableObject deactivates an object a little over two seconds after
 * it is asked. The wait runs as a routine that belongs to the service, so it outlives the object
 * being switched off but ends when the service is destroyed. Each test makes the request, runs
 * frames by hand and reads the object's active flag.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Tests.Foundations;

public sealed class DisableObjectTests
{
    // A dying entity asks for its own deactivation; the routine must not die with it.
    sealed class Asker : Component
    {
        public void AskForOwnDeactivation() => GameFlowService.Of(Runtime)!.DisableObject(SceneObject);
    }

    readonly Runtime runtime = new(1);
    readonly HeadlessDriver driver;
    readonly GameFlowService flow;

    public DisableObjectTests()
    {
        driver = new HeadlessDriver(runtime);
        flow = runtime.CreateObject("Flow").AddComponent<GameFlowService>();
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded so that 2.1 s becomes 126 frames despite
    /// float error.
    /// </summary>
    void RunSeconds(float seconds) => driver.Run((int)MathF.Round(seconds * 60f));

    [Fact]
    public void OwnObject_IsDeactivatedAfterTheDelay_NotBefore()
    {
        var entity = runtime.CreateObject("Entity");
        entity.AddComponent<Asker>().AskForOwnDeactivation();
        RunSeconds(2.1f);
        Assert.True(entity.ActiveSelf);
        RunSeconds(0.1f);
        Assert.False(entity.ActiveSelf);
        Assert.False(entity.IsDestroyed);
    }

    [Fact]
    public void AlreadyInactiveObject_StaysInactive()
    {
        var entity = runtime.CreateObject("Entity");
        entity.SetActive(false);
        flow.DisableObject(entity);
        RunSeconds(2.2f);
        Assert.False(entity.ActiveSelf);
        // The routine must also finish, not wait forever on an object that was already off.
        Assert.Equal(0, runtime.Routines.RunningCount);
    }

    [Fact]
    public void Delay_RunsInScaledTime()
    {
        var entity = runtime.CreateObject("Entity");
        flow.DisableObject(entity);
        // At a time scale of 0 the 300 frames add nothing to the delay, so the full wait is still
        // ahead when the scale returns to 1.
        runtime.Time.TimeScale = 0f;
        RunSeconds(5f);
        Assert.True(entity.ActiveSelf);
        runtime.Time.TimeScale = 1f;
        RunSeconds(2.2f);
        Assert.False(entity.ActiveSelf);
    }

    [Fact]
    public void RegistryGoneFirst_TheRoutineEndsWithItAndTouchesNothing()
    {
        var entity = runtime.CreateObject("Entity");
        flow.DisableObject(entity);
        // Only the service goes. The entity stays active because the routine that would have
        // switched it off is gone.
        runtime.Destroy(flow.SceneObject);
        RunSeconds(2.5f);
        Assert.True(entity.ActiveSelf);
        Assert.Equal(0, runtime.Routines.RunningCount);
    }
}
