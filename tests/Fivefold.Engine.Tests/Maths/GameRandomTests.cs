/*
 * Checks the seeded random generator in two ways: exact repeatability, and the bounds and spread
 * of its draws. Repeatability compares the mixed sequences that Sequence collects. The spread
 * tests draw Draws samples, count where they land and compare the counts with wide bands. Every
 * test builds its own generators from fixed seeds, so no state passes between tests and the
 * statistical bounds do not flicker from run to run.
 */
using System.Numerics;
using Fivefold.Engine.Maths;

namespace Fivefold.Engine.Tests.Mathematics;

public sealed class GameRandomTests
{
    /// <summary>
    /// The bands below scale with this: 4000 draws give 500 expected per octant and 1000 per
    /// quadrant. Far fewer draws would make the random scatter too wide for them.
    /// </summary>
    const int Draws = 4000;

    /// <summary>
    /// Interleaves several kinds of draw, so a kind that takes its randomness from outside the seed
    /// shifts the result. It advances the generator it is given by 20 rounds, giving 100 values.
    /// </summary>
    static List<float> Sequence(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-5f, 5f));
            values.Add(random.Range(0, 1000));
            var p = random.InsideUnitSphere();
            values.Add(p.X + p.Y + p.Z);
            var c = random.InsideUnitCircle();
            values.Add(c.X + c.Y);
        }
        return values;
    }

    [Fact]
    public void SameSeed_RepeatsTheSequence_AndSetSeedRestartsIt()
    {
        var first = Sequence(new GameRandom(42));
        Assert.Equal(first, Sequence(new GameRandom(42)));
        Assert.NotEqual(first, Sequence(new GameRandom(43)));

        var reused = new GameRandom(7);
        // The result is dropped on purpose: this moves the generator well past its start, so the
        // next lines show that SetSeed resets all of its progress.
        Sequence(reused);
        reused.SetSeed(42);
        Assert.Equal(first, Sequence(reused));
    }

    [Fact]
    public void Value_And_FloatRange_StayInsideTheirInclusiveBounds()
    {
        var random = new GameRandom(1);
        // Starting each extreme at the opposite end lets the first draw replace both.
        float min = 1f, max = 0f;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.InRange(random.Range(2.5f, 4f), 2.5f, 4f);
            // Reversed bounds are accepted and cover the same interval.
            Assert.InRange(random.Range(4f, 2.5f), 2.5f, 4f);
        }
        // Spread over the whole interval, not bunched at one end.
        Assert.True(min < 0.01f && max > 0.99f, $"values spanned only [{min}, {max}]");
        Assert.Equal(3f, random.Range(3f, 3f));
    }

    [Fact]
    public void IntRange_IncludesMin_ExcludesMax_AndGivesMinForAnEmptyRange()
    {
        var random = new GameRandom(2);
        var seen = new HashSet<int>();
        for (int i = 0; i < Draws; i++) seen.Add(random.Range(300, 305));
        Assert.Equal(new HashSet<int> { 300, 301, 302, 303, 304 }, seen);

        seen.Clear();
        for (int i = 0; i < Draws; i++) seen.Add(random.Range(-100, 100));
        Assert.Contains(-100, seen);
        Assert.Contains(99, seen);
        Assert.DoesNotContain(100, seen);

        Assert.Equal(5, random.Range(5, 5));
        // A maximum below the minimum also counts as empty and gives the minimum, with no
        // exception.
        Assert.Equal(5, random.Range(5, 2));
    }

    [Fact]
    public void InsideUnitSphere_StaysInside_AndFillsEveryOctant()
    {
        var random = new GameRandom(3);
        var octants = new int[8];
        var sum = Vector3.Zero;
        int beyondHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.LengthSquared() <= 1f, $"{p} lies outside the unit sphere");
            // One bit per negative axis: signs (−, +, −) give 1 | 4 = 5. Zero counts as positive.
            octants[(p.X < 0 ? 1 : 0) | (p.Y < 0 ? 2 : 0) | (p.Z < 0 ? 4 : 0)]++;
            sum += p;
            if (p.Length() > 0.5f) beyondHalf++;
        }
        // 500 expected per octant, so 400 to 600 passes.
        Assert.All(octants, n => Assert.InRange(n, Draws / 8 * 0.8, Draws / 8 * 1.2));
        Assert.True((sum / Draws).Length() < 0.05f, $"mean {sum / Draws} is off centre");
        // Uniform in volume: 7/8 of the points lie beyond half the radius.
        Assert.InRange(beyondHalf / (double)Draws, 0.84, 0.91);
    }

    [Fact]
    public void InsideUnitCircle_StaysInside_AndFillsEveryQuadrant()
    {
        var random = new GameRandom(4);
        var quadrants = new int[4];
        int beyondHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            var p = random.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f, $"{p} lies outside the unit circle");
            quadrants[(p.X < 0 ? 1 : 0) | (p.Y < 0 ? 2 : 0)]++;
            if (p.Length() > 0.5f) beyondHalf++;
        }
        Assert.All(quadrants, n => Assert.InRange(n, Draws / 4 * 0.85, Draws / 4 * 1.15));
        // Uniform in area: 3/4 of the points lie beyond half the radius.
        Assert.InRange(beyondHalf / (double)Draws, 0.71, 0.79);
    }

    [Fact]
    public void OnUnitSphere_GivesUnitVectors()
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 500; i++) Assert.InRange(random.OnUnitSphere().Length(), 0.99999f, 1.00001f);
    }
}
