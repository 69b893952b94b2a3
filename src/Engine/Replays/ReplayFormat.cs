namespace SnipRun.Engine.Replays;

/// <summary>
/// The replay file's framing (see <c>docs/replays.md</c>): the magic and version, then records, each a kind byte,
/// its body's length as a varint, the body and a checksum (FNV-1a of the kind and the body, four bytes). The
/// header comes first, then blocks of frames, then the end.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;

    public const byte HeaderKind = (byte)'H';
    public const byte FramesKind = (byte)'F';
    public const byte EndKind = (byte)'E';

    /// <summary>The largest record body a reader accepts: far more than any block holds.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>What a replay file starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "SNIPRPLY"u8;

    public static int PreambleLength => Magic.Length + 1;

    public static string KindName(byte kind) => kind switch
    {
        HeaderKind => "header",
        FramesKind => "frames",
        EndKind => "end",
        _ => $"unknown (0x{kind:x2})",
    };

    /// <summary>The checksum of a record: its kind, then its body in as many pieces as it was written.</summary>
    public static uint Checksum(byte kind, ReadOnlySpan<byte> body, ReadOnlySpan<byte> more = default)
    {
        var hash = new Fnv1a();
        hash.Add(kind);
        hash.Add(body);
        hash.Add(more);
        return hash.Value;
    }
}
