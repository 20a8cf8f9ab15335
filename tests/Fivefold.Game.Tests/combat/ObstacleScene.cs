/*
 * Builds a running level for hazard tests. The constructor wires the registries, events, effects
 * and level manager in one build scope, ticks once, then starts the round. A test then places a
 * hazard with Hazard, drops balls above it with Entity, and lets time pass through Step or
 * StepSeconds. Wins and Losses count the round events and are changed only by the two handlers
 * added in the constructor.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Combat;

/// <summary>
/// A level with its registries, round events, effects and level manager, already started, in which
/// ball-shaped entities fall onto hazards. One physics step per frame.
/// </summary>
internal sealed class ObstacleScene
{
    public const float Frame = 0.02f;
    public const float EntityRadius = 0.3f;

    public ObstacleScene(LevelType levelType = LevelType.Runner, Action<ObstacleScene>? furnish = null)
    {
        Runtime = new Runtime(1);
        using (Runtime.BeginBuild())
        {
            var level = Runtime.CreateObject("Level");
            Flow = level.AddComponent<GameFlowService>();
            Flow.layersMaskHandler = level.AddComponent<LayersMaskHandler>();
            Flow.gameEvents = Events = level.AddComponent<GameEvents>();
            var fx = level.AddComponent<FxService>();
            fx.vfxManager = Vfx = VfxManager.Create(level.Runtime, level.Transform);
            // The callback runs while Flow, Events and Vfx are set but Manager is still null, so
            // furnishing code must not use Manager.
            furnish?.Invoke(this);
            var manager = Runtime.CreateObject("LevelManager", level.Transform);
            Manager = manager.AddComponent<LevelManager>();
            Manager.levelType = levelType;
            Flow.levelManager = Manager;
        }
        // Subscribed before the first tick and StartRound, so a win or loss raised during either
        // is counted.
        Events.OnPlayerWon += () => Wins++;
        Events.OnPlayerLost += () => Losses++;
        Step();
        Events.StartRound();
    }

    public Runtime Runtime { get; }
    public GameFlowService Flow { get; }
    public GameEvents Events { get; }
    public VfxManager Vfx { get; }
    public LevelManager Manager { get; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>
    /// Rounds to the nearest frame, since a bare cast could lose one when the quotient falls just
    /// under a whole number: 0.5 s / 0.02 gives 25 ticks.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A static box with <typeparamref name="T"/> on it; a trigger when <paramref name="trigger"/>.</summary>
    public T Hazard<T>(string name, Vector3 centre, Vector3 size, bool trigger = false) where T : Component, new()
    {
        // The box is complete before T is added, so T can find its collider from the start.
        var o = Runtime.CreateObject(name);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o.AddComponent<T>();
    }

    /// <summary>A falling ball of an entity with the handler on its collider, as level data wires one.</summary>
    public ObstacleTestBrain Entity(string name, Vector3 position, bool isPlayer, int health = 10)
    {
        // Body, brain and handler are joined before the scope closes; the handler reaches the
        // entity only through its brain field.
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject(name);
            o.Transform.Position = position;
            o.AddComponent<SphereCollider>().Radius = EntityRadius;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 1f;
            var brain = o.AddComponent<ObstacleTestBrain>();
            brain.isPlayer = isPlayer;
            brain.health = health;
            brain.entityRigidbody = rb;
            o.AddComponent<EntityCollisionHandler>().brain = brain;
            return brain;
        }
    }
}
