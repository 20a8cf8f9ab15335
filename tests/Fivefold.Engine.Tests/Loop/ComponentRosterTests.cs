/*
 * Checks that a roster can lose members while someone walks it by index. Removal empties a slot
 * instead of shifting the rest, and Compact closes the gaps after the pass.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Loop;

public sealed class ComponentRosterTests
{
    sealed class Member : Component;

    [Fact]
    public void RemovalDuringAPass_KeepsTheOthersInPlace_UntilCompact()
    {
        var runtime = new Runtime(1);
        var a = runtime.CreateObject("a").AddComponent<Member>();
        var b = runtime.CreateObject("b").AddComponent<Member>();
        var c = runtime.CreateObject("c").AddComponent<Member>();
        var roster = new ComponentRoster<Member>();
        roster.Add(a);
        roster.Add(b);
        // Adding the same member twice has no effect, hence three slots after four calls.
        roster.Add(a);
        roster.Add(c);
        Assert.Equal(3, roster.SlotCount);

        var seen = new List<Member>();
        for (int i = 0; i < roster.SlotCount; i++)
        {
            var m = roster[i];
            if (m == null) continue;
            seen.Add(m);
            // Removing b while index 0 is visited must not move c into slot 1, where it would be
            // visited in the wrong place or skipped.
            if (m == a) roster.Remove(b);
        }
        Assert.Equal(new[] { a, c }, seen);
        Assert.Equal(2, roster.Count);
        Assert.Equal(3, roster.SlotCount);
        roster.Compact();
        Assert.Equal(2, roster.SlotCount);
        Assert.Same(c, roster[1]);
    }
}
