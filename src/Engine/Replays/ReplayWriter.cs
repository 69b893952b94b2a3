namespace SnipRun.Engine.Replays;

/// <summary>
/// Writes a run as it goes: the header at once, then each frame as its changes into a block that is written and
/// flushed every <see cref="FramesPerBlock"/> frames (or sooner when it grows large), each block with the state's
/// hash after its last frame, and at the end the end record. A run that stops without <see cref="Finish"/> (a crash,
/// a kill) leaves every flushed block readable. Once its buffers have grown, writing frames allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const int FramesPerBlock = 60;

    /// <summary>A block this large is written at once, whatever its frame count.</summary>
    public const int BlockBytes = 16 * 1024;

    private readonly Stream stream;
    private readonly bool leaveOpen;
    private readonly Func<uint>? stateHash;
    private readonly ByteBuffer frames = new(BlockBytes + 1024);
    private readonly ByteBuffer record = new(BlockBytes + 1024);
    private readonly ByteBuffer prefix = new(32);
    private readonly ReplayFrame previous = new();
    private int blockFirst;
    private int blockFrames;
    private bool finished;
    private bool disposed;

    /// <param name="stream">Where the file goes; written from its current position.</param>
    /// <param name="header">The application's part of the header: what it needs to set the run up again.</param>
    /// <param name="windowWidth">The window as the run begins (see <see cref="ReplayFrame.WindowWidth"/>).</param>
    /// <param name="stateHash">The state's hash, taken at the end of each block so a replay can tell where it parts.</param>
    public ReplayWriter(Stream stream, ReadOnlySpan<byte> header, int windowWidth, int windowHeight, bool focused,
        Func<uint>? stateHash = null, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        this.stateHash = stateHash;
        previous.Reset(Side(windowWidth), Side(windowHeight), focused);
        record.Write(ReplayFormat.Magic);
        record.Write((byte)ReplayFormat.Version);
        var body = new ByteBuffer(header.Length + 16);
        body.WriteVarUInt((uint)previous.WindowWidth);
        body.WriteVarUInt((uint)previous.WindowHeight);
        body.Write(focused ? (byte)1 : (byte)0);
        body.Write(header);
        AppendRecord(ReplayFormat.HeaderKind, body.Span, default);
        Flush();
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes handed to the stream so far.</summary>
    public long BytesWritten { get; private set; }

    /// <summary>Adds a frame; <see cref="ReplayFrame.Number"/> is set here, counting from 1.</summary>
    public void WriteFrame(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (finished)
            throw new InvalidOperationException("The replay is finished.");
        frame.Number = ++Frames;
        if (blockFrames == 0)
            blockFirst = frame.Number;
        ReplayFrameCodec.Encode(previous, frame, frames);
        previous.CopyFrom(frame);
        blockFrames++;
        if (blockFrames >= FramesPerBlock || frames.Length >= BlockBytes)
            WriteBlock();
    }

    /// <summary>Writes what is left, then the end record with the run's final hash and the line it printed.</summary>
    public void Finish(uint finalHash, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (finished)
            return;
        WriteBlock();
        var body = new ByteBuffer(line.Length + 16);
        body.WriteVarUInt((uint)Frames);
        body.WriteUInt32(finalHash);
        body.WriteString(line);
        AppendRecord(ReplayFormat.EndKind, body.Span, default);
        Flush();
        finished = true;
    }

    /// <summary>Writes the frames still in hand, but no end record unless <see cref="Finish"/> ran: the file reads as cut short.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        try
        {
            if (!finished)
                WriteBlock();
        }
        finally
        {
            disposed = true;
            if (!leaveOpen)
                stream.Dispose();
        }
    }

    private void WriteBlock()
    {
        if (blockFrames == 0)
            return;
        prefix.Clear();
        prefix.WriteVarUInt((uint)blockFirst);
        prefix.WriteVarUInt((uint)blockFrames);
        prefix.WriteUInt32(stateHash?.Invoke() ?? 0u);
        AppendRecord(ReplayFormat.FramesKind, prefix.Span, frames.Span);
        frames.Clear();
        blockFrames = 0;
        Flush();
    }

    private void AppendRecord(byte kind, ReadOnlySpan<byte> body, ReadOnlySpan<byte> more)
    {
        record.Write(kind);
        record.WriteVarUInt((uint)(body.Length + more.Length));
        record.Write(body);
        record.Write(more);
        record.WriteUInt32(ReplayFormat.Checksum(kind, body, more));
    }

    private void Flush()
    {
        stream.Write(record.Span);
        stream.Flush();
        BytesWritten += record.Length;
        record.Clear();
    }

    private static int Side(int size) => Math.Clamp(size, 0, ReplayFrameCodec.MaxSide);
}
