/*
 * Checks how money, durations and rates become text, and how a suffix turns back into a
 * multiplier. Rounding cases compare plain strings, while cases that touch state kept between
 * calls, such as the last suffix, the shared text buffer or the log, first create and enter a
 * world that holds that state. Two tests measure allocations against a fixed expectation: one new
 * string for the text form, nothing for the span form.
 */
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Scoring;

public sealed class UnitConversionTests
{
    /// <summary>
    /// The amount is divided by its suffix's scale and then rounded to one decimal, with a trailing
    /// zero dropped. 1250 gives exactly 1.25, a tie, hence 1.2K. 999.96 is still below 1000 when
    /// the suffix is chosen, so it rounds to a bare 1000. The largest float, about 3.403e38, is
    /// 340.28 times 1e36 and stays with HH, the largest suffix tested.
    /// </summary>
    [Theory]
    [InlineData(999f, false, "999")]
    [InlineData(1000f, false, "1K")]
    [InlineData(1250f, false, "1.2K")] // the tie goes to even
    [InlineData(1260f, false, "1.3K")]
    [InlineData(1500f, false, "1.5K")]
    [InlineData(1.53e7f, false, "15.3M")]
    [InlineData(999999f, false, "1000K")] // suffix chosen before rounding
    [InlineData(2e6f, true, "$2M")]
    [InlineData(0f, true, "$0")]
    [InlineData(-0f, false, "0")]
    [InlineData(-1500f, false, "-1500")] // negative amounts never get a suffix
    [InlineData(999.96f, false, "1000")]
    [InlineData(3.5e9f, false, "3.5B")]
    [InlineData(7e12f, false, "7T")]
    [InlineData(1e15f, false, "1AA")]
    [InlineData(2.5e21f, false, "2.5CC")]
    [InlineData(1e36f, false, "1HH")]
    [InlineData(float.MaxValue, false, "340.3HH")]
    public void CashUnitPicksTheSuffixAndRoundsToOneDecimal(float cash, bool dollar, string expected)
    {
        Assert.Equal(expected, UnitConversion.CashUnit(cash, dollar));
        // The variant without a dollar sign must agree with the flag set to false, so those rows
        // check both.
        if (!dollar)
            Assert.Equal(expected, UnitConversion.CashUnitWithoutDollars(cash));
    }

    [Theory]
    [InlineData(999f, "")]
    [InlineData(1500f, "K")]
    [InlineData(1.53e7f, "M")]
    [InlineData(-5e6f, "")]
    [InlineData(1e36f, "HH")]
    public void CashFormattingRemembersItsSuffix(float cash, string suffix)
    {
        // The remembered suffix is the world's; without a world every call starts afresh.
        using var world = new World();
        using var scope = world.Enter();
        // The returned text is ignored here; the call is made for the suffix it leaves behind.
        // Amounts below 1000, negative ones included, must leave an empty suffix.
        UnitConversion.CashUnit(cash, false);
        Assert.Equal(suffix, UnitConversion.unit);
    }

    /// <summary>
    /// The stored float decides the rounding, not the decimal written in the row: 0.05f lies
    /// slightly above 0.05 and gives 0.1, while 2.35f lies slightly below 2.35 and gives 2.3.
    /// </summary>
    [Theory]
    [InlineData(2.25f, "2.2s")] // exact tie, to even
    [InlineData(2.35f, "2.3s")] // just under the tie in single precision
    [InlineData(0.05f, "0.1s")]
    [InlineData(0f, "0s")]
    [InlineData(12f, "12s")]
    [InlineData(-3.26f, "-3.3s")]
    [InlineData(0.04f, "0s")]
    public void ToSecondsRoundsToOneDecimal(float value, string expected) =>
        Assert.Equal(expected, UnitConversion.ToSeconds(value));

    /// <summary>
    /// Neither method shortens large values: 123456.78 keeps its digits and gets no K. They differ
    /// by the "/s" ending alone.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "1.2/s", "1.2")]
    [InlineData(7f, "7/s", "7")]
    [InlineData(123456.78f, "123456.8/s", "123456.8")]
    public void RatesAndRoundedNumbersShareTheRounding(float value, string rate, string plain)
    {
        Assert.Equal(rate, UnitConversion.ToSecondsWithRatio(value));
        Assert.Equal(plain, UnitConversion.RoundAndString(value));
    }

    [Fact]
    public void EachCallReturnsItsOwnCopy()
    {
        // Both calls finish before either result is checked, so a first result that still pointed
        // into the shared buffer would show the second amount.
        var first = UnitConversion.CashUnit(1500f, false);
        var second = UnitConversion.CashUnit(2e6f, true);
        Assert.Equal("1.5K", first);
        Assert.Equal("$2M", second);
    }

    [Theory]
    [InlineData("K", 2f, 2000f)]
    [InlineData("M", 1.5f, 1.5e6f)]
    [InlineData("B", 3f, 3e9f)]
    [InlineData("HH", 1f, 1e36f)]
    [InlineData("", 4.5f, 4.5f)]
    public void ReturnNumberFromUnitMultipliesByTheSuffix(string unit, float number, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Capture = true;

        Assert.Equal(expected, UnitConversion.ReturnNumberFromUnit(unit, number));
        // An unknown suffix also returns the number unchanged, so for the empty suffix the value
        // 4.5 proves little; the empty log shows that it was recognised as a multiplier of one.
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    /// <summary>
    /// Matching is exact: case, repetition and leading space count. Null is unknown too, unlike the
    /// empty string, which is accepted.
    /// </summary>
    [Theory]
    [InlineData("k")]
    [InlineData("KK")]
    [InlineData(" K")]
    [InlineData(null)]
    public void AnUnknownSuffixLogsAndGivesTheNumberBack(string? unit)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        // Capture must be on before the call, because the logged entry is read back from Entries
        // afterwards.
        world.Logger.Capture = true;

        Assert.Equal(2f, UnitConversion.ReturnNumberFromUnit(unit, 2f));
        var entry = Assert.Single(world.Logger.Entries);
        Assert.Equal(new LogEntry(LogLevel.Error, "Unit string syntaxe don't correspond"), entry);
    }

    [Fact]
    public void FormattingUsesAPointUnderACommaCulture()
    {
        // The culture belongs to the running thread and would leak into later tests, so it is put
        // back even when an assertion fails. French writes a decimal comma, which would expose
        // formatting that follows the culture.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal("1.2K", UnitConversion.CashUnit(1250f, false));
            Assert.Equal("$15.3M", UnitConversion.CashUnit(1.53e7f, true));
            Assert.Equal("2.2s", UnitConversion.ToSeconds(2.25f));
            Assert.Equal("0.5", UnitConversion.RoundAndString(0.5f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void CashFormattingAllocatesOnlyTheReturnedText()
    {
        using var world = new World(); // the shared buffer is the world's
        using var scope = world.Enter();
        float[] amounts = [999f, 1250f, 1.53e7f, 3.4e20f];
        foreach (var cash in amounts)
        {
            // A first call outside the measurement keeps one-time setup out of the figures.
            var text = UnitConversion.CashUnit(cash, true);
            var formatting = Allocations.Fewest(() => text = UnitConversion.CashUnit(cash, true));
            var copy = text;
            // Copying the same characters costs exactly one string of that length, which gives the
            // baseline that the formatting has to match.
            var oneString = Allocations.Fewest(() => copy = new string(text.AsSpan()));

            Assert.Equal(text, copy);
            Assert.Equal(oneString, formatting);
        }
    }

    [Fact]
    public void SpanFormattingAllocatesNothing()
    {
        using var world = new World(); // the shared buffer is the world's
        using var scope = world.Enter();
        UnitConversion.CashUnitSpan(1250f, false);
        var chars = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Amounts run from 1000 to 37963, so the texts vary in length. Summing the lengths
            // uses each result and lets the last assertion confirm that text was produced.
            for (var i = 0; i < 1000; i++)
                chars += UnitConversion.CashUnitSpan(1000f + i * 37f, true).Length;
        }));
        Assert.True(chars > 0);
    }
}
