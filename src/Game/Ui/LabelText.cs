using System.Globalization;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// Writes "prefix + value + suffix" on a label without building intermediate strings: the characters are
/// composed on the stack and the label makes a string only when they differ from what it shows.
/// Numbers read the same on every machine, whatever its language settings: integers are plain invariant decimals,
/// floats the invariant general format with at most seven significant digits ("G7": a point for the decimals,
/// no trailing zeros, exponent from 10^7 up).
/// </summary>
internal static class LabelText
{
    public const string GeneralFormat = "G7";

    private const int StackLimit = 256;

    public static void Set(Text? label, string? prefix, int value, string? suffix)
    {
        if (label is null)
            return;
        Span<char> number = stackalloc char[16];
        value.TryFormat(number, out var written, default, CultureInfo.InvariantCulture);
        Set(label, prefix, number[..written], suffix);
    }

    public static void Set(Text? label, string? prefix, float value, string? suffix)
    {
        if (label is null)
            return;
        Span<char> number = stackalloc char[48];
        if (!value.TryFormat(number, out var written, GeneralFormat, CultureInfo.InvariantCulture))
        {
            label.Value = string.Concat(prefix, value.ToString(GeneralFormat, CultureInfo.InvariantCulture), suffix);
            return;
        }
        Set(label, prefix, number[..written], suffix);
    }

    public static void Set(Text? label, string? prefix, ReadOnlySpan<char> value, string? suffix)
    {
        if (label is null)
            return;
        prefix ??= "";
        suffix ??= "";
        var length = prefix.Length + value.Length + suffix.Length;
        if (length > StackLimit)
        {
            label.Value = string.Concat(prefix, value, suffix);
            return;
        }
        Span<char> chars = stackalloc char[length];
        prefix.AsSpan().CopyTo(chars);
        value.CopyTo(chars[prefix.Length..]);
        suffix.AsSpan().CopyTo(chars[(prefix.Length + value.Length)..]);
        label.SetText(chars);
    }

    /// <summary>The general format of a float as used on labels (for messages and tests).</summary>
    public static string General(float value) => value.ToString(GeneralFormat, CultureInfo.InvariantCulture);
}
