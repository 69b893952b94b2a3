/*
 * Measures the game's sound effects from their raw samples, and checks when a sound may be played
 * again. Pitch is compared by counting zero crossings and loudness by summing squares, so no audio
 * device is needed. xUnit creates the class anew for each test, so a combo step or a recent play
 * in one test does not reach the next.
 */
using SnipRun.Engine.Audio;
using SnipRun.Game.Content.Game;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

public sealed class GameSoundsTests
{
    private readonly GameSounds sounds = new();

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle of a plain tone: -0.2, 0.1,
    /// 0.3, -0.1, 0 gives 2.
    /// </summary>
    private static int RisingCrossings(float[] samples, int from)
    {
        var count = 0;
        for (var i = from + 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
                count++;
        }
        return count;
    }

    /// <summary>
    /// Dividing by the sample rate turns the sum into squared amplitude times seconds, so a longer
    /// clip carries more at the same level.
    /// </summary>
    private static float Energy(AudioClip clip) => clip.Samples.Sum(s => s * s) / clip.SampleRate;

    [Fact]
    public void TheSnipClimbsASemitoneAComboStepAndStaysInRange()
    {
        // Past the click at the start, the chirp's crossings give its pitch.
        var skip = AudioClip.DefaultSampleRate / 50;
        var low = RisingCrossings(sounds.SnipAt(0).Samples, skip);
        var high = RisingCrossings(sounds.SnipAt(GameSounds.SnipSteps - 1).Samples, skip);

        // Four semitones raise the pitch about 1.26 times; three (1.19) and five (1.33) both fall
        // outside the range.
        Assert.InRange(high / (float)low, 1.2f, 1.32f);
        // Steps beyond either end give the last or the first snip instead of failing.
        sounds.ComboStep = 99;
        Assert.Same(sounds.SnipAt(GameSounds.SnipSteps - 1), sounds.Snip);
        sounds.ComboStep = -3;
        Assert.Same(sounds.SnipAt(0), sounds.Snip);
    }

    [Fact]
    public void EverySoundIsShortAndTheFrequentOnesAreTheQuietest()
    {
        AudioClip[] all = [sounds.Snip, sounds.Chew, sounds.Jam, sounds.Win, sounds.Coin, sounds.Tick, sounds.Break, sounds.FuryRise, sounds.FuryEnd];

        Assert.Equal(all.Length, all.Select(c => c.Name).Distinct().Count());
        Assert.All(all, c => Assert.InRange(c.Duration, 0.01f, 1f));
        Assert.All(all, c => Assert.True(c.Samples.Max(MathF.Abs) <= 1f, c.Name));
        // Heard fifty times a minute, the snip and the chew carry less than the jam and the win heard rarely.
        Assert.True(Energy(sounds.Snip) < Energy(sounds.Jam) / 2f);
        Assert.True(Energy(sounds.Chew) < Energy(sounds.Jam) / 2f);
        Assert.True(Energy(sounds.Snip) < Energy(sounds.Win) / 2f);
    }

    [Fact]
    public void ASoundAskedForTwiceAtOnceIsHeardOnceAndSoundOffIsSilent()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var backend = new RecordingAudioBackend();
        world.Audio.Backend = backend;

        // No frame passes between these calls, so the repeated jam is refused while a different
        // clip still plays.
        Assert.True(sounds.Play(world, sounds.Jam));
        Assert.False(sounds.Play(world, sounds.Jam));
        Assert.True(sounds.Play(world, sounds.Snip));
        world.Run(4, 1f / 60f);
        Assert.True(sounds.Play(world, sounds.Jam));
        Assert.Equal(3, backend.Plays.Count);

        world.Audio.MasterVolume = 0f;
        // Four frames are enough for the jam to be allowed again, so the refusal below comes from
        // the volume alone.
        world.Run(4, 1f / 60f);
        Assert.False(sounds.Play(world, sounds.Jam));
        // A muted play is not a play: the sound comes at once when the sound is back on.
        world.Audio.MasterVolume = 1f;
        Assert.True(sounds.Play(world, sounds.Jam));
        Assert.Equal(4, backend.Plays.Count);
    }
}
