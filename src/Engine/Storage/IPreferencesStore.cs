namespace SnipRun.Engine.Storage;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferencesStore
{
    /// <summary>
    /// Reads every stored entry. A store copes with its own missing or damaged data and returns
    /// what it could recover (possibly nothing); it does not throw for bad data.
    /// </summary>
    IReadOnlyDictionary<string, PreferenceValue> Load();

    /// <summary>
    /// Replaces the stored entries with <paramref name="snapshot"/>. Throws when the write fails.
    /// The snapshot may be the caller's live table: copy it if it must outlive the call.
    /// </summary>
    void Save(IReadOnlyDictionary<string, PreferenceValue> snapshot);

    /// <summary>
    /// Keeps a copy of the stored data as it was loaded, beside it and under a new name, before damaged values
    /// in it are reset. Returns where the copy is, or null when the store keeps nothing of the kind (in memory)
    /// or may not write. Throws when the copy cannot be written.
    /// </summary>
    string? KeepCopyAside();
}
