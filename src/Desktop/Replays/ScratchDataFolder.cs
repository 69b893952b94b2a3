using SnipRun.Engine.Storage;
using SnipRun.Game.Sdk;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// A data folder of its own for a replay, under the system's temp folder: the recorded preferences and ads settings
/// are written into it, the replayed run saves into it, and it is deleted afterwards. The player's own data folder
/// is never read or written.
/// </summary>
internal sealed class ScratchDataFolder : IDisposable
{
    private ScratchDataFolder(string path) => Path = path;

    public string Path { get; }

    public string PreferencesPath => System.IO.Path.Combine(Path, FilePreferencesStore.DefaultFileName);

    public static ScratchDataFolder Create(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        var folder = new ScratchDataFolder(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sniprun-replay-" + Guid.NewGuid().ToString("N")));
        try
        {
            Directory.CreateDirectory(folder.Path);
            using (var store = new FilePreferencesStore(folder.PreferencesPath))
                store.Save(header.Preferences.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal));
            File.WriteAllText(System.IO.Path.Combine(folder.Path, AdsSettings.FileName), header.AdsSettings);
            return folder;
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a temporary folder is left behind.
        }
    }
}
