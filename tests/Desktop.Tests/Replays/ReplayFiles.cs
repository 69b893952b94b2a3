using SnipRun.Desktop.Replays;
using SnipRun.Engine.Replays;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>The regression replays beside the tests, and ways to make altered copies of a recording.</summary>
internal static class ReplayFiles
{
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Replays");

    /// <summary>Each regression replay with the options it replays with, as replays.txt lists them.</summary>
    public static IEnumerable<(string File, string[] Options)> Listed() =>
        File.ReadAllLines(Path.Combine(Folder, "replays.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(p => (p[0], p[1..]));

    /// <summary>
    /// Writes <paramref name="source"/> again with its header changed and, optionally, its frames and its line; the
    /// recorded hashes stay as they were.
    /// </summary>
    public static void Rewrite(string source, string target, Func<ReplayHeader, ReplayHeader> header, Action<ReplayFrame>? frames = null,
        Func<string, string>? line = null)
    {
        var reader = ReplayReader.Open(File.ReadAllBytes(source));
        var body = new ByteBuffer();
        header(ReplayHeader.Decode(reader.Header, reader.HeaderStart)).Encode(body);
        uint blockHash = 0;
        using (var writer = new ReplayWriter(File.Create(target), body.Span, reader.WindowWidth, reader.WindowHeight, reader.Focused, () => blockHash))
        {
            var frame = new ReplayFrame();
            reader.Rewind(frame);
            var copy = new ReplayFrame();
            copy.Reset(reader.WindowWidth, reader.WindowHeight, reader.Focused);
            while (reader.Read(frame))
            {
                blockHash = reader.BlockEndHash ?? 0;
                copy.CopyFrom(frame);
                frames?.Invoke(copy);
                writer.WriteFrame(copy);
            }
            if (reader.End is { } end)
                writer.Finish(end.Hash, line?.Invoke(end.Line) ?? end.Line);
        }
    }

    /// <summary>Where each record of a file starts, in order: the header, the blocks, the end.</summary>
    public static List<int> RecordStarts(byte[] file)
    {
        var starts = new List<int>();
        var at = ReplayFormat.PreambleLength;
        while (at < file.Length)
        {
            starts.Add(at);
            var reader = new ByteReader(file.AsSpan(at + 1), at + 1);
            var length = (int)reader.ReadVarUInt();
            at += 1 + reader.Position + length + 4;
        }
        return starts;
    }
}
