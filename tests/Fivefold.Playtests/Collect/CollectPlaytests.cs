using Fivefold.Content;
using Fivefold.Content.Dummy;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Collect;

/// <summary>
/// The treasure yard played by the autopilot through the player's own input only: the hand crosses a
/// spike bed that leaves it weak, slaps down three dummies, walks over the rings each one leaves and
/// the health drops that come while it is weak, and reaches the finish wearing the rings.
/// </summary>
public sealed class CollectPlaytests
{
    static int BuildIndex => GameContent.IndexOf("Collect");

    // Seeds that once sent a ring onto the spike bed, and a hand stopping out of slapping reach.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public void TheAutopilotFellsTheDummies_TakesEveryRingAndAHealthDrop_AndTheRingsEndOnTheFingers(int seed)
    {
        int counter = BuildIndex - 1;
        using var session = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter), seed: seed);
        Assert.True(session.StepUntil(() => session.Scene == BuildIndex && session.OnStartPanel, 3f), session.Describe());
        var dummies = session.Runtime.FindObjectsOfType<TrainingDummy>();
        Assert.Equal(3, dummies.Count);
        Assert.True(session.StepUntil(() => session.OnHud, 5f), "the start panel was never tapped");
        var hand = session.Hand!;
        var collector = hand.GetComponent<PlayerHand_Collector>()!;
        var rings = new HashSet<Collectable_Ring>();
        var drops = new HashSet<Collectable_HealthDrop>();
        int lowest = hand.health;
        bool seenFlying = false, seenLifted = false, heardCollect = false;
        var flight = session.Runtime.FindObjectOfType<UiCollectableVfx>(includeInactive: true)!;
        int flightsEnded = 0, iconsOutMost = 0;

        bool won = session.StepUntil(() =>
        {
            foreach (var r in session.Runtime.FindObjectsOfType<Collectable_Ring>()) rings.Add(r);
            foreach (var d in session.Runtime.FindObjectsOfType<Collectable_HealthDrop>()) drops.Add(d);
            lowest = Math.Min(lowest, hand.health);
            seenFlying |= rings.Any(r => r.IsCollected && r.SceneObject.ActiveSelf);
            seenLifted |= hand.steppers.Any(s => s.animatingCollect);
            heardCollect |= collector.collectSound!.IsSounding;
            // Only a pickup sends the flight's icons out.
            int out_ = flight.vfxImages.Count(i => i.SceneObject.ActiveSelf);
            if (out_ > 0) Assert.Contains(rings, r => r.IsCollected);
            iconsOutMost = Math.Max(iconsOutMost, out_);
            flightsEnded = flight.PulsesStarted;
            return session.OnWinPanel;
        }, 120f);
        Assert.True(won, $"the level was not won; {session.Describe()}");

        Assert.All(dummies, d => Assert.True(d.isDead));
        // Three rings from each dummy, every one taken and settled.
        Assert.Equal(9, rings.Count);
        Assert.All(rings, r => Assert.True(r.IsCollected && !r.SceneObject.ActiveSelf, $"{r.Name} at {r.Transform.Position} was left"));
        Assert.True(seenFlying, "no ring was ever seen in flight");
        Assert.True(seenLifted, "no finger ever lifted to take a ring");
        Assert.True(heardCollect, "no ring settled with a sound");
        Assert.Equal(Fivefold.Content.Collectables.CollectableSounds.RingCollect, collector.collectSound!.Clip!.Name);
        Assert.Equal(9, collector.collectedRings);
        // The rig binds every pickup to the HUD's collect flight: its icons went out, and flights ended in the counter's pulse.
        Assert.Equal(flight.vfxImages.Count, iconsOutMost);
        Assert.InRange(flightsEnded, 1, 9);
        var ui = UIService.Of(session.Runtime)!;
        Assert.Equal("9", ui.uiPanelHud.collectableTmp.Text);
        Assert.Equal("9x", ui.uiPanelWin.ringsCollectedCountTmp.Text);

        // Every worn ring shows the colour and gem of a ring that settled on its finger.
        var worn = collector.fingerCollectedRingObjects.Where(s => s.ActiveSelf).Select(s => s.GetComponent<PlayerFinger_Ring>()!).ToList();
        Assert.NotEmpty(worn);
        foreach (var slot in worn)
        {
            var color = slot.bodyRenderer.MainColor;
            Assert.Contains(rings, r => r.bodyColor == color && r.selectedGemIndex == slot.ShownGem);
        }
        Assert.True(worn.Select(s => s.bodyRenderer.MainColor).Distinct().Count() >= 2, "the hand wears rings of one colour only");

        // The spikes left the hand at 3 or less, so deaths brought health drops; one was taken and healed.
        Assert.InRange(lowest, 1, 3);
        Assert.NotEmpty(drops);
        Assert.Contains(drops, d => d.IsCollected && d.Healed == 1);
        Assert.True(hand.health > lowest, $"the hand was never healed (lowest {lowest}, now {hand.health})");

        // The win stored the counter of the scene after the treasure yard, and continue opens it.
        Assert.Equal(BuildIndex, session.StoredLevel);
        session.Pilot.TapEndButtons = true;
        Assert.True(session.StepUntil(() => session.Scene == BuildIndex + 1, 8f), $"continue did not open the next level: {session.Describe()}");
    }
}
