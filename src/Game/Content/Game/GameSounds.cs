using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The run's short sounds, synthesised once. Each is distinct and brief, and the frequent ones (the snip, the
/// chew) are the quietest and softest, so fifty cuts a minute do not tire the ear.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Combo steps the snip climbs through, a semitone each.</summary>
    public const int SnipSteps = 5;

    /// <summary>A sound asked for again this soon after it started is not doubled.</summary>
    public const float RepeatGap = 0.06f;

    private readonly AudioClip[] snips = new AudioClip[SnipSteps];
    private int comboStep;

    public GameSounds()
    {
        for (var i = 0; i < SnipSteps; i++)
            snips[i] = SnipClip(i);
        Chew = ChewClip();
        Jam = ClunkClip();
        Win = ArpeggioClip();
        Coin = CoinClip();
        Tick = TickClip();
        Break = BreakClip();
        FuryRise = FuryRiseClip();
        FuryEnd = FuryEndClip();
    }

    /// <summary>The snip at the current <see cref="ComboStep"/>.</summary>
    public AudioClip Snip => snips[comboStep];

    /// <summary>How far up the snip is pitched: 0 (no combo) to <see cref="SnipSteps"/> − 1; clamped.</summary>
    public int ComboStep
    {
        get => comboStep;
        set => comboStep = Math.Clamp(value, 0, SnipSteps - 1);
    }

    /// <summary>A grainy bite, played in step with the blades in a hard obstacle.</summary>
    public AudioClip Chew { get; }

    /// <summary>The dull clunk of a jam.</summary>
    public AudioClip Jam { get; }

    /// <summary>A rising arpeggio at the finish.</summary>
    public AudioClip Win { get; }

    /// <summary>A two-note chime for money.</summary>
    public AudioClip Coin { get; }

    /// <summary>A button's tick.</summary>
    public AudioClip Tick { get; }

    /// <summary>The crunch of breaking through a hard obstacle.</summary>
    public AudioClip Break { get; }

    /// <summary>The rising tone as fury starts.</summary>
    public AudioClip FuryRise { get; }

    /// <summary>The soft falling tone fury eases out with.</summary>
    public AudioClip FuryEnd { get; }

    public AudioClip SnipAt(int step) => snips[Math.Clamp(step, 0, SnipSteps - 1)];

    /// <summary>
    /// Plays <paramref name="clip"/> unless it started less than <see cref="RepeatGap"/> ago (unscaled), so two
    /// callers reacting to the same cut make one sound rather than one twice as loud.
    /// </summary>
    public bool Play(World world, AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clip);
        var now = world.Time.UnscaledElapsed;
        var started = world.GetService<LastStarts>().Of;
        if (started.TryGetValue(clip, out var last) && now - last < RepeatGap)
            return false;
        if (!world.Audio.Play(clip, volume))
            return false;
        started[clip] = now;
        return true;
    }

    private sealed class LastStarts
    {
        public readonly Dictionary<AudioClip, double> Of = new(16, ReferenceEqualityComparer.Instance);
    }

    private static float Semitones(float n) => MathF.Pow(2f, n / 12f);

    // A paper click on top of a short bright chirp, a semitone higher for each combo step.
    private static AudioClip SnipClip(int step)
    {
        var pitch = Semitones(step);
        return new SoundMix()
            .Add(new Synth { Shape = WaveShape.Noise, Volume = 0.2f, LowPass = 7000f, Envelope = new Envelope(0.0005f, 0.008f, 0f, 0.002f) }, 0.014f)
            .Add(new Synth
            {
                Shape = WaveShape.Triangle,
                Frequency = 2400f * pitch,
                EndFrequency = 1600f * pitch,
                Volume = 0.3f,
                Envelope = new Envelope(0.001f, 0.035f, 0.25f, 0.025f),
            }, 0.07f, at: 0.002f)
            .ToClip("snip " + (step + 1));
    }

    // Grains of dulled noise over a low buzz: a bite that grinds.
    private static AudioClip ChewClip()
    {
        var mix = new SoundMix()
            .Add(new Synth { Shape = WaveShape.Sawtooth, Frequency = 95f, EndFrequency = 70f, Volume = 0.22f, LowPass = 700f, Envelope = new Envelope(0.004f, 0.05f, 0.4f, 0.03f) }, 0.1f);
        float[] grains = [0f, 0.021f, 0.043f, 0.068f];
        for (var i = 0; i < grains.Length; i++)
        {
            mix.Add(new Synth
            {
                Shape = WaveShape.Noise,
                NoiseSeed = 0x51EDu + (uint)i,
                Volume = 0.34f - 0.06f * i,
                LowPass = 2600f,
                Envelope = new Envelope(0.001f, 0.01f, 0.2f, 0.004f),
            }, 0.016f, at: grains[i]);
        }
        return mix.ToClip("chew");
    }

    // A low thud with a dull knock: no bright edge, so it reads as something stuck.
    private static AudioClip ClunkClip() => new SoundMix()
        .Add(new Synth { Shape = WaveShape.Sine, Frequency = 150f, EndFrequency = 55f, Volume = 0.6f, Envelope = new Envelope(0.002f, 0.08f, 0.35f, 0.1f) }, 0.22f)
        .Add(new Synth { Shape = WaveShape.Triangle, Frequency = 320f, EndFrequency = 190f, Volume = 0.18f, Envelope = new Envelope(0.001f, 0.03f, 0.2f, 0.02f) }, 0.06f)
        .Add(new Synth { Shape = WaveShape.Noise, Volume = 0.3f, LowPass = 900f, Envelope = new Envelope(0.001f, 0.02f, 0.2f, 0.015f) }, 0.045f)
        .ToClip("clunk");

    // C, E, G, then the high C held a little longer.
    private static AudioClip ArpeggioClip()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var mix = new SoundMix();
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            mix.Add(new Synth
            {
                Shape = WaveShape.Triangle,
                Frequency = notes[i],
                Volume = 0.3f,
                Envelope = new Envelope(0.004f, 0.06f, 0.5f, last ? 0.25f : 0.1f),
            }, last ? 0.45f : 0.2f, at: 0.09f * i);
        }
        mix.Add(new Synth { Shape = WaveShape.Sine, Frequency = 2093f, Volume = 0.08f, Envelope = new Envelope(0.01f, 0.1f, 0.4f, 0.2f) }, 0.4f, at: 0.27f);
        return mix.ToClip("win");
    }

    private static AudioClip CoinClip() => new SoundMix()
        .Add(new Synth { Shape = WaveShape.Sine, Frequency = 987.77f, Volume = 0.32f, Envelope = new Envelope(0.002f, 0.04f, 0.5f, 0.02f) }, 0.07f)
        .Add(new Synth { Shape = WaveShape.Sine, Frequency = 1318.5f, Volume = 0.32f, Envelope = new Envelope(0.002f, 0.06f, 0.45f, 0.15f) }, 0.25f, at: 0.07f)
        .ToClip("coin");

    private static AudioClip TickClip() => new Synth
    {
        Shape = WaveShape.Square,
        Frequency = 1800f,
        Volume = 0.16f,
        LowPass = 4000f,
        Envelope = new Envelope(0.0005f, 0.01f, 0f, 0.004f),
    }.ToClip("tick", 0.018f);

    private static AudioClip BreakClip() => new SoundMix()
        .Add(new Synth { Shape = WaveShape.Noise, NoiseSeed = 0xB4EAu, Volume = 0.42f, LowPass = 3200f, Envelope = new Envelope(0.001f, 0.05f, 0.3f, 0.08f) }, 0.16f)
        .Add(new Synth { Shape = WaveShape.Square, Frequency = 220f, EndFrequency = 90f, Volume = 0.16f, LowPass = 1200f, Envelope = new Envelope(0.002f, 0.05f, 0.3f, 0.05f) }, 0.12f)
        .ToClip("break");

    // Swells in, climbs an octave and a half, and fades before fury is half over.
    private static AudioClip FuryRiseClip() => new SoundMix()
        .Add(new Synth { Shape = WaveShape.Sawtooth, Frequency = 220f, EndFrequency = 660f, Volume = 0.14f, LowPass = 1600f, Envelope = new Envelope(0.3f, 0f, 1f, 0.35f) }, 0.9f)
        .Add(new Synth { Shape = WaveShape.Sine, Frequency = 440f, EndFrequency = 1320f, Volume = 0.1f, Envelope = new Envelope(0.3f, 0f, 1f, 0.35f) }, 0.9f)
        .ToClip("fury rise");

    private static AudioClip FuryEndClip() => new Synth
    {
        Shape = WaveShape.Triangle,
        Frequency = 660f,
        EndFrequency = 330f,
        Volume = 0.16f,
        Envelope = new Envelope(0.02f, 0.1f, 0.6f, 0.35f),
    }.ToClip("fury end", 0.5f);
}
