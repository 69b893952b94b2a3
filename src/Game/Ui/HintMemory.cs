using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.Ui;

/// <summary>
/// Remembers which one-off hints this installation has shown, in the preferences under "HintShown_" + the
/// hint's name (1 once shown). A hint whose key the preferences refuse is remembered for the session only:
/// the refusal is logged once and the game goes on.
/// </summary>
public static class HintMemory
{
    public const string KeyPrefix = "HintShown_";

    public static string KeyOf(string hint) => KeyPrefix + hint;

    public static bool HasSeen(World world, string hint)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hint);
        var memory = world.GetService<SessionHints>();
        if (memory.Unstorable.Contains(hint))
            return true;
        try
        {
            return world.Preferences.GetInt(memory.Key(hint)) == 1;
        }
        catch (ArgumentException)
        {
            // Nothing can be stored under that key either, so it was never seen.
            return false;
        }
    }

    /// <summary>True the first time it is asked for <paramref name="hint"/> on this installation, and records that.</summary>
    public static bool ShowOnce(World world, string hint)
    {
        if (HasSeen(world, hint))
            return false;
        var memory = world.GetService<SessionHints>();
        try
        {
            world.Preferences.SetInt(memory.Key(hint), 1);
        }
        catch (ArgumentException ex)
        {
            memory.Unstorable.Add(hint);
            Log.Error($"The hint '{hint}' cannot be remembered between runs ({ex.Message}); it shows once this session.");
        }
        return true;
    }

    private sealed class SessionHints
    {
        public readonly HashSet<string> Unstorable = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);

        public string Key(string hint)
        {
            if (!keys.TryGetValue(hint, out var key))
                keys.Add(hint, key = KeyOf(hint));
            return key;
        }
    }
}
