using System.Collections;
using System.Globalization;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Level;

/// <summary>
/// Knows what the level asks of the player and how far the player has come: it tells the player
/// from the enemies at creation, feeds the HUD's progress and health bars every frame, counts the
/// kills and rings for the win panel, wins an Action level once no enemy is left, and gives the
/// objective, tutorial and lose texts.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>An enemy's death leaves a health drop at the player while its health is at most this.</summary>
    const int LowHealthForDrop = 3;

    public LevelType levelType;
    /// <summary>Every entity brain found at creation except the player's; dead enemies stay in it.</summary>
    [NonSerialized] public List<EntityBrain> enemyBrains = new();
    /// <summary>Enemies reported dead, in report order, each once.</summary>
    [NonSerialized] public List<EntityBrain> diedEnemyBrains = new();
    /// <summary>Robots marked for release in waves, one entry each; an entry goes when it is released.</summary>
    [NonSerialized] public List<Enemy_Robot_RuntimeSpawn> runTimeRobots = new();
    [NonSerialized] public EntityBrain? playerBrain;
    [NonSerialized] public Hand_Brain? playerHandBrain;

    Vector3 endPosition;
    float maxDistanceToEnd;
    // Where the player stood at the start, so the start distance can be taken again in double precision.
    Vector3 startPosition;
    int playerMaxHealth;
    int robotsKilledCount;
    int handsKilledCount;
    [SerializeField] int ringsCollected;

    UiPanel_Hud? hud;
    EndPlatformCollider? endPlatform;

    /// <summary>The progress the HUD's bar was last sent toward, in [0, 1].</summary>
    public float ProgressTarget { get; private set; }

    /// <summary>The player's share of health last sent to the HUD, in [0, 1].</summary>
    public float HealthTarget { get; private set; }

    protected override void Awake() => InitBrains();

    protected override void Start()
    {
        if (levelType == LevelType.Action) StartRoutine(WaitForEnemiesToDie());
        else
        {
            endPlatform = Runtime.FindObjectOfType<EndPlatformCollider>();
            if (endPlatform == null) Log.Error($"The Runner level of {SceneObject.Name} has no finish platform.");
            else
            {
                endPosition = endPlatform.Transform.Position;
                if (playerBrain != null)
                {
                    startPosition = playerBrain.Transform.Position;
                    maxDistanceToEnd = Vector3.Distance(endPosition, startPosition);
                }
            }
        }
        hud = UIService.Of(Runtime)?.uiPanelHud;
    }

    protected override void Update()
    {
        if (playerBrain == null) return;
        switch (levelType)
        {
            case LevelType.Runner:
                ProgressTarget = RunnerProgress();
                break;
            case LevelType.Action:
                int n = enemyBrains.Count;
                ProgressTarget = n == 0 ? 0f : Math.Clamp(diedEnemyBrains.Count / (float)n, 0f, 1f);
                break;
        }
        // Any other level type leaves the bar where it is.
        if (levelType is LevelType.Runner or LevelType.Action) hud?.UpdateProgressBar(ProgressTarget);
        HealthTarget = playerMaxHealth == 0 || playerHandBrain == null ? 0f : Math.Clamp(playerHandBrain.health / (float)playerMaxHealth, 0f, 1f);
        hud?.UpdateHealthBar(HealthTarget);
    }

    /// <summary>True while the player misses any health it had at the start.</summary>
    public bool PlayerHealthIsLow() => playerBrain != null && playerBrain.health < playerMaxHealth;

    /// <summary>Counts an enemy's death once; a repeated report is logged as an error and changes nothing.</summary>
    public void GetEnemiesDeathReport(EntityBrain brain)
    {
        if (diedEnemyBrains.Contains(brain))
        {
            Log.Error("Enemy death report is repeated");
            return;
        }
        diedEnemyBrains.Add(brain);
        // The exact class: a kind of robot derived from it would count as a hand.
        if (brain.GetType() == typeof(Enemy_Robot_Brain)) robotsKilledCount++;
        else handsKilledCount++;
        // One drop per death while the player stays weak.
        if (playerBrain != null && playerBrain.health <= LowHealthForDrop)
            GameFlowService.Of(Runtime)?.collectableSpawner?.SpawnHealthDrop(playerBrain.Transform.Position);
    }

    public void GetRingsCollectedReport() => ringsCollected++;

    public string GetObjective() => levelType == LevelType.Action ? "Kill all enemies" : "Reach finish line";

    public string GetLoseMessage() => levelType == LevelType.Action ? "You must kill all enemies" : "You must reach finish line";

    public string GetTutorialText() => levelType == LevelType.Action ? "Kill all enemies" : "Drag to move";

    public string GetHandsKilledCount() => CountText(handsKilledCount);

    public string GetRobotsKilledCount() => CountText(robotsKilledCount);

    public string GetCollectedRingsCount() => CountText(ringsCollected);

    /// <summary>Rings collected and enemies beaten so far, for the win panel's results line.</summary>
    public (int rings, int kills) Results => (ringsCollected, handsKilledCount + robotsKilledCount);

    void InitBrains()
    {
        enemyBrains = Runtime.FindObjectsOfType<EntityBrain>();
        diedEnemyBrains = new List<EntityBrain>();
        runTimeRobots = new List<Enemy_Robot_RuntimeSpawn>();
        foreach (var brain in enemyBrains)
        {
            if (!brain.isPlayer) continue;
            playerBrain = brain;
            break;
        }
        foreach (var brain in enemyBrains)
        {
            if (brain.GetType() != typeof(Enemy_Robot_Brain)) continue;
            var spawn = brain.Transform.Parent?.Parent?.SceneObject.GetComponent<Enemy_Robot_RuntimeSpawn>();
            if (spawn != null) runTimeRobots.Add(spawn);
        }
        if (playerBrain == null)
        {
            Log.Error($"The level of {SceneObject.Name} has no player hand.");
            return;
        }
        playerHandBrain = playerBrain as Hand_Brain;
        playerMaxHealth = playerBrain.health;
        enemyBrains.Remove(playerBrain);
        foreach (var spawn in runTimeRobots) spawn.DisableAtStart();
    }

    // Empty at the starting distance, full within 1 unit of the finish.
    float RunnerProgress()
    {
        if (endPlatform == null || maxDistanceToEnd == 1f) return 0f;
        // In double: a finish far out overflows a float distance to infinity, and ∞ − ∞ is NaN.
        double d = Distance(endPosition, playerBrain!.Transform.Position);
        double start = Distance(endPosition, startPosition);
        double p = (d - start) / (1.0 - start);
        return double.IsFinite(p) ? (float)Math.Clamp(p, 0.0, 1.0) : 0f;
    }

    static double Distance(Vector3 a, Vector3 b)
    {
        double x = (double)a.X - b.X, y = (double)a.Y - b.Y, z = (double)a.Z - b.Z;
        return Math.Sqrt(x * x + y * y + z * z);
    }

    // Started before the round, so its waits only begin to pass once the round has started.
    IEnumerator WaitForEnemiesToDie()
    {
        yield return null;
        while (true)
        {
            yield return Delays.OneSecond;
            bool alive = OneEnemyIsAlive();
            if (runTimeRobots.Count > 0)
            {
                Log.Info("one enemy is alive : " + (alive ? "True" : "False"));
                if (!alive) ReleaseWave();
                continue;
            }
            if (!alive) break;
        }
        GameFlowService.Of(Runtime)?.gameEvents?.EndLevel(true);
    }

    // Up to three marked robots, picked at random.
    void ReleaseWave()
    {
        for (int i = 0; i < 3 && runTimeRobots.Count > 0; i++)
        {
            int index = Runtime.Random.Range(0, runTimeRobots.Count);
            runTimeRobots[index].InitInRuntime();
            runTimeRobots.RemoveAt(index);
        }
    }

    bool OneEnemyIsAlive()
    {
        foreach (var brain in enemyBrains)
            if (brain.IsAlive() && !brain.isDead && brain.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    static string CountText(int count) => count.ToString(CultureInfo.InvariantCulture) + "x";
}
