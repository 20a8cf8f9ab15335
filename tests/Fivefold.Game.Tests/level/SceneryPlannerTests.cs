/*
 * Checks the scenery planner against one hand-made course, with expectations worked out from that
 * course's own boxes and route. PlanFor feeds the shared fixture to the planner, so a test varies
 * only the seed, the theme or the fatal volume's underside. The prop tests then measure each
 * planned prop again with the planner's own Distance and RouteDistance, and the last test checks
 * RouteDistance by itself against hand-computed values. The fixture is static and only read, so
 * the tests need no order.
 */
using System.Numerics;
using Fivefold.Content.Scenery;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// Where the scenery planner puts the floor and the props around a small course: an L of two
/// blocks and a platform past a wide gap the route crosses, with a hazard box beside the track.
/// </summary>
public sealed class SceneryPlannerTests
{
    /// <summary>
    /// Together the boxes span X from -3 to 33 and Z from 0 to 26, and the lowest underside is -1.
    /// The floor test's numbers follow from these, so moving a box means working them out again.
    /// </summary>
    static readonly SceneryBox[] Ground =
    [
        new(new Vector3(-3f, -1f, 0f), new Vector3(3f, 0f, 20f)),
        new(new Vector3(-3f, -1f, 20f), new Vector3(15f, 0.5f, 26f)),
        // Past a 12-unit gap the route crosses on rings, and higher.
        new(new Vector3(27f, 1f, 20f), new Vector3(33f, 2f, 26f)),
    ];

    static readonly SceneryBox[] Hazards = [new(new Vector3(3f, 0f, 8f), new Vector3(5f, 4f, 9f))];

    /// <summary>
    /// Seen from above, this is one leg along Z at X = 0 and one along X at Z = 23. The second leg
    /// crosses the gap between X = 15 and X = 27.
    /// </summary>
    static readonly Vector3[] Route = [new(0f, 0f, 1f), new(0f, 0f, 23f), new(30f, 1.5f, 23f)];

    static readonly SceneryRules Rules = new();

    public static TheoryData<uint, SceneryTheme> Cases => new()
    {
        { 1u, SceneryTheme.Grass }, { 77u, SceneryTheme.Water }, { 123456u, SceneryTheme.Desert }, { 0xDEADBEEFu, SceneryTheme.Grass },
    };

    static SceneryPlan PlanFor(uint seed, SceneryTheme theme, float? fatalBottom = -9f) =>
        SceneryPlanner.Plan(Ground, Hazards, Route, fatalBottom, SceneryPalette.Of(theme), seed, Rules);

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryProp_StandsOnTheFloor_OffTheGroundTheHazardsAndTheRoute(uint seed, SceneryTheme theme)
    {
        var plan = PlanFor(seed, theme);
        // An empty plan would pass every rule below: the open fixture must fill up.
        Assert.Equal(Rules.PropCount, plan.Props.Count);
        foreach (var p in plan.Props)
        {
            var spot = new Vector2(p.Base.X, p.Base.Z);
            Assert.Equal(plan.FloorHeight, p.Base.Y);
            // Distances run from the prop's centre, so its radius is added to the gap to keep its
            // rim clear as well.
            Assert.True(SceneryPlanner.Distance(spot, Ground, out _, 0f) >= Rules.EdgeGap + p.Radius, $"{p} reaches onto the ground");
            Assert.True(SceneryPlanner.Distance(spot, Hazards, out _, 0f) >= Rules.EdgeGap + p.Radius, $"{p} stands at the hazard");
            Assert.True(SceneryPlanner.RouteDistance(spot, Route) >= Rules.RouteClearance + p.Radius, $"{p} stands on the route");
            Assert.True(p.Height >= 0.5f && p.Radius > 0f, $"{p} has no size");
            foreach (var q in plan.Props)
                if (q != p) Assert.True(Vector2.Distance(spot, new Vector2(q.Base.X, q.Base.Z)) >= p.Radius + q.Radius, $"{p} stands in {q}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void PropsNearTheCourse_StayBelowItsUnderside_OnlyFarOnesRiseAboveIt(uint seed, SceneryTheme theme)
    {
        var plan = PlanFor(seed, theme);
        int near = 0, tall = 0;
        // This is -1, from the first two blocks. The far platform's underside is at 1, so a prop
        // close to that platform alone may rise higher than one beside the route.
        float lowestUnderside = Ground.Min(g => g.Min.Y);
        foreach (var p in plan.Props)
        {
            var spot = new Vector2(p.Base.X, p.Base.Z);
            float top = p.Base.Y + p.Height;
            // The radius is added to the search reach and then taken off the distance, so both
            // measure from the prop's rim and the underside returned belongs to ground within that
            // reach.
            float clear = SceneryPlanner.Distance(spot, Ground, out float bottom, Rules.TallClearance + p.Radius) - p.Radius;
            float fromRoute = SceneryPlanner.RouteDistance(spot, Route) - p.Radius;
            // The order of the cases matters: nearby ground sets its own limit first, then the
            // route sets one where it runs far from ground, as over the middle of the gap, 6 units
            // from either block. Only props clear of both may rise above the lowest underside.
            if (clear < Rules.TallClearance)
            {
                near++;
                Assert.True(top <= bottom, $"{p} rises to {top}, above the underside {bottom} of the ground {clear:F1} away");
            }
            else if (fromRoute < Rules.TallClearance)
                Assert.True(top <= lowestUnderside, $"{p} rises to {top} {fromRoute:F1} from the route");
            else if (top > lowestUnderside) tall++;
        }
        // Without these two counts the loop would also pass for a plan with no props near the
        // course, or with none that rise.
        Assert.True(near > 0, "no prop stands near the course's edges");
        Assert.True(tall > 0, "no prop far out rises toward the course");
    }

    [Theory]
    [InlineData(null, -11f)]
    [InlineData(-9f, -11f)]
    [InlineData(-20f, -21.5f)]
    public void TheFloor_LiesTheDropBelowTheLowestGround_AndBelowTheFatalVolume(float? fatalBottom, float floor)
    {
        var plan = PlanFor(5u, SceneryTheme.Water, fatalBottom);
        // The floor is the lower of 10 below the lowest underside and 1.5 below the fatal volume.
        // With -9 these are -11 and -10.5, so the ground decides; with -20 they are -11 and -21.5,
        // so the volume does.
        Assert.Equal(floor, plan.FloorHeight, 4);
        // It reaches well past the course on every side.
        Assert.True(plan.FloorSize.X > 36f + 200f && plan.FloorSize.Y > 26f + 200f, $"floor {plan.FloorSize}");
        Assert.InRange(plan.FloorCentre.X, -3f, 33f);
        Assert.InRange(plan.FloorCentre.Z, 0f, 26f);
    }

    [Fact]
    public void TheSameSeed_GivesTheSamePlan_BitForBit_AndAnotherSeedAnother()
    {
        var a = PlanFor(42u, SceneryTheme.Grass);
        var b = PlanFor(42u, SceneryTheme.Grass);
        // Props are compared in order and without tolerance, so a change in the order of random
        // draws between two runs would fail here.
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.FloorHeight, b.FloorHeight);
        var c = PlanFor(43u, SceneryTheme.Grass);
        Assert.NotEqual(a.Props, c.Props);
    }

    [Fact]
    public void TheThemes_MixTheirOwnProps()
    {
        var grass = PlanFor(9u, SceneryTheme.Grass).Props;
        var water = PlanFor(9u, SceneryTheme.Water).Props;
        Assert.Contains(grass, p => p.Kind == SceneryPropKind.Tree);
        Assert.DoesNotContain(water, p => p.Kind == SceneryPropKind.Tree);
        Assert.Contains(water, p => p.Kind == SceneryPropKind.Pillar);
    }

    [Fact]
    public void NoGround_NoProps()
    {
        var plan = SceneryPlanner.Plan([], Hazards, Route, -9f, SceneryPalette.Grass, 1u, Rules);
        Assert.Empty(plan.Props);
    }

    /// <summary>
    /// By row: 3 short of the route's start at Z = 1, 3 beside the first leg, on the second leg,
    /// and 8 past the end at X = 30. The outer rows show that a leg ends at its points and is not
    /// an endless line.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 3f)]
    [InlineData(3f, 10f, 3f)]
    [InlineData(11f, 23f, 0f)]
    [InlineData(38f, 23f, 8f)]
    public void RouteDistance_IsToTheNearestLeg(float x, float z, float expected) =>
        Assert.Equal(expected, SceneryPlanner.RouteDistance(new Vector2(x, z), Route), 3);
}
