/*
 * Checks what is left behind when something dies: health drops for an enemy killed while the
 * player is hurt, rings for an enemy hand or a robot, and nothing from a prefab that failed to
 * load. Each death test builds its own scene, steps it before the killing blow, calls TakeDamage
 * and then looks for active collectables before stepping again, so their positions are still those
 * they were made at.
 */
using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.Collectables;
using Fivefold.Engine.Content;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Tests.Enemies;

namespace Fivefold.Game.Tests.Collectables;

public sealed class DropsOnDeathTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(10, 0)]
    public void EachEnemyDeath_LeavesAHealthDropAtThePlayer_WhileItsHealthIsThreeOrLess(int playerHealth, int drops)
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(health: 10);
        var enemies = new[] { scene.Scene.Entity(new Vector3(4f, 0.5f, 0f), health: 1), scene.Scene.Entity(new Vector3(-4f, 0.5f, 0f), health: 1) };
        scene.Step();
        // Health is changed only after the step, so it is the value at the moment of each death
        // that decides. At 3 both deaths leave a drop, giving 2; at 4 neither does.
        hand.health = playerHealth;
        foreach (var enemy in enemies) enemy.TakeDamage(1, Vector3.UnitZ);

        var made = scene.Active<Collectable_HealthDrop>();
        Assert.Equal(drops, made.Count);
        // The enemies stand at x = 4 and x = -4, so a drop left where its enemy died would fail
        // here.
        Assert.All(made, d => Assert.Equal(hand.Transform.Position, d.Transform.Position));
        Assert.All(made, d => Assert.True(d.IsDroppingOut));
        Assert.Empty(scene.Active<Collectable_Ring>());
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void AHandsDeath_LeavesFiveRingsForAnEnemyHand_NoneForThePlayer(bool isPlayer, int rings)
    {
        var scene = new CollectScene();
        scene.PlayerHand(health: 10);
        var dying = isPlayer ? scene.Hand : scene.Scene.Hand(new Vector3(5f, 0.3f, 5f), isPlayer: false);
        scene.Step();
        var at = dying.Transform.Position;
        dying.TakeDamage(100, Vector3.UnitZ);

        var made = scene.Active<Collectable_Ring>();
        Assert.Equal(rings, made.Count);
        Assert.All(made, r => Assert.Equal(at, r.Transform.Position));
        scene.StepSeconds(0.7f);
        // By 0.7 seconds the pop-out must be over. In the player's row the list is empty and this
        // check passes without looking at anything.
        Assert.All(made, r => Assert.False(r.IsDroppingOut));
    }

    [Fact]
    public void ABrokenRingFile_CostsOnlyTheRings_AndIsLoggedWithItsFileAndPath()
    {
        // The radius is an array, which makes loading this one prefab fail with an error that
        // names the JSON path.
        var broken = """{ "prefab": "Collectable_RingModel", "overrides": { "SphereCollider": { "radius": [1] } } }""";
        var scene = new CollectScene(prefabTexts: new Dictionary<string, string> { [CollectablePrefabs.RingFile] = broken });
        using var log = scene.Runtime.Log.Capture();
        scene.Step();
        Assert.Contains(log.OfLevel(Engine.Logging.LogLevel.Error), l => l.Message.Contains("prefabs/Collectable_Ring.json: $.overrides.SphereCollider.radius"));
        Assert.Null(scene.Spawner.collectableRing);
        Assert.NotNull(scene.Spawner.collectableHealthDrop);
        // Asking for three rings without a ring prefab must neither throw nor make any.
        scene.Spawner.SpawnRing(Vector3.Zero, 3);
        scene.Step();
        Assert.Empty(scene.Active<Collectable_Ring>());
    }

    [Fact]
    public void ARobotsDeath_LeavesOneRingWhereItFell()
    {
        var scene = new RobotScene((Vector3.Zero, false));
        var content = new ContentRegistry();
        CollectablePrefabs.Register(content, GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs);
        // The registry holding the collectable prefabs is set before the spawner is added and the
        // scene is stepped, so the ring prefab can be found by then.
        scene.Runtime.GetOrAddSystem<SceneManager>().Content = content;
        var flow = GameFlowService.Of(scene.Runtime)!;
        flow.collectableSpawner = flow.SceneObject.AddComponent<CollectableSpawner>();
        scene.Step();
        var robot = scene.Robot;
        var at = robot.Transform.Position;
        // Damage equal to the remaining health kills in one hit, whatever health the robot starts
        // with.
        robot.TakeDamage(robot.health, Vector3.UnitZ);

        Assert.True(robot.isDead);
        var ring = Assert.Single(scene.Runtime.FindObjectsOfType<Collectable_Ring>());
        Assert.Equal(at, ring.Transform.Position);
        Assert.True(ring.IsDroppingOut);
    }
}
