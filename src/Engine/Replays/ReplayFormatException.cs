namespace SnipRun.Engine.Replays;

/// <summary>A replay file that cannot be read as it stands: damaged, cut short or not a replay at all.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message, long byteOffset, int? frame = null)
        : base(Describe(message, byteOffset, frame))
    {
        ByteOffset = byteOffset;
        Frame = frame;
        Problem = message;
    }

    /// <summary>Where in the file the problem was found.</summary>
    public long ByteOffset { get; }

    /// <summary>The frame being read, when the problem lies in one.</summary>
    public int? Frame { get; }

    /// <summary>The problem alone, without where it is.</summary>
    public string Problem { get; }

    private static string Describe(string message, long byteOffset, int? frame) =>
        frame is { } f ? $"frame {f} at byte {byteOffset}: {message}" : $"byte {byteOffset}: {message}";
}
