using System.Text;

namespace SnipRun.Desktop.Ui;

/// <summary>
/// A reused, zero-terminated UTF-8 copy of a span of text for raylib's byte-pointer calls (its string
/// overloads allocate on every call). Grows only for a longer line than any before.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] bytes = new byte[256];

    /// <summary>The text encoded and zero-terminated; valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > bytes.Length)
            bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, bytes);
        bytes[written] = 0;
        return bytes;
    }
}
