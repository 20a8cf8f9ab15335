using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Events;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Collectables;

/// <summary>
/// Makes the level's rings and health drops from their templates, the resources "Collectable_Ring"
/// and "Collectable_HealthDrop", and sends each popping out to a spot near where it was made.
/// </summary>
public sealed class CollectableSpawner : Component
{
    public const string RingResource = "Collectable_Ring";
    public const string HealthDropResource = "Collectable_HealthDrop";

    /// <summary>Moved to where each ring the player's hand takes was, before <see cref="onRingPickedUp"/> runs.</summary>
    public Transform? ringPickupPoint;
    /// <summary>What the level does each time the player's hand takes a ring (its HUD flourish, say).</summary>
    public EventList? onRingPickedUp;

    [NonSerialized] public Collectable_Base? collectableRing;
    [NonSerialized] public Collectable_Base? collectableHealthDrop;

    /// <summary>Seed of the collectables' own random numbers in each level.</summary>
    const int RandomSeed = 0x51C0;

    // The templates wait under this switched-off holder, so they never run or show.
    SceneObject? templates;
    GameRandom? random;

    /// <summary>
    /// The random numbers of colours, gems, pop-out spots and fingers: a stream of their own, so a drop
    /// more or less never changes what the game's own random numbers decide for enemies and attacks.
    /// </summary>
    public GameRandom Random => random ??= new GameRandom(RandomSeed);

    /// <summary>The level's collectable random numbers, or the game's when the level has no spawner.</summary>
    public static GameRandom RandomOf(Engine.Loop.Runtime runtime) =>
        Foundations.GameFlowService.Of(runtime)?.collectableSpawner?.Random ?? runtime.Random;

    protected override void Start() => LoadTemplates();

    /// <summary><paramref name="count"/> rings at <paramref name="pos"/>, each popping out on its own.</summary>
    public void SpawnRing(Vector3 pos, int count)
    {
        LoadTemplates();
        if (collectableRing == null) return;
        for (int i = 0; i < count; i++) Spawn(collectableRing, pos);
    }

    /// <summary>One health drop at <paramref name="pos"/>, popping out.</summary>
    public void SpawnHealthDrop(Vector3 pos)
    {
        LoadTemplates();
        if (collectableHealthDrop != null) Spawn(collectableHealthDrop, pos);
    }

    /// <summary>A ring at <paramref name="ringPosition"/> has just been taken by the player's hand.</summary>
    public void RingPickedUp(Vector3 ringPosition)
    {
        if (ringPickupPoint != null) ringPickupPoint.Position = ringPosition;
        onRingPickedUp?.Invoke();
    }

    void Spawn(Collectable_Base template, Vector3 pos)
    {
        var copy = Runtime.Instantiate(template, pos, template.Transform.Rotation);
        copy.DropOut();
    }

    void LoadTemplates()
    {
        if (templates != null) return;
        templates = Runtime.CreateObject("CollectableTemplates", Transform);
        templates.SetActive(false);
        collectableRing = LoadTemplate(RingResource);
        collectableHealthDrop = LoadTemplate(HealthDropResource);
    }

    Collectable_Base? LoadTemplate(string path)
    {
        var prefab = Runtime.GetSystem<SceneManager>()?.Content.Resources.Load<Prefab>(path);
        if (prefab == null)
        {
            Log.Error($"No collectable template is registered at \"{path}\"; none will be made.");
            return null;
        }
        Collectable_Base? template;
        // A prefab file is read when first built; a broken one costs its collectables, not the level.
        try { template = prefab.Instantiate(Runtime, templates!.Transform).GetComponent<Collectable_Base>(); }
        catch (SceneLoadException e)
        {
            Log.Error($"The collectable template \"{path}\" could not be built; none will be made. {e.Message}");
            return null;
        }
        if (template == null) Log.Error($"The template \"{path}\" has no collectable on its root; none will be made.");
        return template;
    }
}
