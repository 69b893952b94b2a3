namespace SnipRun.Engine.Storage;

/// <summary>Finds (and creates) the folder where the game keeps the player's data.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sniprun";

    /// <summary>
    /// <paramref name="overrideDir"/> when given; otherwise <c>$XDG_DATA_HOME/sniprun</c>, then
    /// <c>~/.local/share/sniprun</c> on Linux, or the local application data folder elsewhere.
    /// The folder is created if missing.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(string? overrideDir, Func<string, string?> getEnvironment, bool isLinux)
    {
        string folder = Choose(overrideDir, getEnvironment, isLinux);
        Directory.CreateDirectory(folder);
        return folder;
    }

    internal static string Choose(string? overrideDir, Func<string, string?> getEnvironment, bool isLinux)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        if (isLinux)
        {
            // Relative XDG paths are invalid and must be ignored.
            string? xdg = getEnvironment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolderName);
            string home = getEnvironment("HOME") is { Length: > 0 } h
                ? h
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }
}
