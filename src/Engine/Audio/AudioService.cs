namespace SnipRun.Engine.Audio;

/// <summary>Plays clips; the desktop has a device-backed one, headless runs and tests the recorder.</summary>
public interface IAudioBackend
{
    /// <summary>Applies to every sound, playing or to come.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Starts a clip at a volume (0..1] before the master volume.</summary>
    void Play(AudioClip clip, float volume);

    void StopAll();
}

/// <summary>A play as the backend received it; <see cref="EffectiveVolume"/> includes the master volume.</summary>
public readonly record struct RecordedPlay(AudioClip Clip, float Volume, float EffectiveVolume);

/// <summary>Plays nothing and keeps what it was asked to play, for headless runs and tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordedPlay> plays = [];

    public float MasterVolume { get; private set; } = 1f;

    public IReadOnlyList<RecordedPlay> Plays => plays;

    public int StopCount { get; private set; }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Play(AudioClip clip, float volume) => plays.Add(new RecordedPlay(clip, volume, volume * MasterVolume));

    public void StopAll() => StopCount++;

    public void Clear() => plays.Clear();
}

/// <summary>The world's sound: a master volume (0 mutes) in front of a backend.</summary>
public sealed class AudioService
{
    private IAudioBackend backend = new RecordingAudioBackend();
    private float masterVolume = 1f;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend = value;
            backend.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>0..1; values outside are clamped, NaN and infinities refused.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a finite number.");
            masterVolume = Math.Clamp(value, 0f, 1f);
            backend.SetMasterVolume(masterVolume);
        }
    }

    public bool IsMuted => masterVolume <= 0f;

    /// <summary>Plays a clip at a volume clamped to 0..1; nothing reaches the backend when the result is silent.</summary>
    public bool Play(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || !float.IsFinite(volume))
            return false;
        volume = Math.Clamp(volume, 0f, 1f);
        if (volume <= 0f || IsMuted || clip.Samples.Length == 0)
            return false;
        backend.Play(clip, volume);
        return true;
    }

    public void StopAll() => backend.StopAll();
}
