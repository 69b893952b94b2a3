using System.Globalization;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Storage;

/// <summary>
/// Preferences in a readable JSON file:
/// <c>{"version":1,"ints":{…},"floats":{…},"strings":{…}}</c>; other top-level members are kept as they are.
/// Writes are atomic (a temporary file of its own, flushed to disk, then renamed over the old one), so a crash
/// leaves either the old or the new file. A damaged file is renamed aside, never deleted. The store holds
/// the folder's <see cref="FolderLock"/> from its first load until it is disposed; when another copy of the
/// game holds it, this store reads the file but never writes anything in the folder.
/// </summary>
public sealed partial class FilePreferencesStore : IPreferencesStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    public const int FormatVersion = 1;

    /// <summary>Larger files are refused as damaged: ours take a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string TempSuffix = ".tmp";

    private List<KeyValuePair<string, string>> unknown = [];
    private byte[]? loaded;
    private FolderLock? folderLock;
    private bool folderChecked;
    private bool disposed;

    public FilePreferencesStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        FolderPath = Path.GetDirectoryName(FilePath)!;
    }

    public string FilePath { get; }

    public string FolderPath { get; }

    /// <summary>True when another copy of the game holds the folder: this store reads, and saves nothing.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Test seam: runs with the temporary file's path once it is on disk, before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        TakeFolder();
        // Leftover temporary files mean writes died before their rename: the real file is still the good one.
        // Only the folder's holder may clear them; another copy's could be in the middle of a save.
        if (!IsReadOnly)
            DeleteTemporaries();
        unknown = [];
        loaded = null;

        byte[]? bytes;
        try
        {
            bytes = ReadLimited(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Empty();
        }
        catch (NotARegularFileException ex)
        {
            return MoveAside($"it is {ex.Kind}, not a regular file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return MoveAside($"it could not be read: {ex.Message}");
        }

        if (bytes is null)
            return MoveAside($"it is larger than {MaxFileBytes / (1024 * 1024)} MiB");
        if (!TryParse(bytes, out var entries, out var members, out string? problem))
            return MoveAside(problem);
        unknown = members;
        loaded = bytes;
        return entries;
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ObjectDisposedException.ThrowIf(disposed, this);
        TakeFolder();
        if (IsReadOnly)
            return;
        byte[] bytes = Serialize(snapshot, unknown);
        // A name of its own: a fixed one would let two writers truncate and rename each other's halves.
        string temp = FilePath + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            Directory.CreateDirectory(FolderPath);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            throw new IOException($"Could not write '{FilePath}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Writes the file as it was last loaded to a new name beside it and returns that name; null when there
    /// is nothing to keep or the folder is another copy's.
    /// </summary>
    public string? KeepCopyAside()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsReadOnly || loaded is null)
            return null;
        string target = AsideName();
        using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(loaded);
            stream.Flush(flushToDisk: true);
        }
        return target;
    }

    /// <summary>Lets go of the folder's lock. The store cannot be used afterwards.</summary>
    public void Dispose()
    {
        disposed = true;
        folderLock?.Dispose();
        folderLock = null;
    }

    private void TakeFolder()
    {
        if (folderChecked)
            return;
        folderChecked = true;
        try
        {
            folderLock = FolderLock.TryAcquire(FolderPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No lock file can be made here, so no copy can save here either: saving fails and says so.
            return;
        }
        if (folderLock is not null)
            return;
        IsReadOnly = true;
        Log.Info($"Another copy of the game holds the data folder '{FolderPath}'; this copy plays without saving its preferences.");
    }

    /// <summary>The file's bytes; null when it holds more than <see cref="MaxFileBytes"/>.</summary>
    private static byte[]? ReadLimited(string path)
    {
        using var stream = RegularFile.OpenRead(path);
        if (stream.Length > MaxFileBytes)
            return null;
        // The length is only a hint (a file may grow while we read): the read itself stops past the limit.
        var buffer = new byte[Math.Max(stream.Length, 0) + 1];
        int total = 0;
        int n;
        while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            if (total > MaxFileBytes)
                return null;
            if (total == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxFileBytes + 1L));
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    private Dictionary<string, PreferenceValue> MoveAside(string problem)
    {
        if (IsReadOnly)
        {
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); it belongs to the copy of the game that holds the folder, so it is left alone, and this copy starts from defaults.");
            return Empty();
        }
        string target = AsideName();
        try
        {
            File.Move(FilePath, target, overwrite: false);
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); kept it as '{target}' and started from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside to '{target}' ({ex.Message}); started from defaults.");
        }
        return Empty();
    }

    private string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 2; Path.Exists(target); n++)
            target = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    private void DeleteTemporaries()
    {
        TryDelete(FilePath + TempSuffix); // the fixed name earlier versions used
        string pattern = Path.GetFileName(FilePath) + ".*" + TempSuffix;
        try
        {
            foreach (string stale in Directory.EnumerateFiles(FolderPath, pattern))
                TryDelete(stale);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: saves never reuse its name.
        }
    }
}
