/*
 * Validates a replay held in memory in one forward pass and builds the reader that later decodes
 * its frames. Open checks the preamble and header, throwing on a bad one since nothing can be read
 * without it, then walks the remaining records through ReadRecord, which checks framing and
 * checksum before any body is parsed. Frame blocks are only indexed by byte offset here; their
 * contents are decoded later by Read. The walk stops at the first problem, sorted into damage or a
 * cut-off file, and keeps the blocks accepted before it.
 */
namespace SnipRun.Engine.Replays;

public sealed partial class ReplayReader
{
    /// <summary>
    /// Checks a whole file: its magic, its version, its header, then every record's framing and checksum. A file
    /// whose header cannot be read throws <see cref="ReplayFormatException"/>; damage or a missing end further on is
    /// kept in <see cref="Damage"/> and <see cref="CutShort"/>.
    /// </summary>
    public static ReplayReader Open(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var magic = ReplayFormat.Magic;
        if (file.Length < magic.Length || !file.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayFormatException("this is not a SnipRun replay (it does not start with " + System.Text.Encoding.ASCII.GetString(magic) + ")", 0);
        if (file.Length < ReplayFormat.PreambleLength)
            throw new ReplayFormatException("the file is cut short before its version", file.Length);
        var version = file[magic.Length];
        if (version != ReplayFormat.Version)
            throw new ReplayFormatException($"this replay has format version {version}; this game reads version {ReplayFormat.Version}", magic.Length);

        var position = ReplayFormat.PreambleLength;
        // No frame number is passed because none exists yet. Truncation gets a header-specific
        // message; other problems are thrown as ReadRecord built them.
        if (ReadRecord(file, ref position, null, out var kind, out var bodyStart, out var bodyLength) is { } headerProblem)
            throw headerProblem.Truncated ? new ReplayFormatException("the file is cut short inside its header", headerProblem.At) : headerProblem.Error;
        if (kind != ReplayFormat.HeaderKind)
            throw new ReplayFormatException($"the first record is a {ReplayFormat.KindName(kind)} record, not the header", ReplayFormat.PreambleLength);
        var header = new ByteReader(file.AsSpan(bodyStart, bodyLength), bodyStart);
        var width = header.ReadCount(ReplayFrameCodec.MaxSide, "the window width");
        var height = header.ReadCount(ReplayFrameCodec.MaxSide, "the window height");
        // Taken before the read so that the error points at the flag byte, not past it.
        var focusAt = header.FileOffset;
        var focused = header.ReadByte();
        if (focused > 1)
            throw new ReplayFormatException("the focus flag is neither 0 nor 1", focusAt);
        // Whatever follows the three fields belongs to the application and is not interpreted. If
        // they take 5 bytes of a 40-byte body, 35 are left for it.
        var appStart = bodyStart + header.Position;
        var appLength = bodyLength - header.Position;

        var blocks = new List<Block>();
        ReplayEnd? end = null;
        ReplayFormatException? damage = null;
        ReplayFormatException? cutShort = null;
        // The frame number the next block must start with, so next - 1 is the count of frames
        // accepted so far.
        var next = 1;
        while (damage is null && cutShort is null)
        {
            var recordStart = position;
            if (position == file.Length)
            {
                // Ending exactly between records is complete only if the end record was seen;
                // otherwise the last blocks may be absent though everything present checks out.
                if (end is null)
                    cutShort = Cut(next - 1, position, file.Length);
                break;
            }
            if (end is not null)
            {
                damage = new ReplayFormatException("there is data after the end record", position);
                break;
            }
            if (ReadRecord(file, ref position, next, out kind, out bodyStart, out bodyLength) is { } problem)
            {
                // Cut takes the record's start, so the leftover bytes it counts include the
                // partial record's kind and length.
                if (problem.Truncated)
                    cutShort = Cut(next - 1, recordStart, file.Length);
                else
                    damage = problem.Error;
                break;
            }
            var body = new ByteReader(file.AsSpan(bodyStart, bodyLength), bodyStart);
            try
            {
                switch (kind)
                {
                    case ReplayFormat.FramesKind:
                        var firstAt = body.FileOffset;
                        var first = body.ReadCount(int.MaxValue, "a block's first frame");
                        // Blocks must be contiguous from frame 1: after one holding frames 1 to
                        // 60, only a block starting at 61 is accepted.
                        if (first != next)
                            throw new ReplayFormatException($"a block starts at frame {first} where frame {next} comes next", firstAt);
                        // This limit keeps first + count within int when next is advanced below.
                        var count = body.ReadCount(int.MaxValue - first, "a block's frame count");
                        if (count == 0)
                            throw new ReplayFormatException("a block holds no frames", firstAt, first);
                        var hash = body.ReadUInt32();
                        // Stores absolute file offsets, from after the block's own fields to the
                        // body's end, because Read slices the file with them directly.
                        blocks.Add(new Block(first, count, hash, bodyStart + body.Position, bodyStart + bodyLength));
                        next = first + count;
                        break;
                    case ReplayFormat.EndKind:
                        var framesAt = body.FileOffset;
                        var frames = body.ReadCount(int.MaxValue, "the frame count");
                        // With blocks 1 to 60 and 61 to 90, next is 91 and the end record must say
                        // 90.
                        if (frames != next - 1)
                            throw new ReplayFormatException($"the end record counts {frames} frames; the blocks hold {next - 1}", framesAt);
                        var finalHash = body.ReadUInt32();
                        var line = body.ReadString(64 * 1024, "the run's line");
                        if (!body.AtEnd)
                            throw new ReplayFormatException("the end record is longer than its fields", body.FileOffset);
                        end = new ReplayEnd(frames, finalHash, line);
                        break;
                    // A second header record lands here too, since a header is accepted only as
                    // the first record.
                    default:
                        throw new ReplayFormatException($"a record of {ReplayFormat.KindName(kind)} kind", recordStart, next);
                }
            }
            catch (ReplayFormatException ex)
            {
                // Setting this ends the loop. Since next moves only after a block's checks pass, a
                // rejected block adds no frames.
                damage = ex;
            }
        }
        return new ReplayReader(file, appStart, appLength, width, height, focused == 1, blocks, end, damage, cutShort);
    }

    private static ReplayFormatException Cut(int wholeFrames, long at, long length) =>
        new($"the recording was cut short: its end record is missing; it holds {wholeFrames} whole frames, the {length - at} bytes after byte {at} do not make a whole record", at, wholeFrames);

    /// <summary>
    /// Truncated separates a file that stops too early from one whose bytes are wrong; Open reports
    /// the two differently.
    /// </summary>
    private readonly record struct RecordProblem(ReplayFormatException Error, bool Truncated, long At);

    /// <summary>Reads one record's framing and checks its checksum; a problem when it runs past the file or does not check.</summary>
    private static RecordProblem? ReadRecord(byte[] file, ref int position, int? frame, out byte kind, out int bodyStart, out int bodyLength)
    {
        var start = position;
        bodyStart = bodyLength = 0;
        kind = 0;
        if (position >= file.Length)
            return new RecordProblem(new ReplayFormatException("the file ends where a record should start", start, frame), true, start);
        kind = file[position];
        var reader = new ByteReader(file.AsSpan(position + 1), position + 1);
        uint length;
        try
        {
            length = reader.ReadVarUInt();
        }
        catch (ReplayFormatException ex)
        {
            // If the length could not be read and the bytes ran out, the file was cut; with bytes
            // left over, the length itself is malformed.
            return new RecordProblem(new ReplayFormatException(ex.Problem, ex.ByteOffset, frame), reader.AtEnd, start);
        }
        // Tested before the end-of-file check, so an absurd length counts as damage rather than
        // truncation, and before the cast to int.
        if (length > ReplayFormat.MaxBodyBytes)
            return new RecordProblem(new ReplayFormatException($"a {ReplayFormat.KindName(kind)} record claims {length} bytes", start, frame), false, start);
        bodyStart = position + 1 + reader.Position;
        bodyLength = (int)length;
        // The 4 is the checksum after the body. The sum is done in long because it could overflow
        // int.
        if ((long)bodyStart + bodyLength + 4 > file.Length)
            return new RecordProblem(new ReplayFormatException("the file ends inside a record", start, frame), true, start);
        var stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(bodyStart + bodyLength));
        if (stored != ReplayFormat.Checksum(kind, file.AsSpan(bodyStart, bodyLength)))
            return new RecordProblem(new ReplayFormatException($"the {ReplayFormat.KindName(kind)} record starting here is damaged: its checksum does not match", start, frame), false, start);
        // Moves on only after every check passes; on a problem the caller's position still marks
        // the record's start.
        position = bodyStart + bodyLength + 4;
        return null;
    }
}
