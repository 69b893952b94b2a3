using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Storage;

/// <summary>
/// The player's preferences: integers, floats and texts by key, kept in memory and written to a store
/// when dirty. Reading a key that holds another type gives the default, as if the key were absent.
/// </summary>
public sealed class Preferences
{
    /// <summary>Longest accepted key, in UTF-16 characters.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Longest accepted text value, in UTF-16 characters (64 Ki).</summary>
    public const int MaxStringLength = 64 * 1024;

    /// <summary>
    /// After a failed write, end-of-frame flushes wait this many calls before trying again,
    /// so a broken disk is not hit every frame. An explicit <see cref="Save"/> always tries.
    /// </summary>
    internal const int FlushRetryInterval = 60;

    private readonly Dictionary<string, PreferenceValue> entries;
    private readonly IPreferencesStore store;
    private bool saveFailing;
    private int flushCooldown;
    private bool keptAside;
    private string? asideNote;

    public Preferences(IPreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        IReadOnlyDictionary<string, PreferenceValue> loaded;
        try
        {
            loaded = store.Load();
        }
        catch (Exception ex)
        {
            // Stores handle their own bad data; anything escaping still must not stop the game.
            Log.Error($"Preferences could not be loaded ({ex.Message}); starting from defaults.");
            return;
        }
        foreach (var (key, value) in loaded)
            entries[key] = value;
    }

    /// <summary>The preferences of the current world.</summary>
    public static Preferences Current => World.Current.Preferences;

    /// <summary>True when values changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => entries.Count;

    /// <summary>A copy of every entry as it stands, in no particular order (a recording keeps them to start a replay from).</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(entries, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfBadKey(key);
        return entries.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfBadKey(key);
        return entries.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfBadKey(key);
        return entries.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.StringValue! : defaultValue;
    }

    /// <summary>
    /// Reads an integer that is never negative when sound: a counter, a balance, a best score. A negative value
    /// or one of another type is damaged data (<see cref="ResetDamaged"/>) and gives the default.
    /// </summary>
    public int GetNonNegativeInt(string key, int defaultValue = 0)
    {
        ThrowIfBadKey(key);
        if (!entries.TryGetValue(key, out var v))
            return defaultValue;
        if (v.Type != PreferenceType.Int)
            ResetDamaged(key, $"it holds {Describe(v.Type)}, {Quote(v)}, not an integer");
        else if (v.IntValue < 0)
            ResetDamaged(key, $"it is {v}, and it is never negative");
        else
            return v.IntValue;
        return defaultValue;
    }

    /// <summary>
    /// The value under <paramref name="key"/> is damaged: the store keeps a copy of its data aside (once a
    /// session, before anything is lost), one error names the key and says where the copy is, and the key is
    /// removed so that it starts from its default.
    /// </summary>
    public void ResetDamaged(string key, string problem)
    {
        ThrowIfBadKey(key);
        ArgumentException.ThrowIfNullOrEmpty(problem);
        Log.Error($"Preference '{key}' is damaged ({problem}); {KeepAside()}'{key}' starts from its default.");
        if (entries.Remove(key))
            IsDirty = true;
    }

    public void SetInt(string key, int value)
    {
        ThrowIfBadKey(key);
        Put(key, PreferenceValue.Of(value));
    }

    public void SetFloat(string key, float value)
    {
        ThrowIfBadKey(key);
        if (PreferenceRules.FloatProblem(key, value) is { } problem)
            throw new ArgumentException(problem, nameof(value));
        Put(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ThrowIfBadKey(key);
        if (PreferenceRules.TextProblem(key, value) is { } problem)
            throw new ArgumentException(problem, nameof(value));
        Put(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ThrowIfBadKey(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfBadKey(key);
        if (entries.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0)
            return;
        entries.Clear();
        IsDirty = true;
    }

    /// <summary>Writes now if anything changed. Failures are logged, never thrown; values stay in memory.</summary>
    public void Save()
    {
        if (IsDirty)
            Write();
    }

    /// <summary>The exit hook: a last save of what changed, then the store lets go of its file and folder.</summary>
    public void Close()
    {
        Save();
        (store as IDisposable)?.Dispose();
    }

    /// <summary>
    /// The world's end-of-frame hook: writes if dirty. While the store keeps failing,
    /// retries are spaced out by <see cref="FlushRetryInterval"/> calls.
    /// </summary>
    public void FlushIfDirty()
    {
        if (!IsDirty)
            return;
        if (flushCooldown > 0)
        {
            flushCooldown--;
            return;
        }
        Write();
    }

    private void Put(string key, PreferenceValue value)
    {
        // Setting the same value again (a slider held still) must not cause a write.
        if (entries.TryGetValue(key, out var old) && old == value)
            return;
        entries[key] = value;
        IsDirty = true;
    }

    private void Write()
    {
        try
        {
            store.Save(entries);
        }
        catch (Exception ex)
        {
            flushCooldown = FlushRetryInterval;
            // One error per failing streak: a read-only disk must not flood the log every frame.
            if (!saveFailing)
                Log.Error($"Preferences could not be saved ({ex.Message}); values are kept in memory and saving will be retried.");
            saveFailing = true;
            return;
        }
        IsDirty = false;
        flushCooldown = 0;
        if (saveFailing)
            Log.Info("Preferences saved again after earlier failures.");
        saveFailing = false;
    }

    private string KeepAside()
    {
        if (!keptAside)
        {
            keptAside = true;
            try
            {
                asideNote = store.KeepCopyAside() is { } copy ? $"the preferences as loaded are kept in '{copy}', and " : "";
            }
            catch (Exception ex)
            {
                asideNote = $"the preferences could not be kept aside ({ex.Message}), and ";
            }
        }
        return asideNote!;
    }

    private static string Describe(PreferenceType type) => type switch
    {
        PreferenceType.Float => "a float",
        PreferenceType.String => "a text",
        _ => "an integer",
    };

    // A text may be long; the message only needs to show which one it was.
    private static string Quote(PreferenceValue value) => value.Type != PreferenceType.String
        ? value.ToString()
        : value.StringValue!.Length <= 40 ? "\"" + value.StringValue + "\"" : "\"" + value.StringValue[..40] + "…\"";

    private static void ThrowIfBadKey(string key)
    {
        if (PreferenceRules.KeyProblem(key) is { } problem)
            throw new ArgumentException(problem, nameof(key));
    }
}
