/*
 * Builds particle systems as child objects of a weapon or ball, fully configured but idle until
 * game code plays them. Splinters is a single burst tied to a sound, while Trail loops silently
 * until it is stopped.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;

namespace Fivefold.Content.Weapons;

/// <summary>The effects weapons and balls carry: the splinters of a break with their crack, and a ball's flight trail.</summary>
public static class WeaponLooks
{
    /// <summary>Chips of <paramref name="color"/> flung out and falling, with <paramref name="sound"/> on each play.</summary>
    public static ParticleSystem Splinters(Transform parent, Vector4 color, string sound)
    {
        var obj = parent.SceneObject.Runtime.CreateObject("Splinters", parent);
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        // With no looping and no steady rate, each play gives just the burst of 40 at time zero.
        // The cap of 80 leaves room for a second burst while the first is still alive.
        p.Duration = 0.05f;
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(0f, 40)];
        p.MaxParticles = 80;
        // Chips already flung stay on their own paths when the parent moves or turns.
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSpeed = new FloatRange(2f, 5f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.12f;
        p.StartColor = color;
        p.GravityModifier = 1.6f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        // Alpha holds at full until 70% of a chip's life, then falls to nothing, so chips fade out
        // instead of popping away.
        p.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Vector4.One, 0f), new GradientColorKey(new Vector4(0.8f, 0.8f, 0.8f, 1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)]);

        var source = obj.AddComponent<AudioSource>();
        source.Clip = WeaponSounds.Get(sound);
        source.Volume = 1f;
        // The source stays silent on waking; VfxSound pairs it with the effect so the crack comes
        // with the burst.
        source.PlayOnAwake = false;
        var link = obj.AddComponent<VfxSound>();
        link.effect = p;
        link.source = source;
        return p;
    }

    /// <summary>Soft puffs left behind the ball while it flies; emits only while playing.</summary>
    public static ParticleSystem Trail(Transform parent, Vector4 color)
    {
        var obj = parent.SceneObject.Runtime.CreateObject("Trail", parent);
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.Duration = 1f;
        p.RateOverTime = 60f;
        // At 60 puffs a second living at most 0.4 seconds, about 24 are alive at once, so the cap
        // is not reached. Raising the rate or lifetime needs a check against it.
        p.MaxParticles = 50;
        // Puffs must stay where they were emitted to form a trail; in local space they would
        // travel along with the ball.
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.StartLifetime = new FloatRange(0.25f, 0.4f);
        p.StartSpeed = new FloatRange(0f, 0.3f);
        p.StartSize = new FloatRange(0.26f, 0.36f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.StartColor = color;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        p.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Vector4.One, 0f), new GradientColorKey(Vector4.One, 1f)],
            [new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.6f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        return p;
    }
}
