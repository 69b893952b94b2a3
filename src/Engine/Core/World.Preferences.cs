using SnipRun.Engine.Storage;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    /// <summary>The player's preferences; in memory only until the host installs a file-backed store.</summary>
    public Preferences Preferences { get; set; } = new(new MemoryPreferencesStore());
}
