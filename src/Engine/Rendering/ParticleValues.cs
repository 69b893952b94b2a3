using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>A constant, or a value drawn uniformly between two.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }

    public static implicit operator MinMax(float constant) => new(constant);

    public float Evaluate(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}

/// <summary>A constant colour, or one drawn between two (channel-wise, with one shared factor).</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Evaluate(Random random) => Min == Max ? Min : Color.Lerp(Min, Max, random.NextSingle());
}

/// <summary>A colour over a particle's life: start, an optional middle key, end.</summary>
public sealed class LifeGradient
{
    public Color Start { get; set; } = Color.White;

    /// <summary>Null for a two-key gradient.</summary>
    public Color? Middle { get; set; }

    /// <summary>Where the middle key sits, in (0, 1).</summary>
    public float MiddleTime { get; set; } = 0.5f;

    public Color End { get; set; } = Color.White;

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Middle is not { } middle)
            return Color.Lerp(Start, End, t);
        var m = Math.Clamp(MiddleTime, 1e-4f, 1f - 1e-4f);
        return t < m ? Color.Lerp(Start, middle, t / m) : Color.Lerp(middle, End, (t - m) / (1f - m));
    }
}

/// <summary>A size factor over a particle's life: three keys at 0, <see cref="MiddleTime"/> and 1, linear between.</summary>
public sealed class LifeCurve
{
    public float Start { get; set; } = 1f;

    public float Middle { get; set; } = 1f;

    public float MiddleTime { get; set; } = 0.5f;

    public float End { get; set; } = 1f;

    public static LifeCurve Linear(float start, float end) => new() { Start = start, End = end, Middle = (start + end) * 0.5f };

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var m = Math.Clamp(MiddleTime, 1e-4f, 1f - 1e-4f);
        return t < m ? Start + (Middle - Start) * (t / m) : Middle + (End - Middle) * ((t - m) / (1f - m));
    }
}

/// <summary>A burst of particles at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShapeKind
{
    Sphere,
    Cone,
    Box,
}

/// <summary>Where particles are born and which way they head (local to the system).</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    /// <summary>Sphere radius, or the cone's base radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cone half-angle, degrees, around +Z.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,

    /// <summary>Particles stay where they were born when the system moves.</summary>
    World,
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Lifetime;
    public float Age;
}
