using System.Globalization;

namespace SnipRun.Game.Scoring;

/// <summary>
/// A growable character buffer that caches the text it last produced, so formatting builds no intermediate
/// strings: only <see cref="ToString"/> allocates, and only when the characters changed since the last call.
/// </summary>
public sealed class StringFast
{
    private string m_stringGenerated = "";
    private bool m_isStringGenerated;
    private char[] m_buffer;
    private int m_bufferPos;
    private int m_charsCapacity;
    private readonly int m_valueControlInt;

    public StringFast(int initialCapacity = 32)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        m_buffer = new char[initialCapacity];
        m_charsCapacity = initialCapacity;
        m_valueControlInt = int.MinValue;
    }

    /// <summary>Characters in use.</summary>
    public int Length => m_bufferPos;

    public int Capacity => m_charsCapacity;

    /// <summary>A marker set on creation; nothing in the game reads it.</summary>
    internal int ValueControlInt => m_valueControlInt;

    /// <summary>The characters in use, without building a string.</summary>
    public ReadOnlySpan<char> AsSpan() => m_buffer.AsSpan(0, m_bufferPos);

    public void Clear()
    {
        m_bufferPos = 0;
        m_isStringGenerated = false;
    }

    public StringFast Append(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return this;
        ReallocateIFN(value.Length);
        value.AsSpan().CopyTo(m_buffer.AsSpan(m_bufferPos));
        m_bufferPos += value.Length;
        m_isStringGenerated = false;
        return this;
    }

    /// <summary>
    /// Appends the plain decimal text of <paramref name="valueF"/>: "." as the point in every locale, no
    /// exponent, no grouping, no trailing zeros, and at least seven significant digits below 10^6.
    /// </summary>
    public StringFast Append(float valueF)
    {
        m_isStringGenerated = false;
        ReallocateIFN(32);
        if (valueF == 0f)
        {
            m_buffer[m_bufferPos++] = '0';
            return this;
        }
        if (!float.IsFinite(valueF))
            return AppendInvariant(valueF);
        if (valueF < 0f)
            m_buffer[m_bufferPos++] = '-';

        double v = Math.Abs((double)valueF);
        if (v >= LongLimit)
            return AppendWhole(v);

        var d = 0;
        while (v < 1000000.0)
        {
            v *= 10.0;
            d++;
        }
        // Tiny values keep many leading fraction zeros; make room for all of them rather than overrun.
        ReallocateIFN(d + 22);

        var n = (long)Math.Round(v, MidpointRounding.ToEven);
        var start = m_bufferPos;
        var pos = start;
        var skipping = true;
        long remembered;
        do
        {
            var digit = (int)(n % 10);
            remembered = n;
            n /= 10;
            if (skipping && digit == 0 && d > 0)
            {
                d--;
                continue;
            }
            skipping = false;
            m_buffer[pos++] = (char)('0' + digit);
            d--;
            if (d == 0)
                m_buffer[pos++] = '.';
        }
        while (remembered >= 10 || d >= 0);

        m_buffer.AsSpan(start, pos - start).Reverse();
        m_bufferPos = pos;
        return this;
    }

    public override string ToString()
    {
        if (m_isStringGenerated)
            return m_stringGenerated;
        m_stringGenerated = m_bufferPos == 0 ? "" : new string(m_buffer, 0, m_bufferPos);
        m_isStringGenerated = true;
        return m_stringGenerated;
    }

    /// <summary>Grows to the larger of the need and double the capacity when the characters would not fit.</summary>
    public void ReallocateIFN(int nbCharsToAdd)
    {
        if (m_bufferPos + nbCharsToAdd <= m_charsCapacity)
            return;
        var capacity = Math.Max(m_charsCapacity + nbCharsToAdd, m_charsCapacity * 2);
        var grown = new char[capacity];
        m_buffer.AsSpan(0, m_bufferPos).CopyTo(grown);
        m_buffer = grown;
        m_charsCapacity = capacity;
    }

    // Above this the digits no longer fit a 64-bit integer; the value is whole there anyway.
    private const double LongLimit = 9.2e18;

    private StringFast AppendWhole(double v)
    {
        ReallocateIFN(48);
        v.TryFormat(m_buffer.AsSpan(m_bufferPos), out var written, "F0", CultureInfo.InvariantCulture);
        m_bufferPos += written;
        return this;
    }

    private StringFast AppendInvariant(float valueF)
    {
        valueF.TryFormat(m_buffer.AsSpan(m_bufferPos), out var written, default, CultureInfo.InvariantCulture);
        m_bufferPos += written;
        return this;
    }
}
