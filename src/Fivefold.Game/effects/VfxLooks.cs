using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Effects;

/// <summary>
/// The look of each effect the game shows: one-shot bursts in world space, so an effect moved to a
/// new place leaves the particles of its last play where they were.
/// </summary>
public static class VfxLooks
{
    /// <summary>Small red sparks of a normal hit.</summary>
    public static ParticleSystem RedHit(Transform parent)
    {
        var p = Burst(parent, "RedHit", count: 14, lifetime: new(0.25f, 0.4f), speed: new(2.5f, 5f), size: new(0.06f, 0.12f));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.StartColor = new Vector4(1f, 0.18f, 0.12f, 1f);
        p.GravityModifier = 0.6f;
        p.ColorOverLifetime = Fade(new Vector4(1f, 0.85f, 0.6f, 1f), new Vector4(0.8f, 0.05f, 0.05f, 1f));
        return p;
    }

    /// <summary>A wider, longer red burst of a strong hit.</summary>
    public static ParticleSystem BigRedHit(Transform parent)
    {
        var p = Burst(parent, "BigRedHit", count: 32, lifetime: new(0.35f, 0.6f), speed: new(3.5f, 7.5f), size: new(0.1f, 0.2f));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.12f;
        p.StartColor = new Vector4(1f, 0.15f, 0.1f, 1f);
        p.GravityModifier = 0.8f;
        p.ColorOverLifetime = Fade(new Vector4(1f, 0.9f, 0.7f, 1f), new Vector4(0.7f, 0.02f, 0.02f, 1f));
        return p;
    }

    /// <summary>Dark red drops sprayed in a narrow cone along the effect's forward axis, falling as they go.</summary>
    public static ParticleSystem BloodDirectional(Transform parent)
    {
        var p = Burst(parent, "BloodDirectional", count: 24, lifetime: new(0.45f, 0.8f), speed: new(3f, 6.5f), size: new(0.05f, 0.11f));
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 22f;
        p.ShapeRadius = 0.04f;
        p.StartColor = new Vector4(0.62f, 0.02f, 0.04f, 1f);
        p.GravityModifier = 1.4f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.6f);
        p.ColorOverLifetime = Fade(Vector4.One, Vector4.One);
        return p;
    }

    /// <summary>Bright yellow sparks of an obstacle striking the hand.</summary>
    public static ParticleSystem YellowHit(Transform parent)
    {
        var p = Burst(parent, "YellowHit", count: 18, lifetime: new(0.2f, 0.4f), speed: new(4f, 7f), size: new(0.05f, 0.1f));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.StartColor = new Vector4(1f, 0.86f, 0.15f, 1f);
        p.GravityModifier = 0.9f;
        p.ColorOverLifetime = Fade(new Vector4(1f, 1f, 0.85f, 1f), new Vector4(1f, 0.55f, 0.05f, 1f));
        return p;
    }

    /// <summary>A slow green puff that swells and thins out where a hand dies.</summary>
    public static ParticleSystem GreenDeath(Transform parent)
    {
        var p = Burst(parent, "GreenDeath", count: 40, lifetime: new(0.7f, 1.2f), speed: new(0.8f, 2.2f), size: new(0.18f, 0.34f));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.35f;
        p.StartColor = new Vector4(0.3f, 0.95f, 0.35f, 1f);
        p.GravityModifier = -0.08f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        p.ColorOverLifetime = Fade(new Vector4(0.8f, 1f, 0.8f, 1f), new Vector4(0.1f, 0.6f, 0.15f, 1f));
        return p;
    }

    /// <summary>
    /// Dust thrown out flat around the impact: a cone opened nearly to a disc about the surface
    /// normal, with a few fast chips flying up out of it.
    /// </summary>
    public static ParticleSystem Slam(Transform parent)
    {
        var p = Burst(parent, "Slam", count: 48, lifetime: new(0.4f, 0.75f), speed: new(4f, 8f), size: new(0.14f, 0.3f));
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 84f;
        p.ShapeRadius = 0.5f;
        p.StartColor = new Vector4(0.86f, 0.8f, 0.68f, 1f);
        p.GravityModifier = 0.35f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.5f);
        p.ColorOverLifetime = Fade(Vector4.One, new Vector4(0.7f, 0.64f, 0.55f, 1f));

        var chips = Burst(p.Transform, "SlamChips", count: 14, lifetime: new(0.3f, 0.55f), speed: new(5f, 9f), size: new(0.06f, 0.12f));
        chips.Shape = ParticleShape.Cone;
        chips.ShapeAngle = 35f;
        chips.StartColor = new Vector4(1f, 0.95f, 0.8f, 1f);
        chips.GravityModifier = 1.5f;
        chips.ColorOverLifetime = Fade(Vector4.One, Vector4.One);
        return p;
    }

    /// <summary>Green and white motes rising around the hand as it heals.</summary>
    public static ParticleSystem HealBig(Transform parent)
    {
        var p = Burst(parent, "HealBig", count: 30, lifetime: new(0.8f, 1.3f), speed: new(1f, 2.4f), size: new(0.08f, 0.18f));
        // Emits along +Z; turned so that is world up. Plays only move it, never turn it.
        p.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 18f;
        p.ShapeRadius = 0.45f;
        p.StartColor = new Vector4(0.45f, 1f, 0.5f, 1f);
        p.GravityModifier = -0.05f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        p.ColorOverLifetime = Fade(new Vector4(1f, 1f, 1f, 1f), new Vector4(0.3f, 0.95f, 0.4f, 1f));
        return p;
    }

    /// <summary>Paper bits of five colours shot up and drifting down; every colour is a child that plays with it.</summary>
    public static ParticleSystem Confetti(Transform parent)
    {
        var p = ConfettiPiece(parent, "Confetti", new Vector4(1f, 0.27f, 0.35f, 1f));
        p.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        ConfettiPiece(p.Transform, "ConfettiYellow", new Vector4(1f, 0.86f, 0.2f, 1f));
        ConfettiPiece(p.Transform, "ConfettiBlue", new Vector4(0.25f, 0.6f, 1f, 1f));
        ConfettiPiece(p.Transform, "ConfettiGreen", new Vector4(0.35f, 0.9f, 0.4f, 1f));
        ConfettiPiece(p.Transform, "ConfettiPurple", new Vector4(0.7f, 0.4f, 1f, 1f));
        return p;
    }

    static ParticleSystem ConfettiPiece(Transform parent, string name, Vector4 color)
    {
        var p = Burst(parent, name, count: 28, lifetime: new(1.6f, 2.6f), speed: new(5f, 9f), size: new(0.08f, 0.14f));
        p.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 35f;
        p.ShapeRadius = 0.3f;
        p.StartColor = color;
        p.GravityModifier = 0.35f;
        p.ColorOverLifetime = Fade(Vector4.One, Vector4.One);
        return p;
    }

    static ParticleSystem Burst(Transform parent, string name, int count, FloatRange lifetime, FloatRange speed, FloatRange size)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        // Short, so a play soon after the last one bursts again instead of finding it still emitting.
        p.Duration = 0.05f;
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.MaxParticles = count * 3;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.StartLifetime = lifetime;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        return p;
    }

    /// <summary>Colour from <paramref name="start"/> to <paramref name="end"/>, opaque at first and gone at the end.</summary>
    static Gradient Fade(Vector4 start, Vector4 end) => new(
        [new GradientColorKey(start, 0f), new GradientColorKey(end, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
}
