namespace SnipRun.Engine.Storage;

/// <summary>
/// A path that names a named pipe, a device, a socket or a folder where the game expects a file of its own.
/// An <see cref="IOException"/>, so callers that cope with unreadable files cope with these too.
/// </summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, string kind)
        : base($"'{path}' is {kind}, not a regular file")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }

    /// <summary>What the path is instead, in words: "a named pipe", "a character device", …</summary>
    public string Kind { get; }
}
