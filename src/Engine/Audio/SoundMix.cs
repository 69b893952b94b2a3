namespace SnipRun.Engine.Audio;

/// <summary>
/// Layers synthesised sounds into one clip, each from its own start time: a click over a tone, the notes of
/// an arpeggio. Layers add up; a mix that would clip is scaled down as a whole, so it keeps its shape.
/// </summary>
public sealed class SoundMix(int sampleRate = AudioClip.DefaultSampleRate)
{
    private readonly List<(float[] Samples, int Start)> layers = [];

    public int SampleRate { get; } = sampleRate > 0
        ? sampleRate
        : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");

    /// <summary>Adds <paramref name="synth"/> rendered for <paramref name="seconds"/>, starting <paramref name="at"/> seconds in.</summary>
    public SoundMix Add(Synth synth, float seconds, float at = 0f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        if (!float.IsFinite(at) || at < 0f)
            throw new ArgumentOutOfRangeException(nameof(at), at, "A layer starts at a finite time, not before the mix.");
        synth.SampleRate = SampleRate;
        layers.Add((synth.Render(seconds), (int)MathF.Round(at * SampleRate)));
        return this;
    }

    public float[] Render()
    {
        var length = 0;
        foreach (var (samples, start) in layers)
            length = Math.Max(length, start + samples.Length);
        var mix = new float[length];
        foreach (var (samples, start) in layers)
        {
            for (var i = 0; i < samples.Length; i++)
                mix[start + i] += samples[i];
        }
        var peak = 0f;
        foreach (var sample in mix)
            peak = MathF.Max(peak, MathF.Abs(sample));
        if (peak > 1f)
        {
            for (var i = 0; i < mix.Length; i++)
                mix[i] /= peak;
        }
        return mix;
    }

    public AudioClip ToClip(string name) => new(name, Render(), SampleRate);
}
