using System.Buffers.Binary;
using System.Text;

namespace SnipRun.Engine.Replays;

/// <summary>
/// Reads what <see cref="ByteBuffer"/> writes, from a slice of a file. Every read checks what is left, and every
/// problem is a <see cref="ReplayFormatException"/> naming the byte in the file (and the frame, when one is set).
/// </summary>
public ref struct ByteReader(ReadOnlySpan<byte> bytes, long fileOffset)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> bytes = bytes;
    private readonly long fileOffset = fileOffset;
    private int position;

    /// <summary>The frame being read, for messages.</summary>
    public int? Frame { get; set; }

    public readonly int Position => position;

    public readonly int Remaining => bytes.Length - position;

    public readonly bool AtEnd => position >= bytes.Length;

    /// <summary>Where the next byte is in the file.</summary>
    public readonly long FileOffset => fileOffset + position;

    public byte ReadByte()
    {
        Need(1, "a byte");
        return bytes[position++];
    }

    public uint ReadVarUInt()
    {
        var start = position;
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (position >= bytes.Length)
                throw Fail("the data ends inside a number", start);
            var b = bytes[position++];
            if (shift == 28 && b > 0x0F)
                throw Fail("a number is too large", start);
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw Fail("a number is too large", start);
    }

    /// <summary>A count or size no larger than <paramref name="max"/>.</summary>
    public int ReadCount(int max, string what)
    {
        var start = position;
        var value = ReadVarUInt();
        if (value > (uint)max)
            throw Fail($"{what} is {value}, more than {max}", start);
        return (int)value;
    }

    public int ReadVarInt() => ByteBuffer.UnZigZag(ReadVarUInt());

    public uint ReadUInt32()
    {
        Need(4, "four bytes");
        var value = BinaryPrimitives.ReadUInt32LittleEndian(bytes[position..]);
        position += 4;
        return value;
    }

    public float ReadFloat() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    /// <summary>A float that must be finite, as every value the game reads is.</summary>
    public float ReadFiniteFloat(string what)
    {
        var start = position;
        var value = ReadFloat();
        if (!float.IsFinite(value))
            throw Fail($"{what} is not a finite number", start);
        return value;
    }

    public string ReadString(int maxBytes, string what)
    {
        var start = position;
        var count = ReadCount(maxBytes, what + "'s length");
        Need(count, what);
        try
        {
            var text = StrictUtf8.GetString(bytes.Slice(position, count));
            position += count;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw Fail(what + " is not valid UTF-8", start);
        }
    }

    public readonly ReplayFormatException Fail(string message, int at) => new(message, fileOffset + at, Frame);

    public readonly ReplayFormatException Fail(string message) => Fail(message, position);

    private readonly void Need(int count, string what)
    {
        if (bytes.Length - position < count)
            throw Fail($"the data ends where {what} should be");
    }
}
