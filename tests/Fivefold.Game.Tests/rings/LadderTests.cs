/*
 * Builds small ladders in a ring scene and checks how many rings are laid, where they stand, how
 * they are linked and what happens to the template. The Ladder helper makes the object tree and
 * sets the component's fields inside one build scope, and the rings are already laid when it
 * returns. The template goes away only once the scene has stepped, so tests that read its position
 * or axis do so before stepping.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;
using Fivefold.Game.Rings;

namespace Fivefold.Game.Tests.Rings;

/// <summary>A ladder of rings laid out from a template along a base of a given length.</summary>
public sealed class LadderTests
{
    readonly RingScene scene = new();

    /// <summary>
    /// A ladder under <paramref name="parentRotation"/> and <paramref name="parentScale"/>: a base whose
    /// parent is <paramref name="length"/> long in z, and a template ring under a mount facing −Z.
    /// </summary>
    LadderEditorControl Ladder(float length, float distanceBetween, Interactable_Ring? after = null,
        Quaternion? parentRotation = null, float parentScale = 1f)
    {
        var runtime = scene.Scene.Runtime;
        var template = scene.Ring(new Vector3(0f, 4f, 0f));
        template.nextRing = after;
        // The component's fields are assigned after AddComponent, so the scope has to stay open
        // until the return for the layout to see the base, the template and the spacing.
        using (runtime.BeginBuild())
        {
            var root = runtime.CreateObject("Ladder");
            root.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 2f), parentRotation ?? Quaternion.Identity);
            root.Transform.LocalScale = new Vector3(parentScale);
            var beam = runtime.CreateObject("Beam", root.Transform);
            // The base takes its length from this parent's Z scale, so the length has to be set
            // here and not on the base itself.
            beam.Transform.LocalScale = new Vector3(1f, 1f, length);
            var ladderBase = runtime.CreateObject("Base", beam.Transform);
            var mount = template.Transform.Parent!;
            mount.SetParent(root.Transform, false);
            mount.LocalPosition = new Vector3(0f, 4f, 0f);
            // The half turn makes the template face -Z, so its back, along which the rings are
            // laid, points to +Z.
            mount.LocalRotation = Mathx.Euler(0f, 180f, 0f);
            var ladder = root.AddComponent<LadderEditorControl>();
            ladder.ladderBase = ladderBase.Transform;
            ladder.firstRing = template.Transform;
            ladder.distanceBetween = distanceBetween;
            return ladder;
        }
    }

    /// <summary>
    /// The count is the whole spacings in the length less one, and not below 0: 14.9 / 3 gives 4
    /// spacings and 3 rings, 5.9 / 3 gives 1 and none, and 2 / 3 gives 0 and still none.
    /// </summary>
    [Theory]
    [InlineData(12f, 3f, 3)]
    [InlineData(14.9f, 3f, 3)]
    [InlineData(6f, 3f, 1)]
    [InlineData(5.9f, 3f, 0)]
    [InlineData(2f, 3f, 0)]
    [InlineData(20f, 2.5f, 7)]
    public void Ladder_HoldsOneRingFewerThanTheSpacingsInItsBase(float length, float spacing, int expected)
    {
        var ladder = Ladder(length, spacing);
        Assert.Equal(expected, ladder.rings.Count);
        scene.Step();
        // Counting the rings in the whole scene after a step also shows that the template is no
        // longer among them, even when no ring was laid.
        Assert.Equal(expected, scene.Scene.Runtime.FindObjectsOfType<Interactable_Ring>().Count);
    }

    [Fact]
    public void Rings_StandOnTheTemplatesSpot_AndOnAlongItsBack_EachLeadingToTheNext()
    {
        var after = scene.Ring(new Vector3(0f, 4f, 40f));
        var ladder = Ladder(12f, 3f, after);
        var template = ladder.firstRing!;
        var first = template.Position;
        var back = -template.Forward;
        var rings = ladder.rings;
        for (int i = 0; i < rings.Count; i++)
        {
            // Ring 0 takes the template's own place and the others follow at 3 and 6 units along
            // its back.
            Assert.True(Vector3.Distance(first + back * 3f * i, rings[i].Transform.Position) < 1e-4f, $"ring {i} at {rings[i].Transform.Position}");
            // The last ring takes over the template's next ring, so the chain goes on past the
            // ladder.
            Assert.Same(i + 1 < rings.Count ? rings[i + 1] : after, rings[i].nextRing);
            // A ring sharing the template's hanging point would lose it when the template is
            // destroyed.
            Assert.NotSame(rings[i].hangingPoint, template.SceneObject.GetComponent<Interactable_Ring>()!.hangingPoint);
        }
        scene.Step();
        Assert.True(template.SceneObject.IsDestroyed, "the template stayed in play");
        Assert.All(rings, r => Assert.False(r.SceneObject.IsDestroyed));
    }

    [Fact]
    public void UnderATurnedAndScaledParent_RingsAreSpacedAlongTheTemplatesOwnAxisInWorldUnits()
    {
        var ladder = Ladder(12f, 3f, parentRotation: Mathx.Euler(0f, 90f, 0f), parentScale: 2f);
        var rings = ladder.rings;
        // The parent's scale of 2 must not change the count: the beam is 12 long locally, giving 3
        // rings, while its world length of 24 would give 7. The gap between rings is still 3 world
        // units, not 6.
        Assert.Equal(3, rings.Count);
        var back = -ladder.firstRing!.Forward;
        for (int i = 1; i < rings.Count; i++)
        {
            var step = rings[i].Transform.Position - rings[i - 1].Transform.Position;
            Assert.True(Vector3.Distance(back * 3f, step) < 1e-4f, $"step {i} is {step}, not {back * 3f}");
        }
    }

    /// <summary>
    /// NaN has its own row because any ordered comparison with it is false, so a test for "zero or
    /// less" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void SpacingNotAboveZero_IsRefusedWithAMessage_AndLaysNoRings(float spacing)
    {
        // Capture starts before the ladder is built, since the error is logged during the build.
        using var log = scene.Scene.Runtime.Log.Capture();
        var ladder = Ladder(12f, spacing);
        Assert.Empty(ladder.rings);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("distance between rings") && l.Message.Contains("above 0"));
    }

    [Fact]
    public void SetupAgain_ReplacesTheRings()
    {
        var ladder = Ladder(12f, 3f);
        // The copy keeps hold of the first rings whatever the second setup does to the ladder's
        // own list.
        var before = ladder.rings.ToArray();
        ladder.SetupRings();
        Assert.Equal(3, ladder.rings.Count);
        // No step runs before this, so the old rings must count as destroyed as soon as SetupRings
        // returns.
        Assert.All(before, r => Assert.True(r.SceneObject.IsDestroyed));
    }
}
