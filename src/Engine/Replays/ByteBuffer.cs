using System.Buffers.Binary;
using System.Text;

namespace SnipRun.Engine.Replays;

/// <summary>
/// Bytes being put together, reused: clearing keeps the storage, so a recorder that writes the same amount each
/// frame allocates nothing once it has grown. Numbers are little-endian; varints are unsigned LEB128 (seven bits a
/// byte, low first); signed values are zigzagged first so that small negative numbers stay short.
/// </summary>
public sealed class ByteBuffer(int capacity = 256)
{
    private byte[] bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Write(byte b)
    {
        Ensure(1);
        bytes[Length++] = b;
    }

    public void Write(ReadOnlySpan<byte> span)
    {
        Ensure(span.Length);
        span.CopyTo(bytes.AsSpan(Length));
        Length += span.Length;
    }

    public void WriteVarUInt(uint value)
    {
        Ensure(5);
        while (value >= 0x80)
        {
            bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        bytes[Length++] = (byte)value;
    }

    public void WriteVarInt(int value) => WriteVarUInt(ZigZag(value));

    public void WriteUInt32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteFloat(float value) => WriteUInt32(BitConverter.SingleToUInt32Bits(value));

    /// <summary>A text as its UTF-8 byte count, then the bytes.</summary>
    public void WriteString(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        WriteVarUInt((uint)count);
        Ensure(count);
        Length += Encoding.UTF8.GetBytes(text, bytes.AsSpan(Length));
    }

    public static uint ZigZag(int value) => unchecked((uint)((value << 1) ^ (value >> 31)));

    public static int UnZigZag(uint value) => unchecked((int)(value >> 1) ^ -(int)(value & 1));

    private void Ensure(int more)
    {
        if (Length + more <= bytes.Length)
            return;
        Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + more));
    }
}
