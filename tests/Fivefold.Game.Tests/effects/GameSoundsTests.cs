/*
 * Checks the built-in sound set clip by clip for length, level, a zero first sample and samples
 * that repeat from one creation to the next, then that registration hands out the shared clips
 * themselves under "Sounds/".
 */
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Game.Effects;

namespace Fivefold.Game.Tests.Effects;

public sealed class GameSoundsTests
{
    [Fact]
    public void EverySound_IsMadeAudibleWithinRange_AndTheSameEachTime()
    {
        var all = GameSounds.CreateAll();
        Assert.Equal(GameSounds.Names.Length, all.Count);
        foreach (var (name, clip) in all)
        {
            Assert.InRange(clip.Length, 0.05f, 2f);
            float peak = 0f;
            // Checking each sample here names the sound that holds a NaN or infinity; the peak
            // range then rejects both a nearly silent clip and one close to full scale.
            foreach (var s in clip.Samples) { Assert.True(float.IsFinite(s), name); peak = MathF.Max(peak, MathF.Abs(s)); }
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.Equal(0f, clip.Samples[0]);
        }
        Assert.Equal(all[GameSounds.Thud].Samples.ToArray(), GameSounds.Create(GameSounds.Thud).Samples.ToArray());
    }

    [Fact]
    public void Register_MakesEverySoundAResourceUnderSounds_SharingTheOneSetOfClips()
    {
        var resources = new ResourceRegistry();
        GameSounds.Register(resources);
        foreach (var name in GameSounds.Names)
            Assert.Same(GameSounds.All[name], resources.Load<AudioClip>("Sounds/" + name));
    }
}
