using SnipRun.Engine.Audio;
using SnipRun.Game.Content.Game;

namespace SnipRun.Game.Content.Workshop;

/// <summary>The workshop's short sounds: a pop when a roll is picked up, the run's snip for the blade, a coin chime.</summary>
public sealed class WorkshopSounds(GameSounds game)
{
    public AudioClip Pick { get; } = new Synth
    {
        Shape = WaveShape.Sine,
        Frequency = 420f,
        EndFrequency = 760f,
        Volume = 0.35f,
        Envelope = Envelope.Pluck,
    }.ToClip("pick", 0.12f);

    public AudioClip Chop { get; } = game.Snip;

    public AudioClip Coin { get; } = new Synth
    {
        Shape = WaveShape.Triangle,
        Frequency = 988f,
        EndFrequency = 1319f,
        Volume = 0.35f,
        Envelope = new Envelope(0.005f, 0.08f, 0.5f, 0.15f),
    }.ToClip("coin", 0.28f);
}
