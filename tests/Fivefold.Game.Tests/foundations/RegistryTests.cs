/*
 * Checks who holds a service registry's slot in a runtime. A second registry in a scene is
 * destroyed with its object, the registries of a newly loaded level replace those of the level
 * before, and a registry in another runtime does not compete. The theory runs over the types in
 * Kinds and reads the slot back through InstanceOf; the other tests call the Of methods directly.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Tests.Level;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Foundations;

public sealed class RegistryTests
{
    sealed class Passenger : Component
    {
        /// <summary>
        /// Tells a component destroyed before it woke from one destroyed afterwards.
        /// </summary>
        public bool awoke;
        protected override void Awake() => awoke = true;
    }

    public static TheoryData<Type> Kinds => new() { typeof(GameFlowService), typeof(FxService), typeof(PlayerService), typeof(UIService) };

    /// <summary>
    /// Maps the type to its static Of call, which a Type value cannot make by itself. UIService is
    /// the fall-through, so a type added to Kinds needs its own branch here.
    /// </summary>
    static Component? InstanceOf(Type kind, Runtime runtime) =>
        kind == typeof(GameFlowService) ? GameFlowService.Of(runtime)
        : kind == typeof(FxService) ? FxService.Of(runtime)
        : kind == typeof(PlayerService) ? PlayerService.Of(runtime)
        : UIService.Of(runtime);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SecondRegistryInAScene_DestroysItsOwnObjectWithEverythingOnIt(Type kind)
    {
        var runtime = new Runtime(1);
        SceneObject first, second, child;
        Passenger passenger;
        using (runtime.BeginBuild())
        {
            first = runtime.CreateObject("First");
            first.AddComponent(kind);
            second = runtime.CreateObject("Second");
            second.AddComponent(kind);
            passenger = second.AddComponent<Passenger>();
            child = runtime.CreateObject("Child", second.Transform);
            child.AddComponent<Passenger>();
        }
        new HeadlessDriver(runtime).Run(2);

        Assert.Same(first.GetComponent<Component>(), InstanceOf(kind, runtime));
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(passenger.IsDestroyed);
        // The passenger was added behind the duplicate registry on the same object, so the object
        // has to go down before the passenger's turn to wake.
        Assert.False(passenger.awoke);
    }

    [Fact]
    public void NextLevel_TakesEverySlot_ThoughThePreviousInstancesWereNeverCleared()
    {
        using var f = new LevelFlowFixture(sceneCount: 4, storedLevel: 1);
        f.Boot();
        // Held as references because Of answers with the new level's registries once the load is
        // done.
        Component[] before = [GameFlowService.Of(f.Runtime)!, FxService.Of(f.Runtime)!, PlayerService.Of(f.Runtime)!, UIService.Of(f.Runtime)!];

        f.Scenes.LoadScene(3);
        f.Driver.Step();

        Component[] after = [GameFlowService.Of(f.Runtime)!, FxService.Of(f.Runtime)!, PlayerService.Of(f.Runtime)!, UIService.Of(f.Runtime)!];
        Assert.All(before, old => Assert.False(old.IsAlive()));
        Assert.All(after, now => Assert.True(now.IsAlive()));
        Assert.All(after, now => Assert.Equal("Level3", now.Transform.Root.SceneObject.Name));
        Assert.Same(f.Runtime.FindByName("Level3")!.GetComponent<GameEvents>(), GameFlowService.Of(f.Runtime)!.gameEvents);
    }

    [Fact]
    public void RegistryOfAnotherRuntime_DoesNotHoldTheSlot()
    {
        var first = new Runtime(1);
        var second = new Runtime(2);
        // No build scope and no tick here: the slot is taken by the time AddComponent returns.
        var earlier = first.CreateObject("Earlier").AddComponent<FxService>();
        var now = second.CreateObject("Now").AddComponent<FxService>();
        Assert.True(earlier.IsAlive());
        Assert.True(now.IsAlive());
        Assert.Same(earlier, FxService.Of(first));
        Assert.Same(now, FxService.Of(second));
    }
}
