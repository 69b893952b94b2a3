/*
 * Tests the replay file from its bytes up: whole, cut short, altered, edited with a correct
 * checksum, and not a replay at all. After the preamble a file is a run of records, each a kind
 * byte, a variable-length body length, the body and a four-byte checksum. Most tests take the
 * bytes of the shared Sample, spoil a copy and call ReplayReader.Open, which throws or returns a
 * reader that reports Damage or CutShort. ReadAll then collects the frames to compare with those
 * written, while RecordStarts finds the records to edit.
 */
using System.Buffers.Binary;
using SnipRun.Engine.Replays;

namespace SnipRun.Engine.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Shared by the tests, so each one that alters bytes must work on a copy.
    /// </summary>
    private static readonly SampleRecording Sample = new();

    [Fact]
    public void EveryFrameReadsBackAsItWasWrittenWithTheBlockHashesAndTheEnd()
    {
        var reader = ReplayReader.Open(Sample.Bytes);
        Assert.Null(reader.Damage);
        Assert.Null(reader.CutShort);
        Assert.Equal(new ReplayEnd(SampleRecording.Frames, 0xFEEDu, "the line"), reader.End);
        Assert.Equal("app"u8.ToArray(), reader.Header.ToArray());

        var frames = ReadAll(reader, out var blockEnds);
        Assert.Equal(SampleRecording.Frames, frames.Count);
        for (var i = 0; i < frames.Count; i++)
            AssertSame(Sample.Written[i], frames[i]);
        // Each entry is the number of a block's last frame. The first equals the block size, so
        // frames are numbered from 1, and the last is wherever the recording stopped.
        Assert.Equal([ReplayWriter.FramesPerBlock, 2 * ReplayWriter.FramesPerBlock, SampleRecording.Frames], blockEnds);
    }

    [Fact]
    public void AFrameWhereNothingChangesTakesOneByte()
    {
        var stream = new MemoryStream();
        var frame = new ReplayFrame { DeltaTime = 1f / 60f, WindowWidth = 540, WindowHeight = 960, Focused = true };
        // The stream stays open past the writer because its length is read afterwards. The writer
        // starts with the same window size and focus as the frame, so these are no change either.
        using (var writer = new ReplayWriter(stream, [], 540, 960, focused: true, leaveOpen: true))
        {
            for (var i = 0; i < 6000; i++)
                writer.WriteFrame(frame);
            writer.Finish(0, "");
        }
        // A byte a frame, and a dozen for each block's framing.
        Assert.InRange(stream.Length, 6000, 6000 + 6000 / ReplayWriter.FramesPerBlock * 16 + 64);
    }

    /// <summary>A file cut anywhere gives a clean error, or the frames before the cut and nothing else.</summary>
    [Fact]
    public void AFileCutAnywhereReadsUpToItsLastWholeBlockOrIsRefused()
    {
        var bytes = Sample.Bytes;
        // Stops one short of the full length, so each file tried lacks at least its last byte.
        for (var length = 0; length < bytes.Length; length++)
        {
            ReplayReader reader;
            try
            {
                reader = ReplayReader.Open(bytes[..length]);
            }
            catch (ReplayFormatException ex)
            {
                // The reported place must lie within the bytes that were given, not where the
                // missing data would have been.
                Assert.True(ex.ByteOffset <= length, $"cut at {length}: {ex.Message}");
                continue;
            }
            // Holds even when the cut falls exactly between two records: every block is then
            // whole, but the end record is missing.
            Assert.True(reader.CutShort is not null, $"cut at {length}: not reported");
            Assert.Null(reader.End);
            var frames = ReadAll(reader, out _);
            Assert.Equal(reader.WholeFrames, frames.Count);
            Assert.Equal(frames.Count, reader.CutShort!.Frame);
            for (var i = 0; i < frames.Count; i++)
                AssertSame(Sample.Written[i], frames[i]);
        }
    }

    /// <summary>Every record is checksummed: a byte changed anywhere is found before a frame is given.</summary>
    [Theory]
    [InlineData(0x01)]
    [InlineData(0x80)]
    [InlineData(0xFF)]
    public void AByteChangedAnywhereIsFoundBeforeAnyFrameIsRead(byte flip)
    {
        for (var at = 0; at < Sample.Bytes.Length; at++)
        {
            var bytes = (byte[])Sample.Bytes.Clone();
            // XOR with a value other than zero always changes the byte, so there is no position
            // where the file stays intact.
            bytes[at] ^= flip;
            ReplayReader reader;
            try
            {
                reader = ReplayReader.Open(bytes);
            }
            catch (ReplayFormatException)
            {
                continue;
            }
            // Either report will do: a changed length can make a record seem to run past the end,
            // which looks like a cut and not like damage.
            Assert.True(reader.Damage is not null || reader.CutShort is not null, $"byte {at} changed and not noticed");
            if (reader.Damage is not null)
                Assert.Throws<ReplayFormatException>(() => reader.Read(new ReplayFrame()));
        }
    }

    /// <summary>A hand edit that keeps the checksums right still decodes to frames or to an error, never to a crash.</summary>
    [Fact]
    public void AnEditedBlockWithItsChecksumMadeRightDecodesOrFailsCleanly()
    {
        var blocks = RecordStarts(Sample.Bytes).Where(r => r.Kind == ReplayFormat.FramesKind).ToList();
        // A fixed seed makes the 400 trials the same on every run, so a failure can be repeated.
        var rng = new SnipRun.Engine.Mathematics.Rng(5);
        for (var trial = 0; trial < 400; trial++)
        {
            var bytes = (byte[])Sample.Bytes.Clone();
            var block = blocks[trial % blocks.Count];
            // Past the block's own first frame, count and hash: into its frames.
            var at = block.BodyStart + 7 + rng.Range(0, block.BodyLength - 7);
            // The new value may equal the old one; the block then simply decodes as before.
            bytes[at] = (byte)rng.Range(0, 256);
            // The checksum covers the kind and the body. It is written little-endian directly
            // after the body, where the reader looks for it.
            var checksum = ReplayFormat.Checksum(block.Kind, bytes.AsSpan(block.BodyStart, block.BodyLength));
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(block.BodyStart + block.BodyLength), checksum);
            var reader = ReplayReader.Open(bytes);
            // With a matching checksum, opening finds nothing wrong, so a bad edit can surface
            // only while the frames are decoded.
            Assert.Null(reader.Damage);
            try
            {
                ReadAll(reader, out _);
            }
            catch (ReplayFormatException ex)
            {
                Assert.NotNull(ex.Frame);
                // The upper bound includes the place just past the body, where decoding stops if
                // the edit makes it want more bytes.
                Assert.InRange(ex.ByteOffset, block.BodyStart, block.BodyStart + block.BodyLength);
            }
        }
    }

    [Theory]
    [InlineData("", "does not start with")]
    [InlineData("SNIPRPLX\u0001", "does not start with")]
    [InlineData("SNIPRPLY", "cut short before its version")]
    [InlineData("SNIPRPLY\u0009", "format version 9")]
    [InlineData("SNIPRPLY\u0001", "cut short inside its header")]
    public void WhatIsNotAReplayOfThisFormatIsRefusedAtOnce(string start, string message)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayReader.Open(System.Text.Encoding.ASCII.GetBytes(start)));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>Hand-made frames that bring new names: what is wrong with a name is said of that kind of name.</summary>
    [Theory]
    [InlineData(new byte[] { 0x20, 0x01, 0x00 }, "frame 7 at byte 102: a button name is empty")]
    [InlineData(new byte[] { 0x80, 0x01, 0x01, 0x01, 0xFF }, "frame 7 at byte 103: an axis name is not valid UTF-8")]
    [InlineData(new byte[] { 0x80, 0x01, 0x01, 0x81, 0x02 }, "frame 7 at byte 103: an axis name's length is 257, more than 256")]
    [InlineData(new byte[] { 0x80, 0x01, 0x01, 0x03, 0x58 }, "frame 7 at byte 104: the data ends where an axis name should be")]
    public void ANameThatDoesNotDecodeIsNamedInTheMessage(byte[] frameBytes, string message)
    {
        // The bytes are treated as starting at offset 100 of a file, so index 2 is reported as
        // byte 102. In the third case 0x81 0x02 is a length of 1 + 2 * 128 = 257, reported where
        // it begins, at 103.
        var reader = new ByteReader(frameBytes, 100) { Frame = 7 };
        try
        {
            ReplayFrameCodec.Decode(ref reader, new ReplayFrame());
            // Throws a type other than ReplayFormatException, so the catch below does not swallow
            // it.
            Assert.Fail("the frame decoded");
        }
        catch (ReplayFormatException ex)
        {
            Assert.Equal(message, ex.Message);
        }
    }

    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void FnvGivesThePublishedValues(string text, uint expected) =>
        Assert.Equal(expected, Fnv1a.Of(System.Text.Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// Reads from the start to the end and notes the frame number at which each block closes.
    /// </summary>
    private static List<ReplayFrame> ReadAll(ReplayReader reader, out List<int> blockEnds)
    {
        var frames = new List<ReplayFrame>();
        blockEnds = [];
        var frame = new ReplayFrame();
        // Puts both the reader and the frame at the start; the same frame is then passed to every
        // Read, because each one is decoded as changes to the last.
        reader.Rewind(frame);
        while (reader.Read(frame))
        {
            // The next Read overwrites the frame, so a list of the frame itself would hold one
            // object many times.
            var copy = new ReplayFrame();
            copy.CopyFrom(frame);
            frames.Add(copy);
            // Has a value only after the last frame of a block.
            if (reader.BlockEndHash is { } hash)
            {
                Assert.Equal(0xC0FFEEu, hash);
                blockEnds.Add(frame.Number);
            }
        }
        return frames;
    }

    /// <summary>
    /// BodyStart is an index into the whole file, and BodyLength leaves out the checksum.
    /// </summary>
    private readonly record struct Record(byte Kind, int BodyStart, int BodyLength);

    /// <summary>
    /// Walks the records by their lengths without verifying checksums, so it expects an intact
    /// file.
    /// </summary>
    private static IEnumerable<Record> RecordStarts(byte[] file)
    {
        var at = ReplayFormat.PreambleLength;
        while (at < file.Length)
        {
            var kind = file[at];
            var reader = new ByteReader(file.AsSpan(at + 1), at + 1);
            var length = (int)reader.ReadVarUInt();
            // The body begins after the kind byte and however many bytes the length took. A record
            // at 20 with a one-byte length of 50 has its body at 22, and the next record starts at
            // 22 + 50 + 4 = 76.
            var body = at + 1 + reader.Position;
            yield return new Record(kind, body, length);
            at = body + length + 4;
        }
    }

    /// <summary>
    /// Delta time is compared by its bits, so the file must return exactly the float it was given,
    /// with no rounding.
    /// </summary>
    internal static void AssertSame(ReplayFrame expected, ReplayFrame actual)
    {
        Assert.Equal(expected.Number, actual.Number);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.DeltaTime), BitConverter.SingleToInt32Bits(actual.DeltaTime));
        Assert.Equal((expected.HasSource, expected.WindowWidth, expected.WindowHeight, expected.Focused),
            (actual.HasSource, actual.WindowWidth, actual.WindowHeight, actual.Focused));
        InputFrameTests.AssertSame(expected.Input, actual.Input);
    }
}
