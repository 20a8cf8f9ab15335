using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Effects;

/// <summary>
/// Emits and moves particles: a steady rate plus bursts over each cycle of <see cref="Duration"/>,
/// each particle with a lifetime, a start speed along the emission shape, gravity, and size and
/// colour over its life. Simulated by the <see cref="EffectsSystem"/> after LateUpdate in scaled
/// time; a front end draws <see cref="Particles"/>. Settings may change at any time.
/// </summary>
public sealed class ParticleSystem : Component
{
    const float Gravity = 9.81f;

    Particle[] particles = new Particle[16];
    ParticleView[] views = new ParticleView[16];
    int count;
    float cycleTime;
    float emitDebt;
    bool emitting;
    GameRandom random = new(1);
    EffectsSystem? system;
    List<ParticleSystem>? childBuffer;

    /// <summary>Seconds of one emission cycle.</summary>
    [field: SerializeField]
    public float Duration { get; set; } = 1f;
    [field: SerializeField]
    public bool Looping { get; set; } = true;
    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;
    [field: SerializeField]
    public FloatRange StartLifetime { get; set; } = 1f;
    [field: SerializeField]
    public FloatRange StartSpeed { get; set; } = 5f;
    [field: SerializeField]
    public FloatRange StartSize { get; set; } = 0.2f;
    [field: SerializeField]
    public Vector4 StartColor { get; set; } = Vector4.One;
    /// <summary>Multiple of the world's gravity (9.81 units/s² down) acting on each particle.</summary>
    [field: SerializeField]
    public float GravityModifier { get; set; }
    [field: SerializeField]
    public int MaxParticles { get; set; } = 1000;
    [field: SerializeField]
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Particles per second while emitting, besides the bursts.</summary>
    [field: SerializeField]
    public float RateOverTime { get; set; } = 10f;
    [field: SerializeField]
    public List<ParticleBurst> Bursts { get; set; } = new();
    [field: SerializeField]
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    [field: SerializeField]
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Degrees between +Z and the widest direction of a cone.</summary>
    [field: SerializeField]
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Multiplies the start size over each particle's life (0 at birth, 1 at death); null keeps it.</summary>
    [field: SerializeField]
    public AnimationCurve? SizeOverLifetime { get; set; }
    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    [field: SerializeField]
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => emitting || count > 0;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>The live particles in world space as of the last simulation; valid until the next one.</summary>
    public ReadOnlySpan<ParticleView> Particles => views.AsSpan(0, count);

    protected override void OnEnable()
    {
        system = Runtime.GetOrAddSystem<EffectsSystem>();
        system.Add(this);
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        emitting = false;
        count = 0;
    }

    /// <summary>
    /// Starts emitting from the start of a cycle; a system already emitting carries on where it is.
    /// With <paramref name="withChildren"/> the particle systems below this object start too.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (IsActiveAndEnabled && !emitting)
        {
            emitting = true;
            cycleTime = 0f;
            emitDebt = 0f;
            // Bursts at time 0 fire at once, so a play and a draw in the same frame show them.
            FireBursts(-1f, 0f);
        }
        if (withChildren) ForChildren(static (p, _) => p.Play(false), default);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren) ForChildren(static (p, b) => p.Stop(false, b), behavior);
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static (p, _) => p.Clear(false), default);
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
        RefreshViews();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: ages, moves and removes particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f && count == 0) return;
        if (dt > 0f)
        {
            Age(dt);
            if (emitting) Advance(dt);
        }
        RefreshViews();
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local) g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
    }

    void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 0.01f);
        float from = cycleTime, to = cycleTime + dt;
        emitDebt += MathF.Max(RateOverTime, 0f) * dt;
        int steady = (int)emitDebt;
        emitDebt -= steady;
        for (int i = 0; i < steady && count < MaxParticles; i++) Spawn();

        if (to < duration)
        {
            FireBursts(from, to);
            cycleTime = to;
            return;
        }
        FireBursts(from, duration);
        if (!Looping)
        {
            cycleTime = duration;
            emitting = false;
            return;
        }
        cycleTime = to % duration;
        FireBursts(-1f, cycleTime);
    }

    /// <summary>Bursts due in (from, to] of the cycle.</summary>
    void FireBursts(float from, float to)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (int c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at > from && at <= to)
                    for (int i = 0; i < burst.Count && count < MaxParticles; i++) Spawn();
            }
        }
    }

    void Spawn()
    {
        if (count == particles.Length)
        {
            Array.Resize(ref particles, count * 2);
            Array.Resize(ref views, count * 2);
        }
        EmissionPoint(out var position, out var direction);
        var velocity = direction * StartSpeed.Lerp(random.Value);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(position, rotation);
            velocity = Vector3.Transform(velocity, rotation);
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(StartLifetime.Lerp(random.Value), 1e-4f),
            StartSize = StartSize.Lerp(random.Value),
            StartColor = StartColor,
        };
    }

    void EmissionPoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float maxAngle = Math.Clamp(ShapeAngle, 0f, 90f) * Mathx.Deg2Rad;
                float phi = random.Value * 2f * MathF.PI;
                float spread;
                if (ShapeRadius > 1e-4f)
                {
                    // As from a real nozzle: particles from the rim fly out at the full angle.
                    float r = MathF.Sqrt(random.Value);
                    position = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * (r * ShapeRadius);
                    spread = r * maxAngle;
                }
                else
                {
                    position = Vector3.Zero;
                    spread = MathF.Sqrt(random.Value) * maxAngle;
                }
                float s = MathF.Sin(spread);
                direction = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), MathF.Cos(spread));
                break;
            }
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                direction = random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                break;
            default:
                direction = random.OnUnitSphere();
                position = Vector3.Zero;
                break;
        }
    }

    void RefreshViews()
    {
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var origin = local ? Transform.Position : Vector3.Zero;
        var rotation = local ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            var color = p.StartColor * (ColorOverLifetime?.Evaluate(life) ?? Vector4.One);
            var position = local ? origin + Vector3.Transform(p.Position, rotation) : p.Position;
            views[i] = new ParticleView(position, size, color);
        }
    }

    void ForChildren(Action<ParticleSystem, ParticleStopBehavior> action, ParticleStopBehavior behavior)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // The calls made here never visit children again, so one buffer serves the whole walk.
            t.GetChild(i).SceneObject.GetComponentsInChildren(childBuffer ??= new List<ParticleSystem>());
            foreach (var p in childBuffer) action(p, behavior);
        }
        childBuffer?.Clear();
    }
}
