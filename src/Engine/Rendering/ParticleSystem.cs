using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// A CPU particle simulation drawn as camera-facing billboards. Emission by rate and bursts over a cycle of
/// <see cref="Duration"/> seconds; particles live in a fixed array, removed by swap, so updates allocate
/// nothing. Deterministic for a given <see cref="Seed"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    private Particle[] particles = [];
    private int count;
    private Random? random;
    private int seed;
    private float cycleTime;
    private float emitAccumulator;
    private bool playing;
    private bool emitting;
    private List<ParticleSystem>? children;

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public MinMax StartLifetime { get; set; } = 5f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Multiplies the colour drawn; null keeps the start colour.</summary>
    public LifeGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the size; null keeps the start size.</summary>
    public LifeCurve? SizeOverLifetime { get; set; }

    /// <summary>Fraction of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }

    public float SimulationSpeed { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleShape Shape { get; set; } = new();

    public int MaxParticles { get; set; } = 1000;

    public Material? Material { get; set; }

    /// <summary>Seed of this system's random draws; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    private Random Rng => random ??= new Random(seed);

    /// <summary>Live particles of this system and every system below it.</summary>
    public int GetTotalParticleCount()
    {
        children ??= [];
        SceneObject.GetComponentsInChildren(children, includeInactive: true);
        var total = 0;
        for (var i = 0; i < children.Count; i++)
            total += children[i].count;
        return total;
    }

    /// <summary>
    /// Starts emitting. A system that is still emitting carries on; one whose cycle has ended (or was stopped)
    /// starts a new cycle, bursts included, while its earlier particles live on.
    /// </summary>
    public void Play()
    {
        if (!playing || !emitting)
        {
            cycleTime = 0f;
            emitAccumulator = 0f;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int amount)
    {
        EnsureCapacity();
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 pose = local ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var rotation = local ? Quaternion.Identity : Transform.Rotation;
        for (var i = 0; i < amount && count < particles.Length; i++)
            Spawn(ref particles[count++], local, pose, rotation);
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update() => Simulate(SnipRun.Engine.Timing.Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds before the simulation speed.</summary>
    public void Simulate(float deltaTime)
    {
        var dt = deltaTime * SimulationSpeed;
        if (dt <= 0f)
            return;
        Age(dt);
        if (emitting)
            EmitOverTime(dt);
        if (playing && !emitting && count == 0)
            playing = false;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var colorCurve = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        var previous = cycleTime;
        var now = previous + dt;
        emitAccumulator += RateOverTime * dt;
        var due = (int)emitAccumulator;
        emitAccumulator -= due;
        due += BurstsBetween(previous, MathF.Min(now, Duration));
        if (now >= Duration)
        {
            if (Looping)
            {
                now -= Duration;
                if (now > Duration)
                    now %= Duration;
                due += BurstsBetween(-1f, now);
            }
            else
            {
                now = Duration;
                emitting = false;
            }
        }
        cycleTime = now;
        if (due > 0)
            Emit(due);
    }

    /// <summary>Burst counts whose time falls in (from, to]; a burst at 0 fires on the first frame.</summary>
    private int BurstsBetween(float from, float to)
    {
        var total = 0;
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            var inRange = b.Time > from && b.Time <= to || (from <= 0f && b.Time <= 0f && to > from);
            if (inRange)
                total += b.Count;
        }
        return total;
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            Array.Resize(ref particles, max);
            count = Math.Min(count, max);
        }
    }

    private void Spawn(ref Particle p, bool local, in Matrix4x4 pose, Quaternion rotation)
    {
        var rng = Rng;
        var (position, direction) = SamplePoint(rng);
        if (!local)
        {
            position = Vector3.Transform(position, pose);
            direction = Vector3.Transform(direction, rotation);
        }
        p.Position = position;
        p.Velocity = direction * StartSpeed.Evaluate(rng);
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.Evaluate(rng));
        p.Age = 0f;
        p.StartSize = StartSize.Evaluate(rng);
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
        p.StartColor = StartColor.Evaluate(rng);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(0f);
    }

    private (Vector3 Position, Vector3 Direction) SamplePoint(Random rng)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                var dir = RandomUnitVector(rng);
                var r = shape.Radius * MathF.Cbrt(rng.NextSingle());
                return (dir * r, dir);
            }
            case ParticleShapeKind.Box:
            {
                var s = shape.BoxSize;
                var pos = new Vector3((rng.NextSingle() - 0.5f) * s.X, (rng.NextSingle() - 0.5f) * s.Y, (rng.NextSingle() - 0.5f) * s.Z);
                return (pos, Vector3.UnitZ);
            }
            default:
            {
                // Uniform over the base disc; the direction leans out with the distance from the axis.
                var angle = rng.NextSingle() * MathF.Tau;
                var radial = MathF.Sqrt(rng.NextSingle());
                var (sin, cos) = MathF.SinCos(angle);
                var pos = new Vector3(cos * radial * shape.Radius, sin * radial * shape.Radius, 0f);
                var spread = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89f) * (MathF.PI / 180f)) * radial;
                var dir = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1f));
                return (pos, dir);
            }
        }
    }

    private static Vector3 RandomUnitVector(Random rng)
    {
        var z = rng.NextSingle() * 2f - 1f;
        var a = rng.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    private protected override void ResetForCopy()
    {
        base.ResetForCopy();
        particles = [];
        count = 0;
        children = null;
        random = new Random(seed);
        playing = emitting = false;
    }
}
