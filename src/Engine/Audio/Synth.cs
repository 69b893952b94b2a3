namespace SnipRun.Engine.Audio;

/// <summary>
/// Attack, decay and release in seconds; sustain is a level in 0..1. The release ends with the sound, so a
/// sound shorter than attack plus decay plus release is cut into its release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck => new(0.002f, 0.08f, 0.3f, 0.05f);

    /// <summary>Gain at <paramref name="time"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float GainAt(float time, float length)
    {
        float level;
        if (Attack > 0f && time < Attack)
            level = time / Attack;
        else if (Decay > 0f && time < Attack + Decay)
            level = 1f + (Sustain - 1f) * ((time - Attack) / Decay);
        else
            level = Sustain;
        var left = length - time;
        if (Release > 0f && left < Release)
            level *= MathF.Max(0f, left / Release);
        return level;
    }
}

/// <summary>
/// Renders short effects in code: an oscillator (optionally sweeping its pitch) shaped by an envelope.
/// Noise comes from a seeded generator, so the same settings always give the same samples.
/// </summary>
public sealed class Synth
{
    public WaveShape Shape { get; set; } = WaveShape.Sine;

    /// <summary>Start frequency in hertz.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>End frequency in hertz for a linear sweep; null holds <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; set; }

    public float Volume { get; set; } = 1f;

    public Envelope Envelope { get; set; } = new(0.005f, 0f, 1f, 0.01f);

    public uint NoiseSeed { get; set; } = 0x9E3779B9u;

    /// <summary>
    /// Cut-off in hertz of a gentle one-pole low-pass over the oscillator, which dulls a noise or a square;
    /// null leaves the sound as it is.
    /// </summary>
    public float? LowPass { get; set; }

    public int SampleRate { get; set; } = AudioClip.DefaultSampleRate;

    public float[] Render(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound's length must be finite and not negative.");
        if (!float.IsFinite(Frequency) || Frequency < 0f)
            throw new InvalidOperationException($"Frequency {Frequency} is not a valid pitch.");
        if (LowPass is { } cutoff && (!float.IsFinite(cutoff) || cutoff <= 0f))
            throw new InvalidOperationException($"Low-pass cut-off {cutoff} is not a valid frequency.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(SampleRate);

        var count = (int)MathF.Round(seconds * SampleRate);
        var samples = new float[count];
        var endFrequency = EndFrequency ?? Frequency;
        var volume = Math.Clamp(Volume, 0f, 1f);
        var state = NoiseSeed == 0 ? 1u : NoiseSeed;
        var phase = 0.0;
        var dt = 1.0 / SampleRate;
        // One-pole smoothing: the share of the new value taken each sample (1 lets everything through).
        var smoothing = LowPass is { } hz ? (float)(1.0 - Math.Exp(-2.0 * Math.PI * hz * dt)) : 1f;
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)(i * dt);
            var frequency = count > 1 ? Frequency + (endFrequency - Frequency) * i / (count - 1) : Frequency;
            float value;
            switch (Shape)
            {
                case WaveShape.Sine:
                    value = MathF.Sin((float)(phase * 2.0 * Math.PI));
                    break;
                case WaveShape.Square:
                    value = phase < 0.5 ? 1f : -1f;
                    break;
                case WaveShape.Triangle:
                    value = (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
                    break;
                case WaveShape.Sawtooth:
                    value = (float)(2.0 * phase - 1.0);
                    break;
                default:
                    // xorshift32: cheap, deterministic, good enough for a hiss.
                    state ^= state << 13;
                    state ^= state >> 17;
                    state ^= state << 5;
                    value = state / (float)uint.MaxValue * 2f - 1f;
                    break;
            }
            filtered += (value - filtered) * smoothing;
            samples[i] = filtered * volume * Envelope.GainAt(t, seconds);
            phase += frequency * dt;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    public AudioClip ToClip(string name, float seconds) => new(name, Render(seconds), SampleRate);
}
