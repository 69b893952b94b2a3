using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;

namespace SnipRun.Engine.Replays;

/// <summary>
/// The 32-bit FNV-1a hash, fed value by value. Each step is a bijection of the running value, so changing any one
/// byte of the input always changes the result: what a checksum of a file needs, and cheap enough to hash a
/// world's state every frame. Numbers go in as their little-endian bytes, floats as their bits (so 0 and -0
/// differ), texts as UTF-16 code units after their length.
/// </summary>
public struct Fnv1a
{
    public const uint Basis = 2166136261;
    public const uint Prime = 16777619;

    // The hash xor the basis, so that a default value is the hash of nothing.
    private uint state;

    /// <summary>The hash of what was added so far (of nothing: the offset basis).</summary>
    public readonly uint Value => state ^ Basis;

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        var hash = new Fnv1a();
        hash.Add(bytes);
        return hash.Value;
    }

    /// <summary>Eight lower-case hex digits, as the game's lines print a hash.</summary>
    public static string Hex(uint hash) => hash.ToString("x8", CultureInfo.InvariantCulture);

    public void Add(byte b)
    {
        state = ((Value ^ b) * Prime) ^ Basis;
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        var h = Value;
        foreach (var b in bytes)
            h = (h ^ b) * Prime;
        state = h ^ Basis;
    }

    public void Add(int v) => Add(unchecked((uint)v));

    public void Add(uint v)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, v);
        Add(bytes);
    }

    public void Add(long v)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, v);
        Add(bytes);
    }

    public void Add(bool v) => Add(v ? (byte)1 : (byte)0);

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>A text, its length first so that "ab" + "c" and "a" + "bc" differ; null counts as empty.</summary>
    public void Add(string? text)
    {
        var chars = text.AsSpan();
        Add(chars.Length);
        foreach (var c in chars)
        {
            Add((byte)c);
            Add((byte)(c >> 8));
        }
    }
}
