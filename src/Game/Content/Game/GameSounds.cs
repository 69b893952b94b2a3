using SnipRun.Engine.Audio;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Content.Game;

/// <summary>The run's short sounds, synthesised once: a snip, a chew, a jam and a win chime.</summary>
public sealed class GameSounds
{
    public GameSounds()
    {
        Snip = new Synth { Shape = WaveShape.Square, Frequency = 1400f, EndFrequency = 700f, Volume = 0.35f, Envelope = Envelope.Pluck }
            .ToClip("snip", 0.09f);
        Chew = new Synth { Shape = WaveShape.Noise, Volume = 0.25f, Envelope = Envelope.Pluck }.ToClip("chew", 0.06f);
        Jam = new Synth { Shape = WaveShape.Sawtooth, Frequency = 110f, EndFrequency = 70f, Volume = 0.4f, Envelope = new Envelope(0.005f, 0.2f, 0.4f, 0.1f) }
            .ToClip("jam", 0.35f);
        Win = new Synth { Shape = WaveShape.Triangle, Frequency = 523f, EndFrequency = 1046f, Volume = 0.4f, Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.2f) }
            .ToClip("win", 0.5f);
    }

    public AudioClip Snip { get; }
    public AudioClip Chew { get; }
    public AudioClip Jam { get; }
    public AudioClip Win { get; }

    public void Play(World world, AudioClip clip, float volume = 1f) => world.Audio.Play(clip, volume);
}
