namespace SnipRun.Engine.Haptics;

public enum HapticImpulse
{
    Light,
    Medium,
    Failure,
}

/// <summary>Plays a short vibration on a device that has one.</summary>
public interface IHapticsBackend
{
    void Play(HapticImpulse impulse);
}

/// <summary>Vibrates nothing and keeps what it was asked for; the default everywhere without a rumble device.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    private readonly List<HapticImpulse> recorded = [];

    public IReadOnlyList<HapticImpulse> Recorded => recorded;

    public void Play(HapticImpulse impulse) => recorded.Add(impulse);

    public void Clear() => recorded.Clear();
}

/// <summary>The world's haptic feedback, behind a global switch the settings screen controls.</summary>
public sealed class HapticsService
{
    private IHapticsBackend backend = new RecordingHapticsBackend();

    public bool Enabled { get; set; } = true;

    public IHapticsBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Light() => Play(HapticImpulse.Light);

    public void Medium() => Play(HapticImpulse.Medium);

    public void Failure() => Play(HapticImpulse.Failure);

    public void Play(HapticImpulse impulse)
    {
        if (Enabled)
            backend.Play(impulse);
    }
}
