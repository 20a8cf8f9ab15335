/*
 * Follows the collect effect through its phases: images burst from the ring's screen point,
 * scatter, gather into the HUD icon, and then the icon and counter pulse. CollectFlightScene
 * builds the camera, canvas and images; the tests call PlayCollectVfx and step the runtime at 60
 * frames a second to chosen moments. The scatter keeps running at a time scale of zero while the
 * gather does not, which lets a test watch the scatter alone. Other tests cover the random
 * numbers, the camera fallback and the scale shake.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Tests.Interface;

/// <summary>
/// A camera looking along +z at a ring 10 units ahead, a 1280 × 720 canvas with a HUD ring icon and
/// counter in the top-right corner, and six flight images under their holder.
/// </summary>
internal sealed class CollectFlightScene
{
    public const float Frame = 1f / 60f;
    public const int Images = 6;

    public CollectFlightScene(float minTime, float maxTime, bool withFx = true, bool start = true)
        : this(new Runtime(3), minTime, maxTime, withFx, start, Vector3.Zero) { }

    /// <summary>The camera at <paramref name="cameraAt"/> in a scene of <paramref name="runtime"/>'s; without an Fx service of its own the flight takes the scene's.</summary>
    public CollectFlightScene(Runtime runtime, float minTime, float maxTime, bool withFx, bool start, Vector3 cameraAt)
    {
        Runtime = runtime;
        // The runtime may be the caller's or a fresh one, so the render system is fetched or
        // added.
        Runtime.GetOrAddSystem<RenderWorld>().SetScreenSize(1280, 720);
        using (Runtime.BeginBuild())
        {
            var cam = Runtime.CreateObject("MainCamera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = cameraAt;
            var camera = cam.AddComponent<Camera>();
            if (withFx) Runtime.CreateObject("Fx").AddComponent<FxService>().mainCamera = camera;
            Camera = camera;
            Ring = Runtime.CreateObject("Ring").Transform;
            Ring.Position = new Vector3(2f, -1f, 10f);

            var canvas = Runtime.CreateObject("Ui");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            Icon = Rect(canvas.Transform, "RingIcon", new Vector2(1, 1), new Vector2(-120f, -80f), 40f);
            Counter = Rect(canvas.Transform, "RingCount", new Vector2(1, 1), new Vector2(-60f, -80f), 40f);
            var holder = Rect(canvas.Transform, "Flight", new Vector2(0.5f), Vector2.Zero, 0f);
            for (int i = 0; i < Images; i++)
            {
                var image = Rect(holder.Transform, $"Icon{i}", new Vector2(0.5f), Vector2.Zero, 30f);
                // The images begin transparent and inactive, so a burst has to undo both before
                // anything is seen.
                image.AddComponent<UiImage>().Tint = new Color(1f, 1f, 1f, 0f);
                image.SetActive(false);
            }
            Vfx = canvas.AddComponent<UiCollectableVfx>();
            Vfx.minTimeToSpread = minTime;
            Vfx.maxTimeToSpread = maxTime;
            Vfx.type = Ease.OutQuad;
            Vfx.targetRect = Icon.GetComponent<UiRect>();
            Vfx.vfxImageParent = holder.Transform;
            Vfx.collectableIcon = Icon;
            Vfx.collectableTmp = Counter;
            Vfx.worldTarget = Ring;
            Holder = holder.Transform;
        }
        // With start false the first tick is left to the caller, who can then set up a log capture
        // before the components' first frame.
        if (start) Step();
    }

    /// <summary>
    /// Both anchors get the same point, so the rect keeps its given size instead of stretching with
    /// its parent.
    /// </summary>
    static SceneObject Rect(Transform parent, string name, Vector2 anchor, Vector2 at, float size)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.SizeDelta = new Vector2(size);
        r.AnchoredPosition = at;
        return o;
    }

    public Runtime Runtime { get; }
    public Camera Camera { get; }
    public UiCollectableVfx Vfx { get; }
    public Transform Ring { get; }
    public Transform Holder { get; }
    public SceneObject Icon { get; }
    public SceneObject Counter { get; }

    /// <summary>
    /// Read from the effect's own list and not from the holder's children, because the gather moves
    /// the images under the icon.
    /// </summary>
    public IEnumerable<UiRect> Flying => Vfx.vfxImages;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.55 s runs 33, and 0.317 s (19.02 frames) runs 19.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));
}

public sealed class CollectFlightTests
{
    [Fact]
    public void Burst_StartsAtTheWorldTargetsScreenPoint_AndScattersWithinMaxTimeToSpread()
    {
        var s = new CollectFlightScene(0.2f, 0.6f);
        // Frozen, so the gather never starts and the scatter runs alone on real time.
        s.Runtime.Time.TimeScale = 0f;
        s.Vfx.PlayCollectVfx();
        // The holder is what moves to the ring's screen point. The images sit relative to it, so
        // their AnchoredPosition later measures how far each one scattered.
        var start = s.Runtime.GetSystem<RenderWorld>()!.MainCamera!.WorldToScreenPoint(s.Ring.Position);
        Assert.Equal(start.X, s.Holder.Position.X, 0.01f);
        Assert.Equal(start.Y, s.Holder.Position.Y, 0.01f);
        Assert.All(s.Flying, i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.All(s.Flying, i => Assert.Equal(new Color(1f, 1f, 1f, 1f), i.SceneObject.GetComponent<UiImage>()!.Tint));

        // 18 frames, or 0.3 s, lie between the shortest and longest spread, so some image must
        // still be moving. The 19 that follow make 37, one frame past the 0.6 s limit.
        s.StepSeconds(0.3f);
        Assert.Contains(s.Flying, i => Tween.IsTweening(i.SceneObject));
        s.StepSeconds(0.317f);

        Assert.All(s.Flying, i =>
        {
            Assert.Same(s.Holder, i.Transform.Parent);
            Assert.False(Tween.IsTweening(i.SceneObject), "every scatter ends within maxTimeToSpread");
            Assert.InRange(i.AnchoredPosition.Length(), 0f, 499f);
        });
        // Six different end points: no two images may share a scatter offset.
        Assert.Equal(CollectFlightScene.Images, s.Flying.Select(i => i.AnchoredPosition).Distinct().Count());
    }

    [Fact]
    public void Gather_SendsEveryImageIntoTheIcon_ThenTheIconAndCounterPulseThreeTimes()
    {
        // Equal limits fix every spread at 0.5 s, so each phase can be checked at a known time.
        var s = new CollectFlightScene(0.5f, 0.5f);
        var iconScales = new List<float>();
        var counterScales = new List<float>();
        var iconAt = s.Icon.Transform.Position;
        s.Vfx.PlayCollectVfx();
        s.StepSeconds(0.55f);
        // 33 frames in, the scatter is over: the images already hang under the icon, but none has
        // landed.
        Assert.All(s.Flying, i => Assert.Same(s.Icon.Transform, i.Transform.Parent));
        Assert.Equal(0, s.Vfx.PulsesStarted);

        // Arrivals: each image lands on the icon and goes out.
        s.StepSeconds(0.42f);
        // After 58 frames all are still in flight, and after 62 all have landed, so the landing
        // falls near 1 s: half a second of scatter and about as long a gather.
        Assert.All(s.Flying, i => Assert.True(i.SceneObject.ActiveSelf));
        s.StepSeconds(0.06f);
        Assert.All(s.Flying, i =>
        {
            Assert.False(i.SceneObject.ActiveSelf);
            Assert.True(Vector3.Distance(iconAt, i.Transform.Position) < 0.01f);
        });
        Assert.Equal(1, s.Vfx.PulsesStarted);

        // Scales are sampled every frame because the swellings exist only in between; at the end
        // both are back at 1.
        for (int f = 0; f < 60; f++)
        {
            s.Step();
            iconScales.Add(s.Icon.Transform.LocalScale.X);
            counterScales.Add(s.Counter.Transform.LocalScale.X);
        }
        Assert.Equal(3, Peaks(iconScales));
        Assert.Equal(3, Peaks(counterScales));
        // Frame sampling can miss the exact top of a pulse by a little, hence a band below 1.5 and
        // not one value.
        Assert.InRange(iconScales.Max(), 1.45f, 1.5f);
        Assert.Equal(1f, s.Icon.Transform.LocalScale.X);
        Assert.Equal(1f, s.Counter.Transform.LocalScale.X);
        Assert.Equal(3, s.Vfx.counter);
    }

    [Fact]
    public void FrozenTime_LetsTheScatterRun_ButTheGatherNeverBegins()
    {
        var s = new CollectFlightScene(0.5f, 0.5f);
        s.Runtime.Time.TimeScale = 0f;
        s.Vfx.PlayCollectVfx();
        // Twice the time a whole flight takes when the clock runs, so a gather that ignored the
        // frozen time would show here.
        s.StepSeconds(2f);
        Assert.All(s.Flying, i =>
        {
            Assert.Same(s.Holder, i.Transform.Parent);
            Assert.True(i.AnchoredPosition.Length() > 0f);
            Assert.True(i.SceneObject.ActiveSelf);
        });
        Assert.Equal(0, s.Vfx.PulsesStarted);
    }

    [Fact]
    public void PlayingAgain_SendsEveryImageBackToTheStart_DropsTheEarlierGather_AndReactivatesLandedImages()
    {
        var s = new CollectFlightScene(0.5f, 0.5f);
        s.Vfx.PlayCollectVfx();
        // In the middle of the gather: the scatter ended at 0.5 s and the landing is still about
        // 0.25 s away.
        s.StepSeconds(0.75f);
        Assert.All(s.Flying, i => Assert.Same(s.Icon.Transform, i.Transform.Parent));
        s.Ring.Position = new Vector3(-3f, 1f, 10f);

        s.Vfx.PlayCollectVfx();

        Assert.All(s.Flying, i =>
        {
            Assert.Same(s.Holder, i.Transform.Parent);
            Assert.Equal(Vector2.Zero, i.AnchoredPosition);
            Assert.True(i.SceneObject.ActiveSelf);
        });
        // The first play would have pulsed 0.25 s from here.
        s.StepSeconds(0.9f);
        Assert.Equal(0, s.Vfx.PulsesStarted);
        // 54 frames without a pulse show that the first gather is gone; 63 frames lie past the
        // second play's own landing at about 1 s.
        s.StepSeconds(0.15f);
        Assert.Equal(1, s.Vfx.PulsesStarted);
        Assert.All(s.Flying, i => Assert.False(i.SceneObject.ActiveSelf));

        // This time the images have landed and are inactive, unlike at the second play, which
        // caught them in flight.
        s.Vfx.PlayCollectVfx();
        Assert.All(s.Flying, i => Assert.True(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AFlight_LeavesTheGamesOwnRandomNumbersAsTheyWere()
    {
        // Two scenes built alike, so their random sequences agree unless the flight draws from the
        // runtime's generator.
        var played = new CollectFlightScene(0.3f, 0.5f);
        var idle = new CollectFlightScene(0.3f, 0.5f);
        played.Vfx.PlayCollectVfx();
        played.StepSeconds(1.2f);
        idle.StepSeconds(1.2f);
        // Makes sure a flight really ran; otherwise the comparison below would prove nothing.
        Assert.Equal(1, played.Vfx.PulsesStarted);
        Assert.Equal(idle.Runtime.Random.Value, played.Runtime.Random.Value);
    }

    [Fact]
    public void WithoutAnFxService_ItSaysSo_AndUsesTheScenesMainCamera()
    {
        var s = new CollectFlightScene(0.5f, 0.5f, withFx: false, start: false);
        using var log = s.Runtime.Log.Capture();
        s.Step();
        Assert.Contains(log.Messages, m => m.Contains("Fx service is missing"));
        Assert.Same(s.Runtime.GetSystem<RenderWorld>()!.MainCamera, s.Vfx.mainCamera);
    }

    [Fact]
    public void ShakeScale_CalledOverAndOver_SettlesBackAtTheRestScale()
    {
        var s = new CollectFlightScene(0.5f, 0.5f);
        var counter = s.Counter.Transform;
        float highest = 0f;
        // If a call took the swollen scale for the rest scale, twenty calls three frames apart
        // would climb step by step. The upper bound and the exact return to one rule that out.
        for (int i = 0; i < 20; i++)
        {
            UiEffects.ShakeScale(counter);
            for (int f = 0; f < 3; f++)
            {
                s.Step();
                highest = MathF.Max(highest, counter.LocalScale.X);
            }
        }
        s.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, counter.LocalScale);
        Assert.InRange(highest, 1.01f, 1.1001f);
    }

    // Rises above 1.25 counted once each.
    internal static int Peaks(List<float> scales)
    {
        int peaks = 0;
        bool high = false;
        foreach (var v in scales)
        {
            // The flag keeps one swelling from counting on every frame: 1, 1.3, 1.4, 1.1, 1.3
            // gives two peaks, as it drops only at 1.1. A value of exactly 1.25 changes nothing.
            if (!high && v > 1.25f) { peaks++; high = true; }
            else if (high && v < 1.25f) high = false;
        }
        return peaks;
    }
}
