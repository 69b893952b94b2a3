namespace SnipRun.Engine.Replays;

/// <summary>
/// Reads a replay file held in memory. <see cref="Open"/> checks the whole file's framing and checksums at once, so
/// damage anywhere is known before anything is replayed; the frames are then decoded one by one with
/// <see cref="Read"/>. A file cut short (no end record) reads up to its last whole block of frames.
/// </summary>
public sealed partial class ReplayReader
{
    private readonly byte[] file;
    private readonly List<Block> blocks;
    private int blockIndex;
    private int inBlock;
    private int blockPosition;

    private ReplayReader(byte[] file, int headerStart, int headerLength, int windowWidth, int windowHeight, bool focused,
        List<Block> blocks, ReplayEnd? end, ReplayFormatException? damage, ReplayFormatException? cutShort)
    {
        this.file = file;
        this.blocks = blocks;
        HeaderStart = headerStart;
        HeaderLength = headerLength;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Focused = focused;
        End = end;
        Damage = damage;
        CutShort = cutShort;
        WholeFrames = blocks.Count == 0 ? 0 : blocks[^1].First + blocks[^1].Count - 1;
    }

    /// <summary>The application's part of the header.</summary>
    public ReadOnlySpan<byte> Header => file.AsSpan(HeaderStart, HeaderLength);

    /// <summary>Where <see cref="Header"/> starts in the file, for messages.</summary>
    public int HeaderStart { get; }

    public int HeaderLength { get; }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public bool Focused { get; }

    /// <summary>The end record; null when the file was cut short or is damaged.</summary>
    public ReplayEnd? End { get; }

    /// <summary>Why the file cannot be trusted past its header (a bad checksum, a record out of place), if it cannot.</summary>
    public ReplayFormatException? Damage { get; }

    /// <summary>Set when the end record is missing: the frames stop early, at <see cref="WholeFrames"/>.</summary>
    public ReplayFormatException? CutShort { get; }

    /// <summary>Frames in whole, checked blocks: the most <see cref="Read"/> gives.</summary>
    public int WholeFrames { get; }

    public int FileLength => file.Length;

    /// <summary>The state's hash the recording took after the frame <see cref="Read"/> gave last, when its block ended there.</summary>
    public uint? BlockEndHash { get; private set; }

    /// <summary>Starts a reading of the frames, into <paramref name="frame"/>: the frame before the first.</summary>
    public void Rewind(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Reset(WindowWidth, WindowHeight, Focused);
        blockIndex = 0;
        inBlock = 0;
        BlockEndHash = null;
        blockPosition = blocks.Count > 0 ? blocks[0].FramesStart : 0;
    }

    /// <summary>
    /// Decodes the next frame into <paramref name="frame"/>, which must hold the one before (start with
    /// <see cref="Rewind"/>). False once the whole frames are used up; a frame that does not decode throws
    /// <see cref="ReplayFormatException"/> naming it.
    /// </summary>
    public bool Read(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Damage is not null)
            throw Damage;
        while (blockIndex < blocks.Count && inBlock == blocks[blockIndex].Count)
        {
            var done = blocks[blockIndex];
            if (blockPosition != done.End)
                throw new ReplayFormatException($"the block of frames {done.First} to {done.First + done.Count - 1} holds more than its frames", blockPosition, done.First + done.Count - 1);
            blockIndex++;
            inBlock = 0;
            if (blockIndex < blocks.Count)
                blockPosition = blocks[blockIndex].FramesStart;
        }
        BlockEndHash = null;
        if (blockIndex >= blocks.Count)
            return false;
        var block = blocks[blockIndex];
        var number = block.First + inBlock;
        var reader = new ByteReader(file.AsSpan(blockPosition, block.End - blockPosition), blockPosition) { Frame = number };
        ReplayFrameCodec.Decode(ref reader, frame);
        frame.Number = number;
        blockPosition += reader.Position;
        inBlock++;
        BlockEndHash = inBlock == block.Count ? block.Hash : null;
        return true;
    }

    private readonly record struct Block(int First, int Count, uint Hash, int FramesStart, int End);
}

/// <summary>What the end record says: the frames the run had, its final state's hash and the line it printed.</summary>
public sealed record ReplayEnd(int Frames, uint Hash, string Line);
