using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.Content;

/// <summary>
/// The levels read from a set of level files, in file-name order, with the problems of the files that were
/// refused. A refused file contributes nothing; the other files still load.
/// </summary>
public sealed class LevelPack
{
    /// <summary>Prefix of the level files embedded in the game's assembly.</summary>
    public const string ResourcePrefix = "SnipRun.Game.Content.Levels.";

    /// <summary>The <see cref="LevelFileError.Path"/> of a problem with the folder itself rather than a file in it.</summary>
    public const string FolderPath = "";

    private LevelPack(List<ChapterDesc> chapters, List<LevelFileError> errors, uint contentHash = 0)
    {
        Chapters = chapters;
        Errors = errors;
        ContentHash = contentHash;
    }

    /// <summary>
    /// A hash of every file read, its name and its bytes, in reading order: two packs with the same hash were read
    /// from the same files, so a recorded run can tell whether it is replayed on the levels it was played on.
    /// </summary>
    public uint ContentHash { get; }

    public IReadOnlyList<ChapterDesc> Chapters { get; }

    public IReadOnlyList<LevelFileError> Errors { get; }

    public int LevelCount => Chapters.Sum(c => c.Levels.Count);

    /// <summary>The pack built into the game.</summary>
    public static LevelPack LoadEmbedded()
    {
        var assembly = typeof(LevelPack).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        var files = new List<(string, Func<byte[]>)>();
        foreach (var name in names)
        {
            files.Add((name[ResourcePrefix.Length..], () =>
            {
                using var stream = assembly.GetManifestResourceStream(name)!;
                return ReadLimited(stream);
            }
            ));
        }
        return Load(files, []);
    }

    /// <summary>Every <c>*.json</c> file directly inside <paramref name="dir"/>, in ordinal name order.</summary>
    public static LevelPack LoadFolder(string dir)
    {
        var errors = new List<LevelFileError>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(dir, "*.json", SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add(new LevelFileError(dir, FolderPath, "could not be read " + FolderProblem(dir, ex)));
            return new LevelPack([], errors);
        }
        Array.Sort(paths, StringComparer.Ordinal);
        if (paths.Length == 0)
            errors.Add(new LevelFileError(dir, FolderPath, "holds no .json files"));
        if (paths.Length > LevelFormat.MaxFiles)
        {
            errors.Add(new LevelFileError(dir, FolderPath, $"holds {paths.Length} files; only the first {LevelFormat.MaxFiles} are read"));
            paths = paths[..LevelFormat.MaxFiles];
        }
        var files = paths.Select(p => (Path.GetFileName(p), (Func<byte[]>)(() =>
        {
            using var stream = Engine.Storage.RegularFile.OpenRead(p);
            return ReadLimited(stream);
        })));
        return Load(files, errors);
    }

    /// <summary>Reads files given as name and text; what the two loaders share, open to tools and tests.</summary>
    public static LevelPack FromTexts(IEnumerable<(string Name, string Text)> files) =>
        Load(files.Select(f => (f.Name, (Func<byte[]>)(() => System.Text.Encoding.UTF8.GetBytes(f.Text)))), []);

    /// <summary>Logs one error per problem, naming the file, the JSON path and the reason.</summary>
    public void ReportErrors()
    {
        foreach (var error in Errors)
            Log.Error(error.Path == FolderPath ? $"Level folder {error.File}: {error.Reason}" : "Level file " + error);
    }

    /// <summary>Why a folder gave no listing, in words rather than the runtime's path text.</summary>
    private static string FolderProblem(string dir, Exception ex) => ex switch
    {
        DirectoryNotFoundException when File.Exists(dir) => "(it is a file, not a folder)",
        DirectoryNotFoundException => "(no such folder)",
        UnauthorizedAccessException => "(permission denied)",
        _ => "(" + ex.Message + ")",
    };

    private static LevelPack Load(IEnumerable<(string Name, Func<byte[]> Read)> files, List<LevelFileError> errors)
    {
        var chapters = new List<ChapterDesc>();
        var hash = new Engine.Replays.Fnv1a();
        foreach (var (name, read) in files)
        {
            byte[] bytes;
            try
            {
                bytes = read();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                errors.Add(new LevelFileError(name, "$", "could not be read: " + ex.Message));
                continue;
            }
            hash.Add(name);
            hash.Add(bytes.Length);
            hash.Add(bytes);
            var (found, problems) = LevelFileReader.Read(name, bytes);
            chapters.AddRange(found);
            errors.AddRange(problems);
        }
        return new LevelPack(chapters, errors, hash.Value);
    }

    private static byte[] ReadLimited(Stream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > LevelFormat.MaxFileBytes)
                throw new InvalidDataException($"the file is larger than {LevelFormat.MaxFileBytes / 1024} KiB");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
