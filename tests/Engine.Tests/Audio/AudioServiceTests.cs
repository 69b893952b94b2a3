/*
 * Checks how the audio service treats volumes and plays before they reach a backend, and how the
 * synth turns settings into samples. The service tests take a world's audio with its recording
 * backend, set a master volume, play a clip and compare what was recorded, so no sound device is
 * involved. The synth tests render short buffers and check their length, range, pitch and envelope
 * at 44100 samples per second.
 */
using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Audio;

public sealed class AudioServiceTests
{
    private static readonly AudioClip Click = AudioClip.Tone("click", 880f, 0.05f);

    /// <summary>
    /// The cast relies on a new World starting with a recording backend; with any other kind it
    /// would throw and fail the tests that use it.
    /// </summary>
    private static (AudioService Audio, RecordingAudioBackend Backend) NewAudio(World world) =>
        (world.Audio, (RecordingAudioBackend)world.Audio.Backend);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void MasterVolumeIsClampedAndReachesTheBackend(float value, float expected)
    {
        using var world = new World();
        var (audio, backend) = NewAudio(world);

        audio.MasterVolume = value;

        Assert.Equal(expected, audio.MasterVolume);
        Assert.Equal(expected, backend.MasterVolume);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteMasterVolumeIsRefusedAndChangesNothing(float value)
    {
        using var world = new World();
        var (audio, _) = NewAudio(world);
        // A value other than the default is set first, so the last check shows that the refused
        // write left the old value in place.
        audio.MasterVolume = 0.3f;

        Assert.Throws<ArgumentOutOfRangeException>(() => audio.MasterVolume = value);
        Assert.Equal(0.3f, audio.MasterVolume);
    }

    [Fact]
    public void PlaysAreRecordedWithTheirEffectiveVolume()
    {
        using var world = new World();
        var (audio, backend) = NewAudio(world);
        audio.MasterVolume = 0.5f;

        Assert.True(audio.Play(Click, 0.8f));
        Assert.True(audio.Play(Click, 3f)); // clamped to full volume
        Assert.True(audio.Play(Click));

        // An entry holds the clip, the play's own volume after clamping, and that volume times the
        // master: 0.8 × 0.5 = 0.4. A play without a volume counts as 1.
        Assert.Equal(
            [new RecordedPlay(Click, 0.8f, 0.4f), new RecordedPlay(Click, 1f, 0.5f), new RecordedPlay(Click, 1f, 0.5f)],
            backend.Plays);
    }

    /// <summary>
    /// Either factor can silence a play: the master at 0, or a play volume that is zero, negative
    /// or NaN. Unlike the master volume, a NaN here is not an error; Play just returns false.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)] // muted
    [InlineData(1f, 0f)]
    [InlineData(1f, -0.5f)]
    [InlineData(1f, float.NaN)]
    public void SilentPlaysNeverReachTheBackend(float master, float volume)
    {
        using var world = new World();
        var (audio, backend) = NewAudio(world);
        audio.MasterVolume = master;

        Assert.False(audio.Play(Click, volume));
        Assert.False(audio.Play(null));

        Assert.Empty(backend.Plays);
        // Muting follows the master volume alone. A play at volume 0 is silent but doesn't make
        // the service muted.
        Assert.Equal(master == 0f, audio.IsMuted);
    }

    [Fact]
    public void ANewBackendGetsTheCurrentMasterVolume()
    {
        using var world = new World();
        var (audio, _) = NewAudio(world);
        audio.MasterVolume = 0.25f;
        var fresh = new RecordingAudioBackend();

        // The swap itself must pass on the volume, since the master isn't set again afterwards and
        // a new backend knows nothing of it.
        audio.Backend = fresh;
        audio.Play(Click);

        Assert.Equal(0.25f, fresh.MasterVolume);
        Assert.Equal(0.25f, Assert.Single(fresh.Plays).EffectiveVolume);
    }
}

public sealed class SynthTests
{
    [Fact]
    public void ToneHasItsLengthPitchAndSoftEdges()
    {
        var clip = AudioClip.Tone("beep", 440f, 0.5f, WaveShape.Sine, volume: 0.6f);

        // Half a second at 44100 samples per second.
        Assert.Equal(22050, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Duration, 5);
        Assert.All(clip.Samples, s => Assert.InRange(s, -0.6f, 0.6f));
        // Fades at both ends: no click on start or stop.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
        // A 440 Hz sine crosses zero upward 220 times in half a second.
        var rising = 0;
        // Counts steps from below zero to zero or above. A rise right at the first sample has no
        // negative sample before it and goes uncounted, so the check allows one either way.
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
                rising++;
        }
        Assert.InRange(rising, 219, 221);
    }

    [Theory]
    [InlineData(WaveShape.Square)]
    [InlineData(WaveShape.Triangle)]
    [InlineData(WaveShape.Sawtooth)]
    [InlineData(WaveShape.Noise)]
    public void EveryShapeStaysInRangeAndIsNotSilent(WaveShape shape)
    {
        // This envelope has no attack, decay or release and sustains at 1, so the gain never hides
        // the raw shape and the peaks must pass 0.5 on both sides.
        var synth = new Synth { Shape = shape, Frequency = 200f, Envelope = new Envelope(0f, 0f, 1f, 0f) };

        var samples = synth.Render(0.1f);

        Assert.Equal(4410, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max() > 0.5f && samples.Min() < -0.5f);
    }

    [Fact]
    public void NoiseIsDeterministicPerSeed()
    {
        // Separate synths are used, so equal output has to come from the seed and not from state
        // left by an earlier render.
        var a = new Synth { Shape = WaveShape.Noise, NoiseSeed = 7 }.Render(0.01f);
        var b = new Synth { Shape = WaveShape.Noise, NoiseSeed = 7 }.Render(0.01f);
        var c = new Synth { Shape = WaveShape.Noise, NoiseSeed = 8 }.Render(0.01f);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)] // half-way up the attack
    [InlineData(0.15f, 0.75f)] // half-way down the decay to 0.5
    [InlineData(0.5f, 0.5f)] // sustain
    [InlineData(0.95f, 0.25f)] // half-way through the release
    [InlineData(1f, 0f)]
    public void EnvelopeShapesTheGain(float time, float gain)
    {
        // Over a length of 1 the gain climbs to 1 by 0.1, falls to 0.5 by 0.2, holds until 0.9 and
        // reaches 0 at 1. At 0.15 it is half way from 1 to 0.5: 0.75.
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.1f);

        Assert.Equal(gain, envelope.GainAt(time, length: 1f), 4);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for less than zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadLengthsAreRefused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synth().Render(seconds));
    }
}
