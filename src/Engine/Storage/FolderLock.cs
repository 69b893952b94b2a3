using Microsoft.Win32.SafeHandles;

namespace SnipRun.Engine.Storage;

/// <summary>
/// An advisory lock on a data folder, so two copies of the game never write the same files. It is a lock held
/// on an open file, not the file's existence: a copy that is killed releases it with its process, and the
/// file it leaves behind blocks nobody.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly SafeFileHandle handle;

    private FolderLock(string path, SafeFileHandle handle)
    {
        Path = path;
        this.handle = handle;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder and the lock file if needed. Null when
    /// another copy holds it. Throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the lock file cannot be made at all.
    /// </summary>
    public static FolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        return RegularFile.TryOpenLocked(path) is { } handle ? new FolderLock(path, handle) : null;
    }

    /// <summary>Releases the lock. The file stays: deleting it could race with the next copy taking it.</summary>
    public void Dispose() => handle.Dispose();
}
