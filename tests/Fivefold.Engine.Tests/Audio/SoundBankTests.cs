/*
 * Checks that SoundBank calls its factory for the whole name list at the first look-up and serves
 * cached clips from then on.
 */
using Fivefold.Engine.Audio;

namespace Fivefold.Engine.Tests.Audio;

public sealed class SoundBankTests
{
    [Fact]
    public void Bank_MakesEveryClipOnceAtFirstLookUp_AndHandsOutTheSameInstances()
    {
        var made = new List<string>();
        var bank = new SoundBank(["tick", "tock"], name =>
        {
            made.Add(name);
            return new AudioClip(name, [0f, 0.5f], 22050);
        });
        Assert.Empty(made);

        var tock = bank["tock"];
        // Asking for tock also made tick, in list order; the later look-ups add nothing to this
        // list.
        Assert.Equal(["tick", "tock"], made);
        Assert.Equal("tock", tock.Name);
        Assert.Same(tock, bank["tock"]);
        Assert.Same(tock, bank.All["tock"]);
        Assert.Equal(2, bank.All.Count);
        Assert.Equal(2, made.Count);
        Assert.Throws<KeyNotFoundException>(() => bank["TICK"]);
    }
}
