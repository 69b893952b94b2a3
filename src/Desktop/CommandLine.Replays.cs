namespace SnipRun.Desktop;

/// <summary>The files of --record and --replay are checked before anything starts.</summary>
public sealed partial record CommandLine
{
    /// <summary>A file about to be written: its folder must be there, and it must not be a folder itself.</summary>
    internal static string? NewFileProblem(string option, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a file path";
        }
        if (Directory.Exists(full))
            return $"{option}: {full} is a folder";
        var folder = Path.GetDirectoryName(full);
        return folder is null || Directory.Exists(folder) ? null : $"{option}: the folder {folder} does not exist";
    }

    internal static string? ReplayFileProblem(string path)
    {
        if (Directory.Exists(path))
            return $"--replay: {path} is a folder, not a file";
        return File.Exists(path) ? null : $"--replay: there is no file {path}";
    }
}
