namespace SnipRun.Engine.Audio;

public enum WaveShape
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
    Noise,
}

/// <summary>
/// A mono sound as float samples in -1..1 at a sample rate. Backends upload a clip once and keep it by
/// reference, so a clip's samples are not meant to change after its first play.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Duration => (float)Samples.Length / SampleRate;

    /// <summary>A plain tone with short fades at both ends, so it starts and stops without a click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, WaveShape shape = WaveShape.Sine, float volume = 1f)
    {
        var synth = new Synth
        {
            Shape = shape,
            Frequency = frequency,
            Volume = volume,
            Envelope = new Envelope(Attack: 0.005f, Decay: 0f, Sustain: 1f, Release: 0.01f),
        };
        return synth.ToClip(name, seconds);
    }

    public override string ToString() => Name;
}
