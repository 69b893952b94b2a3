namespace SnipRun.Engine.Storage;

/// <summary>Keeps preferences in memory only: the default for a fresh world, and handy in tests.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private Dictionary<string, PreferenceValue> stored;

    public MemoryPreferencesStore()
        : this(new Dictionary<string, PreferenceValue>())
    {
    }

    public MemoryPreferencesStore(IReadOnlyDictionary<string, PreferenceValue> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        stored = new Dictionary<string, PreferenceValue>(initial, StringComparer.Ordinal);
    }

    /// <summary>What the last successful save wrote (or the initial entries).</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Stored => stored;

    /// <summary>Number of successful saves.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Number of save attempts, failed ones included.</summary>
    public int SaveAttempts { get; private set; }

    /// <summary>When true, saves throw an <see cref="IOException"/> as a full or read-only disk would.</summary>
    public bool FailSaves { get; set; }

    /// <summary>Number of times damaged values asked for a copy to be kept.</summary>
    public int KeepAsideRequests { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load() =>
        new Dictionary<string, PreferenceValue>(stored, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, PreferenceValue> snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        SaveAttempts++;
        if (FailSaves)
            throw new IOException("Simulated save failure.");
        stored = new Dictionary<string, PreferenceValue>(snapshot, StringComparer.Ordinal);
        SaveCount++;
    }

    /// <summary>Memory has no file to keep: the request is counted, and nothing is copied.</summary>
    public string? KeepCopyAside()
    {
        KeepAsideRequests++;
        return null;
    }
}
