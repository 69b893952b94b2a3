using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.Scoring;

/// <summary>
/// Short display texts for seconds, rates, rounded numbers and cash with a magnitude suffix (K, M, B, T, then
/// AA … HH). Everything goes through one reusable <see cref="StringFast"/>, so a call allocates only the text it
/// returns. The buffer and <see cref="unit"/> belong to the current world, so worlds side by side (tests) do not
/// trample each other; outside any world each call formats into a buffer of its own. Not reentrant.
/// </summary>
public static class UnitConversion
{
    public const string UnitErrorMessage = "Unit string syntaxe don't correspond";

    // Thresholds and divisors are the single-precision values nearest to the powers of ten.
    private static readonly string[] Suffixes = ["K", "M", "B", "T", "AA", "BB", "CC", "DD", "EE", "FF", "GG", "HH"];

    private static readonly float[] Thresholds =
        [1e3f, 1e6f, 1e9f, 1e12f, 1e15f, 1e18f, 1e21f, 1e24f, 1e27f, 1e30f, 1e33f, 1e36f];


    /// <summary>The shared buffer, created with room for 32 characters on first use.</summary>
    public static StringFast stringFast => Scratch.Buffer;

    /// <summary>The suffix chosen by the last cash formatting on this thread.</summary>
    public static string unit => Scratch.Unit;

    /// <summary>Never set by the formatting; always null.</summary>
    public static string? cashstring => null;

    public static string ToSeconds(float value) => Rounded(value, "s");

    public static string ToSecondsWithRatio(float value) => Rounded(value, "/s");

    public static string RoundAndString(float value) => Rounded(value, null);

    public static string CashUnit(float playerCash, bool displayDollardSymbol)
    {
        return FormatCash(playerCash, displayDollardSymbol).ToString();
    }

    public static string CashUnitWithoutDollars(float playerCash) => CashUnit(playerCash, false);

    /// <summary>
    /// Formats like <see cref="CashUnit"/> into the shared buffer and returns its characters without making a
    /// string; valid until the next formatting call on this thread.
    /// </summary>
    public static ReadOnlySpan<char> CashUnitSpan(float playerCash, bool displayDollardSymbol)
    {
        return FormatCash(playerCash, displayDollardSymbol).AsSpan();
    }

    /// <summary>
    /// <paramref name="number"/> times the divisor of a suffix ("K" … "HH", case-sensitive). The empty text
    /// gives the number back; anything else logs an error and gives the number back.
    /// </summary>
    public static float ReturnNumberFromUnit(string? unit, float number)
    {
        if (unit is not null)
        {
            if (unit.Length == 0)
                return number;
            for (var i = 0; i < Suffixes.Length; i++)
            {
                if (string.Equals(Suffixes[i], unit, StringComparison.Ordinal))
                    return number * Thresholds[i];
            }
        }
        Log.Error(UnitErrorMessage);
        return number;
    }

    /// <summary>Rounded to one decimal in double precision, halves to even, then back to single.</summary>
    internal static float RoundToTenth(float value) =>
        (float)(Math.Round(value * 10.0, MidpointRounding.ToEven) / 10.0);

    /// <summary>Formats into the shared buffer and returns it (a caller outside any world gets its own).</summary>
    private static StringFast FormatCash(float playerCash, bool displayDollardSymbol)
    {
        var scratch = Scratch;
        var suffix = "";
        var divisor = 1f;
        // The suffix is picked before rounding, so 999,999 shows as 1000K.
        for (var i = 0; i < Thresholds.Length && playerCash >= Thresholds[i]; i++)
        {
            suffix = Suffixes[i];
            divisor = Thresholds[i];
        }
        scratch.Unit = suffix;

        var buffer = scratch.Buffer;
        buffer.Clear();
        var value = RoundToTenth(playerCash / divisor);
        if (displayDollardSymbol)
            buffer.Append("$");
        buffer.Append(value).Append(suffix);
        return buffer;
    }

    private static string Rounded(float value, string? suffix)
    {
        var buffer = Scratch.Buffer;
        buffer.Clear();
        buffer.Append(RoundToTenth(value)).Append(suffix);
        return buffer.ToString();
    }

    // The shared buffer lives in the world, like every other piece of mutable state; formatting outside a
    // world still works, with a buffer of its own.
    private static FormattingScratch Scratch => World.CurrentOrNull?.GetService<FormattingScratch>() ?? new FormattingScratch();
}

/// <summary>The world's reusable formatting buffer and the last unit suffix chosen.</summary>
internal sealed class FormattingScratch
{
    public StringFast Buffer { get; } = new(32);

    public string Unit { get; set; } = "";
}
