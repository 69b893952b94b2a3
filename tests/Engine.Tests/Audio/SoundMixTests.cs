/*
 * Checks how a mix places, adds and scales its layers, and what the low-pass filter does to noise.
 * The mixes run at 1000 samples per second, so an index is a time in milliseconds. Their layers
 * are square waves at frequency 0 with the Flat envelope, which hold a steady level equal to their
 * volume, so sums can be read straight from single samples.
 */
using SnipRun.Engine.Audio;

namespace SnipRun.Engine.Tests.Audio;

public sealed class SoundMixTests
{
    private static readonly Envelope Flat = new(0f, 0f, 1f, 0f);

    /// <summary>How much a sound moves from one sample to the next: high for bright sounds, low for dull ones.</summary>
    private static float Roughness(float[] samples)
    {
        // Needs at least one sample; an empty array would give 0 / 0, which is NaN.
        var sum = 0f;
        for (var i = 1; i < samples.Length; i++)
            sum += MathF.Abs(samples[i] - samples[i - 1]);
        return sum / samples.Length;
    }

    [Fact]
    public void LayersStartWhereTheyAreToldAndAddUp()
    {
        var mix = new SoundMix(1000)
            .Add(new Synth { Shape = WaveShape.Square, Frequency = 0f, Volume = 0.25f, Envelope = Flat }, 0.1f)
            .Add(new Synth { Shape = WaveShape.Square, Frequency = 0f, Volume = 0.5f, Envelope = Flat }, 0.1f, at: 0.05f);

        // The first layer covers samples 0 to 99 and the second 50 to 149, so index 70 hears both:
        // 0.25 + 0.5.
        var samples = mix.Render();

        Assert.Equal(150, samples.Length);
        Assert.Equal(0.25f, samples[10], 5);
        Assert.Equal(0.75f, samples[70], 5);
        Assert.Equal(0.5f, samples[120], 5);
    }

    [Fact]
    public void AMixThatWouldClipIsScaledDownWhole()
    {
        var loud = new Synth { Shape = WaveShape.Square, Frequency = 0f, Volume = 0.8f, Envelope = Flat };

        // The overlap adds up to 1.6, so everything is divided by 1.6 and the lone 0.8 becomes
        // 0.5.
        var samples = new SoundMix(1000).Add(loud, 0.1f).Add(loud, 0.05f, at: 0.05f).Render();

        Assert.Equal(1f, samples.Max(), 5);
        // The part where one layer plays keeps its share of the loudest part.
        Assert.Equal(0.5f, samples[10], 5);
    }

    [Fact]
    public void TheLowPassDullsASoundWithoutMakingItLouder()
    {
        // Only the cutoff differs between calls, and null leaves the filter off.
        Synth Noise(float? cutoff) => new() { Shape = WaveShape.Noise, LowPass = cutoff, Envelope = Flat };

        var bright = Noise(null).Render(0.1f);
        var dull = Noise(800f).Render(0.1f);

        Assert.True(Roughness(dull) < Roughness(bright) * 0.25f);
        Assert.All(dull, s => Assert.InRange(s, -1f, 1f));
        Assert.Throws<InvalidOperationException>(() => Noise(0f).Render(0.1f));
    }
}
