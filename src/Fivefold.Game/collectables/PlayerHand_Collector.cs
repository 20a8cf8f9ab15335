using Fivefold.Engine.Audio;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Collectables;

/// <summary>
/// Puts the rings the player collects on the hand's fingers: it picks a finger for each ring that is
/// touched, lifts that finger into its collect pose while rings fly to it, and shows each ring on its
/// finger in the ring's colour and gem once it has settled, counting it on the HUD.
/// </summary>
public sealed class PlayerHand_Collector : Component
{
    /// <summary>The ring slots, slot i belonging to finger i of the hand brain's steppers.</summary>
    public SceneObject[] fingerCollectedRingObjects = [];
    /// <summary>Played each time a ring settles on a finger.</summary>
    public AudioSource? collectSound;

    [NonSerialized] public Hand_Brain handBrain = null!;
    readonly Dictionary<int, int> waitingForCollection = new();
    Map<int, SceneObject> fingerRingMap = new();
    readonly HashSet<SceneObject> mapped = new();
    [NonSerialized] public int collectedRings;
    UiPanel_Hud? hud;

    protected override void Awake()
    {
        handBrain = GetComponent<Hand_Brain>()!;
        waitingForCollection.Clear();
        fingerRingMap = new Map<int, SceneObject>();
        var steppers = handBrain.steppers;
        for (int i = 0; i < steppers.Length; i++)
        {
            int finger = steppers[i].InstanceId;
            waitingForCollection[finger] = 0;
            var slot = i < fingerCollectedRingObjects.Length ? fingerCollectedRingObjects[i] : null;
            // A finger without a slot of its own never receives rings; the level data is at fault.
            if (slot == null || mapped.Contains(slot))
            {
                Log.Error($"Finger {i} of {SceneObject.Name} has {(slot == null ? "no ring slot" : "the ring slot of another finger")}; it takes no rings.");
                continue;
            }
            mapped.Add(slot);
            fingerRingMap.Add(finger, slot);
        }
        mapped.Clear();
    }

    protected override void Start() => hud = UIService.Of(Runtime)?.uiPanelHud;

    protected override void Update()
    {
        bool grounded = handBrain.groundData.isGrounded;
        var steppers = handBrain.steppers;
        for (int i = 0; i < steppers.Length; i++)
        {
            var stepper = steppers[i];
            if (!stepper.animatingCollect) continue;
            if (!grounded || waitingForCollection[stepper.InstanceId] == 0) stepper.ExitCollectState();
        }
    }

    /// <summary>Rings flying to the finger of <paramref name="stepper"/> right now.</summary>
    public int WaitingFor(Finger_Stepper stepper) => waitingForCollection.GetValueOrDefault(stepper.InstanceId);

    /// <summary>
    /// Picks the finger a touched ring flies to, lifts it while the hand stands, and answers its ring
    /// slot; none when the picked finger has no slot.
    /// </summary>
    public SceneObject? ReadyFingerForCollect()
    {
        var steppers = handBrain.steppers;
        if (steppers.Length == 0) return null;
        var stepper = steppers[CollectableSpawner.RandomOf(Runtime).Range(0, steppers.Length)];
        if (!fingerRingMap.Forward.TryGetValue(stepper.InstanceId, out var slot)) return null;
        if (!stepper.animatingCollect && handBrain.groundData.isGrounded) stepper.GoInCollectState();
        waitingForCollection[stepper.InstanceId] += 1;
        return slot;
    }

    /// <summary>A ring has settled on <paramref name="ringOnFinger"/>: it shows there, and the HUD counts it.</summary>
    public void ReceiveTransitionEnded(SceneObject ringOnFinger, Engine.Rendering.Color bodyColor, int selectedGemIndex)
    {
        collectedRings += 1;
        hud?.AddToCollectables();
        int finger = fingerRingMap.Reverse[ringOnFinger];
        waitingForCollection[finger] -= 1;
        if (!ringOnFinger.ActiveInHierarchy) ringOnFinger.SetActive(true);
        ringOnFinger.GetComponent<PlayerFinger_Ring>()?.ChangeColor(bodyColor, selectedGemIndex);
        collectSound?.PlayOneShot(collectSound.Clip);
    }
}
