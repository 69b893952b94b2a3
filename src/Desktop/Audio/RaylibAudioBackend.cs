using Raylib_cs;
using SnipRun.Engine.Audio;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is uploaded once, on its first play, and gets a few
/// voices (aliases sharing its samples) so quick repeats overlap instead of restarting one another.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Number of clips uploaded to the device so far.</summary>
    public int UploadCount { get; private set; }

    /// <summary>
    /// Opens the audio device. A machine without one (a CI box, a remote session) gets the recording backend
    /// instead, and the game runs silently.
    /// </summary>
    public static IAudioBackend Create(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            logger.Write(LogLevel.Info, "audio: no sound device available, running silent");
            return new RecordingAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    public void SetMasterVolume(float volume)
    {
        if (!disposed)
            Raylib.SetMasterVolume(volume);
    }

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clip.Samples.Length == 0)
            return;
        if (!sounds.TryGetValue(clip, out var voices))
        {
            voices = Upload(clip);
            sounds.Add(clip, voices);
        }
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void StopAll()
    {
        if (disposed)
            return;
        foreach (var voices in sounds.Values)
        {
            foreach (var sound in voices.All)
                Raylib.StopSound(sound);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voices in sounds.Values)
        {
            // Aliases go first: they borrow the source sound's buffer.
            for (var i = 1; i < voices.All.Length; i++)
                Raylib.UnloadSoundAlias(voices.All[i]);
            Raylib.UnloadSound(voices.All[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private unsafe Voices Upload(AudioClip clip)
    {
        Sound source;
        // raylib copies the wave into the sound's own buffer, so pinning the samples for the call suffices.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames; one per sample in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            source = Raylib.LoadSoundFromWave(wave);
        }
        UploadCount++;
        var all = new Sound[VoicesPerClip];
        all[0] = source;
        for (var i = 1; i < all.Length; i++)
            all[i] = Raylib.LoadSoundAlias(source);
        return new Voices(all);
    }

    private sealed class Voices(Sound[] all)
    {
        private int next;

        public Sound[] All { get; } = all;

        /// <summary>A voice that is not playing, else the one started longest ago.</summary>
        public Sound Next()
        {
            for (var i = 0; i < All.Length; i++)
            {
                if (!Raylib.IsSoundPlaying(All[i]))
                    return All[i];
            }
            var sound = All[next];
            next = (next + 1) % All.Length;
            return sound;
        }
    }
}
