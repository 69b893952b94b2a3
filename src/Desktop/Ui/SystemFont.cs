namespace SnipRun.Desktop.Ui;

/// <summary>Finds a sans font installed on the machine: the first family, in order of preference, whose regular face is present.</summary>
internal static class SystemFont
{
    /// <summary>
    /// Regular and bold file names, best first, matched without regard to case. raylib reads .ttf, not
    /// collections. Arial's bold is arialbd.ttf on Windows and "Arial Bold.ttf" on macOS.
    /// </summary>
    public static readonly (string Regular, string[] Bold)[] Families =
    [
        ("DejaVuSans.ttf", ["DejaVuSans-Bold.ttf"]),
        ("LiberationSans-Regular.ttf", ["LiberationSans-Bold.ttf"]),
        ("NotoSans-Regular.ttf", ["NotoSans-Bold.ttf"]),
        ("FreeSans.ttf", ["FreeSansBold.ttf"]),
        ("arial.ttf", ["arialbd.ttf", "Arial Bold.ttf"]),
    ];

    /// <summary>The usual font folders of Linux, Windows and macOS; missing ones are skipped when searching.</summary>
    public static IEnumerable<string> Folders(Func<string, string?> env)
    {
        var home = env("HOME") ?? env("USERPROFILE");
        if (env("XDG_DATA_HOME") is { Length: > 0 } xdg)
            yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (env("WINDIR") is { Length: > 0 } windir)
            yield return Path.Combine(windir, "Fonts");
        if (env("LOCALAPPDATA") is { Length: > 0 } local)
            yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        yield return "/System/Library/Fonts";
        yield return "/System/Library/Fonts/Supplemental";
        yield return "/Library/Fonts";
    }

    /// <summary>The regular and (when found) bold files of the best family under <paramref name="folders"/>, or null for none.</summary>
    public static (string Regular, string? Bold)? Find(IEnumerable<string> folders)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", options))
                byName.TryAdd(Path.GetFileName(file), file);
        }
        foreach (var (regular, bolds) in Families)
        {
            if (!byName.TryGetValue(regular, out var path))
                continue;
            string? boldPath = null;
            foreach (var bold in bolds)
            {
                if (byName.TryGetValue(bold, out boldPath))
                    break;
            }
            return (path, boldPath);
        }
        return null;
    }
}
