using Microsoft.Win32.SafeHandles;

namespace SnipRun.Engine.Storage;

/// <summary>
/// Opens the game's own data files, and only if they are regular files. A named pipe, a device or a socket
/// placed where a level, preferences or analytics file belongs is refused with a
/// <see cref="NotARegularFileException"/>: opening a pipe would wait for a writer forever, and a device such
/// as <c>/dev/zero</c> never ends. On Linux the type is checked before opening and the open itself cannot
/// block, so a file swapped for a pipe in between is refused too.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// Opens an existing regular file for reading. A missing file throws <see cref="FileNotFoundException"/>
    /// or <see cref="DirectoryNotFoundException"/>, as <see cref="File.OpenRead"/> does.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
            return new FileStream(Linux.Open(path, Linux.ReadOnly, mayCreate: false), FileAccess.Read, 4096);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>
    /// Opens a regular file for appending, creating it when missing. Every write lands at the end of the file,
    /// even when another process appends to it as well.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
            return new FileStream(Linux.Open(path, Linux.WriteOnly | Linux.Append | Linux.Create, mayCreate: true), FileAccess.Write, 4096);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Opens (creating it when missing) a regular file and takes an exclusive advisory lock on it without
    /// waiting. Null when another process holds the lock. The lock goes with the handle, so a process that dies
    /// releases it.
    /// </summary>
    internal static SafeFileHandle? TryOpenLocked(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var handle = Linux.Open(path, Linux.ReadWrite | Linux.Create, mayCreate: true);
            if (Linux.TryLock(handle, path))
                return handle;
            handle.Dispose();
            return null;
        }
        try
        {
            // Elsewhere the runtime's own sharing check is the lock: a mandatory one on Windows.
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return null;
        }
    }

    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows()
            ? (ex.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
            : ex.HResult == 35; // EWOULDBLOCK on the BSDs and macOS
}
