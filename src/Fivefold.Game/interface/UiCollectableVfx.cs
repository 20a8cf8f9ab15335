using System.Collections;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Interface;

/// <summary>
/// A reward flourish: small images burst from the screen point of a world object, scatter and spin,
/// then fly together into a HUD icon, which pulses three times with its counter. Played by whatever
/// the level data binds to <see cref="PlayCollectVfx"/>.
/// </summary>
public sealed class UiCollectableVfx : Component
{
    const float PulseScale = 1.5f;
    const float PulseSeconds = 0.1f;
    const int Pulses = 3;

    // Animation
    public float minTimeToSpread = 0.3f;
    public float maxTimeToSpread = 0.6f;
    public Ease type = Ease.OutQuad;
    [NonSerialized] public WaitForSeconds? flowDelay;
    // UI Dependencies
    public UiRect? targetRect;
    public Transform? vfxImageParent;
    public SceneObject? collectableIcon;
    public SceneObject? collectableTmp;
    [NonSerialized] public List<UiRect> vfxImages = new();
    // World Dependencies
    public Transform? worldTarget;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public Color uColor;
    [NonSerialized] public int counter;

    /// <summary>Seed of the flight's own random numbers.</summary>
    const int RandomSeed = 0xF117;

    Action? pulseUp, pulseDown;
    // A stream of its own: a flight more or less never changes what the game's random numbers decide.
    GameRandom? random;
    // One per image, made once: the frames of a flight allocate nothing.
    readonly List<Action> hideImage = new();

    GameRandom Random => random ??= new GameRandom(RandomSeed);

    /// <summary>How many plays have reached the end pulse, for whoever watches the effect.</summary>
    public int PulsesStarted { get; private set; }

    protected override void Start() => Init();

    void Init()
    {
        vfxImages.Clear();
        if (vfxImageParent != null)
            for (int i = 0; i < vfxImageParent.ChildCount; i++)
            {
                var r = vfxImageParent.GetChild(i).SceneObject.GetComponent<UiRect>();
                if (r != null) vfxImages.Add(r);
            }
        hideImage.Clear();
        foreach (var image in vfxImages)
        {
            var o = image.SceneObject;
            hideImage.Add(() => o.SetActive(false));
        }
        flowDelay = new WaitForSeconds(maxTimeToSpread);
        var fx = FxService.Of(Runtime);
        if (fx == null) BrisvaneLogs.FxMissing(Log);
        mainCamera = fx?.mainCamera ?? Runtime.GetSystem<RenderWorld>()?.MainCamera;
        uColor = new Color(1f, 1f, 1f, 1f);
        pulseUp = PulseUp;
        pulseDown = PulseDown;
    }

    /// <summary>Plays the whole effect from the start; a flight still under way starts over.</summary>
    public void PlayCollectVfx()
    {
        if (flowDelay == null) Init();
        StopAllRoutines();
        if (vfxImageParent == null) return;
        if (worldTarget != null && mainCamera != null)
        {
            var p = mainCamera.WorldToScreenPoint(worldTarget.Position);
            vfxImageParent.Position = new Vector3(p.X, p.Y, vfxImageParent.Position.Z);
        }
        foreach (var image in vfxImages)
        {
            Tween.KillAll(image.SceneObject);
            image.Transform.SetParent(vfxImageParent, true);
            image.AnchoredPosition = Vector2.Zero;
        }
        var random = Random;
        foreach (var image in vfxImages)
        {
            image.SceneObject.SetActive(true);
            image.Transform.SetAsLastSibling();
            // A tint over the image's own colours, as a sprite's colour is.
            var graphic = image.SceneObject.GetComponent<UiGraphic>();
            if (graphic != null) graphic.Tint = uColor;
            var u = random.InsideUnitCircle();
            int r = random.Range(300, 500);
            int a = random.Range(-100, 100);
            float t = random.Range(minTimeToSpread, maxTimeToSpread);
            Tween.MoveAnchored(image, u * r, t).SetEase(type).SetUnscaled();
            Tween.RotateLocal(image.Transform, new Vector3(0f, 0f, a), t).SetEase(type).SetUnscaled();
        }
        StartRoutine(MoveToTarget());
    }

    IEnumerator MoveToTarget()
    {
        float gather = Random.Range(minTimeToSpread, maxTimeToSpread);
        // Made with the play, not in a frame of the flight.
        var gatherWait = new WaitForSeconds(gather);
        yield return flowDelay;
        if (targetRect != null)
            for (int i = 0; i < vfxImages.Count; i++)
            {
                var image = vfxImages[i];
                image.Transform.SetParent(targetRect.Transform, true);
                // The images keep the spin they reached.
                Tween.MoveAnchored(image, Vector2.Zero, gather).SetEase(type).SetUnscaled().OnComplete(hideImage[i]);
            }
        yield return gatherWait;
        counter = 0;
        PulsesStarted++;
        PulseUp();
    }

    void PulseUp()
    {
        var up = new Vector3(PulseScale);
        if (collectableIcon != null) Tween.Scale(collectableIcon.Transform, up, PulseSeconds).OnComplete(pulseDown);
        if (collectableTmp != null)
        {
            var tmp = Tween.Scale(collectableTmp.Transform, up, PulseSeconds);
            // Without an icon the counter leads the pulse.
            if (collectableIcon == null) tmp.OnComplete(pulseDown);
        }
    }

    void PulseDown()
    {
        counter++;
        var icon = collectableIcon != null ? Tween.Scale(collectableIcon.Transform, Vector3.One, PulseSeconds) : null;
        var tmp = collectableTmp != null ? Tween.Scale(collectableTmp.Transform, Vector3.One, PulseSeconds) : null;
        if (counter < Pulses) (icon ?? tmp)?.OnComplete(pulseUp);
    }
}
