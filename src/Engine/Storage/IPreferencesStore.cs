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
}
