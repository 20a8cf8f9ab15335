/*
 * Checks the two-way Map, which keeps a forward and a reverse lookup in step when pairs are added,
 * and the random picking in LinqHelpers.
 */
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Tests.Foundations;

public sealed class MapTests
{
    enum Screen { Start, Hud }

    [Fact]
    public void Add_AnswersBothDirections()
    {
        var map = new Map<Screen, string>();
        map.Add(Screen.Start, "a");
        map.Add(Screen.Hud, "b");
        Assert.Equal("b", map.Forward[Screen.Hud]);
        Assert.Equal(Screen.Start, map.Reverse["a"]);
    }

    /// <summary>
    /// Both keys have to be checked before either side is written. With ("x", 2) the first key is
    /// taken, so 2 must not appear in the reverse lookup, and a later valid pair must still go in.
    /// </summary>
    [Theory]
    [InlineData("x", 2)] // repeated first key
    [InlineData("y", 1)] // repeated second key
    [InlineData("x", 1)] // the same pair again
    public void Add_ThatWouldBreakTheTwoWayMap_FailsAndChangesNothing(string first, int second)
    {
        var map = new Map<string, int>();
        map.Add("x", 1);
        Assert.Throws<ArgumentException>(() => map.Add(first, second));
        Assert.Equal(1, map.Forward["x"]);
        Assert.Equal("x", map.Reverse[1]);
        if (first != "x") Assert.Throws<KeyNotFoundException>(() => map.Forward[first]);
        if (second != 1) Assert.Throws<KeyNotFoundException>(() => map.Reverse[second]);
        map.Add("z", 3);
        Assert.Equal("z", map.Reverse[3]);
    }

    /// <summary>
    /// Setting through an indexer leaves the two directions disagreeing: x leads to 5, but 1 still
    /// leads to x and 5 leads nowhere.
    /// </summary>
    [Fact]
    public void IndexerSet_UpdatesOnlyItsOwnDirection()
    {
        var map = new Map<string, int>();
        map.Add("x", 1);
        map.Forward["x"] = 5;
        Assert.Equal(5, map.Forward["x"]);
        Assert.Equal("x", map.Reverse[1]);
        Assert.Throws<KeyNotFoundException>(() => map.Reverse[5]);
    }

    /// <summary>
    /// A count above the source's size is cut to that size, so asking for 9 of 5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    public void GetRandomElements_PicksDistinctElements(int count, int expected)
    {
        var source = new List<int> { 1, 2, 3, 4, 5 };
        var picked = LinqHelpers.GetRandomElements(source, count);
        Assert.Equal(expected, picked.Count);
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
        // The source must keep its order, so the picking cannot shuffle it in place.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, source);
    }

    /// <summary>
    /// Three elements have 3! = 6 orders. With even odds, 400 draws miss one of them with
    /// negligible probability, and the loop stops once all six are seen.
    /// </summary>
    [Fact]
    public void GetRandomElements_ReachesEveryOrder()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 400 && seen.Count < 6; i++)
            seen.Add(string.Join(",", LinqHelpers.GetRandomElements(new[] { 'a', 'b', 'c' }, 3)));
        Assert.Equal(6, seen.Count);
    }
}
