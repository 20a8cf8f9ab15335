using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.Collectables;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Collectables;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Collectables;

/// <summary>
/// A level with the spawner, the game's collectables and ring colour map as resources (or a ring
/// template of a given number of children), the HUD's ring counter, the effects, and a player hand of
/// five fingers, each with a ring slot of a band and four gems.
/// </summary>
internal sealed class CollectScene
{
    public const int SlotGems = 4;

    /// <param name="ringChildren">Children of a plain ring template used instead of the game's ring (its band counts as one).</param>
    /// <param name="prefabTexts">Prefab files to take from these texts instead of the shipped ones, by path.</param>
    public CollectScene(int? ringChildren = null, IReadOnlyDictionary<string, string>? prefabTexts = null)
    {
        var game = GameContent.CreateRegistry(GameContent.DefaultRoot, prefabTexts);
        Scene = new BrainScene();
        var content = new ContentRegistry();
        if (ringChildren is int children)
        {
            var ring = content.Prefabs.Register(CollectableSpawner.RingResource, (rt, parent) => PlainRing(rt, parent, children));
            content.Resources.Register(CollectableSpawner.RingResource, ring);
            var drop = content.Prefabs.Add(game.Prefabs.Get(CollectableSpawner.HealthDropResource));
            content.Resources.Register(CollectableSpawner.HealthDropResource, drop);
            content.Resources.Register(RingColorMap.ResourcePath, CollectablePrefabs.CreateColorMap());
        }
        else CollectablePrefabs.Register(content, game.Prefabs);
        Runtime.GetOrAddSystem<SceneManager>().Content = content;
        using (Runtime.BeginBuild())
        {
            Spawner = Scene.Flow.SceneObject.AddComponent<CollectableSpawner>();
            Scene.Flow.collectableSpawner = Spawner;
            var ui = Runtime.CreateObject("Ui");
            var service = ui.AddComponent<UIService>();
            Hud = ui.AddComponent<UiPanel_Hud>();
            Hud.collectableTmp = Runtime.CreateObject("Counter", ui.Transform).AddComponent<UiText>();
            service.uiPanelHud = Hud;
            var fx = Runtime.CreateObject("Fx").AddComponent<FxService>();
            fx.vfxManager = VfxManager.Create(Runtime, fx.Transform);
            Vfx = fx.vfxManager;
        }
    }

    public BrainScene Scene { get; }
    public Runtime Runtime => Scene.Runtime;
    public CollectableSpawner Spawner { get; }
    public UiPanel_Hud Hud { get; }
    public VfxManager Vfx { get; }
    public LevelManager LevelManager { get; private set; } = null!;
    public Hand_Brain Hand { get; private set; } = null!;
    public PlayerHand_Collector Collector { get; private set; } = null!;
    public Collider Palm => Hand.capsuleCollider!;

    public void Step(int frames = 1) => Scene.Step(frames);
    public void StepSeconds(float seconds) => Scene.StepSeconds(seconds);

    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / BrainScene.Frame);
        for (int i = 0; i < frames && !done(); i++) Step();
        return done();
    }

    /// <summary>
    /// The player's hand standing on a floor at height 0 (or hanging in the air), with five fingers and
    /// their slots, then the level manager, which takes it as the player with <paramref name="health"/> as its maximum.
    /// </summary>
    public Hand_Brain PlayerHand(Vector3? position = null, int health = 5, bool floor = true, Action<PlayerHand_Collector>? tune = null)
    {
        if (floor) Scene.Floor();
        using (Runtime.BeginBuild())
        {
            Hand = Scene.Hand(position ?? new Vector3(0f, 0.3f, 0f), h =>
            {
                h.health = health;
                var steppers = Scene.Fingers(h, 5);
                var slots = new SceneObject[steppers.Length];
                for (int i = 0; i < steppers.Length; i++) slots[i] = Slot(steppers[i]);
                Collector = h.SceneObject.AddComponent<PlayerHand_Collector>();
                Collector.fingerCollectedRingObjects = slots;
                var relay = h.SceneObject.AddComponent<Hand_CollisionHandler>();
                relay.brain = h;
                relay.collector = Collector;
                tune?.Invoke(Collector);
            });
            LevelManager = Scene.Flow.SceneObject.AddComponent<LevelManager>();
            LevelManager.levelType = LevelType.Runner;
            Scene.Flow.levelManager = LevelManager;
        }
        return Hand;
    }

    /// <summary>A ring or drop made from the spawner's template at <paramref name="at"/>, waiting there (no pop-out).</summary>
    public T Waiting<T>(T template, Vector3 at) where T : Collectable_Base =>
        Runtime.Instantiate(template, at, template.Transform.Rotation);

    public Collectable_Ring WaitingRing(Vector3 at)
    {
        Step();
        return Waiting((Collectable_Ring)Spawner.collectableRing!, at);
    }

    public Collectable_HealthDrop WaitingDrop(Vector3 at)
    {
        Step();
        return Waiting((Collectable_HealthDrop)Spawner.collectableHealthDrop!, at);
    }

    public List<T> Active<T>() where T : Collectable_Base => Runtime.FindObjectsOfType<T>();

    public static PlayerFinger_Ring SlotRing(SceneObject slot) => slot.GetComponent<PlayerFinger_Ring>()!;

    // A slot on the finger's middle joint: its band and four gems, off until a ring settles.
    SceneObject Slot(Finger_Stepper stepper)
    {
        var joint = stepper.Transform.GetChild(0);
        var slot = Runtime.CreateObject("RingSlot", joint);
        slot.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
        var band = Runtime.CreateObject("Band", slot.Transform).AddComponent<MeshRenderer>();
        for (int g = 1; g <= SlotGems; g++) Runtime.CreateObject("Gem" + g, slot.Transform).SetActive(false);
        slot.AddComponent<PlayerFinger_Ring>().bodyRenderer = band;
        slot.SetActive(false);
        return slot;
    }

    static SceneObject PlainRing(Runtime runtime, Transform? parent, int children)
    {
        var root = runtime.CreateObject("PlainRing", parent);
        root.Layer = GameLayers.Collectable;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        MeshRenderer? band = null;
        for (int i = 0; i < children; i++)
        {
            var child = runtime.CreateObject(i == 0 ? "Band" : "Gem" + i, root.Transform);
            if (i == 0) band = child.AddComponent<MeshRenderer>();
            else child.SetActive(false);
        }
        root.AddComponent<Collectable_Ring>().bodyRenderer = band!;
        return root;
    }
}
