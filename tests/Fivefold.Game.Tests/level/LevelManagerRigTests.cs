/*
 * Puts the shared level rig, a finish and a player brain into an empty runtime and checks what
 * they make of each other. Both tests create the three inside one build scope, tick the runtime,
 * and then read the registries through their `Of` lookups. The first looks at the references and
 * at the sound of an effect, the second at runner progress with the finish at extreme positions.
 */
using Fivefold.Content;
using Fivefold.Content.Hazards;
using Fivefold.Content.Rigs;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Tests.Combat;

namespace Fivefold.Game.Tests.Level;

/// <summary>The shared level rig with a finish and a player: everything wires itself, and the effects sound.</summary>
public sealed class LevelManagerRigTests
{
    [Fact]
    public void TheRig_WiresTheRegistries_AndEachEffectPlaysItsOwnSound()
    {
        var runtime = new Runtime(1);
        var content = new ContentRegistry();
        LevelRig.Register(content);
        HazardPrefabs.Register(content.Prefabs);
        // This registry holds only what the test registers; the collectables also draw on the
        // prefabs of the full game registry.
        Fivefold.Content.Collectables.CollectablePrefabs.Register(content, GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs);
        runtime.GetOrAddSystem<SceneManager>().Content = content;
        using var log = runtime.Log.Capture();
        using (runtime.BeginBuild())
        {
            content.Prefabs.Get(LevelRig.Name).Instantiate(runtime);
            content.Prefabs.Get(HazardPrefabs.Finish).Instantiate(runtime).Transform.Position = new(0f, 0f, 20f);
            var player = runtime.CreateObject("Player").AddComponent<ObstacleTestBrain>();
            player.isPlayer = true;
            player.health = 3;
        }
        runtime.Tick(0.02f);
        var flow = GameFlowService.Of(runtime)!;
        // The test assigns none of the references checked here, so each one that is set was found
        // by the rig itself.
        Assert.NotNull(flow.levelManager!.playerBrain);
        Assert.NotNull(FxService.Of(runtime)!.mainCamera);
        Assert.NotNull(UIService.Of(runtime)!.uiPanelHud);
        Assert.NotNull(runtime.FindObjectOfType<EndPlatformCollider>());
        Assert.NotNull(flow.collectableSpawner!.collectableRing);
        Assert.NotNull(flow.collectableSpawner.collectableHealthDrop);
        Assert.Empty(log.OfLevel(LogLevel.Error));

        var yellow = FxService.Of(runtime)!.vfxManager!.yellowHit!;
        FxService.Of(runtime)!.vfxManager!.PlayYellowHit(new(1f, 0f, 1f));
        // The effect is asked for first and the source is read a frame later.
        runtime.Tick(0.02f);
        var source = yellow.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal("Master/Effects", source.OutputAudioMixerGroup!.Path);
        Assert.Equal(Game.Effects.GameSounds.MetalHit, source.Clip!.Name);
        // A particle system needs an audio source of its own unless it is a child of another
        // particle system, whose sound then covers it.
        Assert.All(runtime.FindObjectsOfType<ParticleSystem>(), p => Assert.True(
            p.SceneObject.GetComponent<AudioSource>() != null || p.Transform.Parent!.SceneObject.GetComponent<ParticleSystem>() != null));
    }

    /// <summary>
    /// 3.4e38 is just below the largest float, so squaring it for a distance gives infinity, and
    /// infinity divided by infinity is NaN. The range check fails on NaN too, so it covers more
    /// than values below 0 or above 1.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(3.4e38f)]
    [InlineData(-3.4e38f)]
    public void RunnerProgress_StaysInRange_AndTheHudNeverThrows_WhereverTheFinishIs(float finishX)
    {
        var runtime = new Runtime(1);
        var content = new ContentRegistry();
        LevelRig.Register(content);
        HazardPrefabs.Register(content.Prefabs);
        using var log = runtime.Log.Capture();
        using (runtime.BeginBuild())
        {
            content.Prefabs.Get(LevelRig.Name).Instantiate(runtime);
            content.Prefabs.Get(HazardPrefabs.Finish).Instantiate(runtime).Transform.Position = new(finishX, 0f, 0f);
            var player = runtime.CreateObject("Player").AddComponent<ObstacleTestBrain>();
            player.isPlayer = true;
            player.health = 3;
        }
        // Set explicitly so that the 30 ticks of 0.02 s amount to 0.6 s of play.
        runtime.Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++) runtime.Tick(0.02f);

        float progress = GameFlowService.Of(runtime)!.levelManager!.ProgressTarget;
        Assert.InRange(progress, 0f, 1f);
        // The physics refuses the far finish's shapes, and says so; nothing throws from a frame.
        Assert.DoesNotContain(log.OfLevel(LogLevel.Error), l => l.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
