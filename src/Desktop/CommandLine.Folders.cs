using SnipRun.Engine.Storage;

namespace SnipRun.Desktop;

/// <summary>Folders named on the command line are checked before anything starts, so a typo is a usage error.</summary>
public sealed partial record CommandLine
{
    /// <summary>The screenshot is taken only after the window has run: a folder that is not there is refused first.</summary>
    internal static string? ScreenshotFolderProblem(string path)
    {
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{path}' is not a file path";
        }
        return folder is null || Directory.Exists(folder) ? null : $"--screenshot: the folder {folder} does not exist";
    }

    /// <summary>A levels folder that is missing or cannot be listed would only fall back to the built-in pack.</summary>
    internal static string? LevelsFolderProblem(string dir)
    {
        if (File.Exists(dir))
            return $"--levels: {dir} is a file, not a folder";
        if (!Directory.Exists(dir))
            return $"--levels: the folder {dir} does not exist";
        try
        {
            using var listing = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            listing.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--levels: the folder {dir} cannot be read ({(ex is UnauthorizedAccessException ? "permission denied" : ex.Message)})";
        }
    }

    /// <summary>
    /// The data folder, created if missing. One named with --data-dir that cannot be made is bad usage; the
    /// default one failing is a failure that points at --data-dir.
    /// </summary>
    internal string ResolveDataFolder()
    {
        try
        {
            return DataFolder.Resolve(DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the runtime knows the default folder's path; its text names it.
            if (DataDir is null)
                throw new IOException($"cannot create the data folder ({ex.Message}); name another with --data-dir", ex);
            var dir = Path.GetFullPath(DataDir);
            throw new UsageException($"--data-dir: cannot create the folder {dir}{Reason(dir, ex)}");
        }

        static string Reason(string dir, Exception ex)
        {
            if (ex is UnauthorizedAccessException)
                return " (permission denied)";
            // The usual cause: the folder or one above it is a file.
            for (string? up = dir; up is not null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                    return $" ({up} is a file)";
            }
            return "";
        }
    }
}
