/*
 * Checks a growable character buffer whose Append calls chain and whose ToString keeps its last
 * result. The float tests fix the text form, plain decimals without an exponent; the others fix
 * how capacity grows, what Clear keeps and when the cached string is renewed.
 */
using System.Globalization;
using SnipRun.Game.Scoring;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Scoring;

public sealed class StringFastTests
{
    /// <summary>
    /// Whole values print the float's exact value: 123456789f is stored as 123456792. Fractions
    /// print short, so 2.3f stays 2.3 though it is stored as about 2.29999995. The 39 digits of
    /// float.MaxValue exceed the starting 32 characters, so the buffer must grow.
    /// </summary>
    [Theory]
    [InlineData(12f, "12")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.05f, "0.05")]
    [InlineData(2.3f, "2.3")]
    [InlineData(1234567f, "1234567")]
    [InlineData(1000000f, "1000000")]
    [InlineData(100f, "100")]
    [InlineData(10.01f, "10.01")]
    [InlineData(0.1234567f, "0.1234567")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(0f, "0")]
    [InlineData(123456789f, "123456792")] // the float nearest, written in full
    [InlineData(1e20f, "100000002004087734272")]
    [InlineData(float.MaxValue, "340282346638528859811704183484516925440")]
    public void AppendFloatWritesPlainDecimals(float value, string expected) =>
        Assert.Equal(expected, new StringFast(32).Append(value).ToString());

    [Fact]
    public void NegativeZeroIsAPlainZero() => Assert.Equal("0", new StringFast(32).Append(-0f).ToString());

    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void NonFiniteValuesAreNamed(float value, string expected) =>
        Assert.Equal(expected, new StringFast(32).Append(value).ToString());

    /// <summary>
    /// The prefix checked is 33 characters long, one more than the capacity given. Parsing the text
    /// back proves that any digits after it keep the value.
    /// </summary>
    [Fact]
    public void TinyValuesGrowTheBufferInsteadOfOverrunningIt()
    {
        var text = new StringFast(32).Append("x").Append(1e-30f).ToString();
        Assert.StartsWith("x0.000000000000000000000000000001", text);
        Assert.Equal(1e-30f, float.Parse(text.AsSpan(1), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AppendsChainAndClearKeepsTheCapacity()
    {
        var buffer = new StringFast(4);
        buffer.Append("$").Append(2f).Append("M");
        Assert.Equal("$2M", buffer.ToString());
        var capacity = buffer.Capacity;

        // Clear resets the length but not the storage, so a reused buffer need not grow again.
        buffer.Clear();
        Assert.Equal(0, buffer.Length);
        Assert.Equal("", buffer.ToString());
        Assert.Equal(capacity, buffer.Capacity);
        Assert.Equal("ab", buffer.Append("a").Append((string?)null).Append("").Append("b").ToString());
    }

    [Fact]
    public void ToStringIsCachedUntilTheBufferChanges()
    {
        var buffer = new StringFast(32).Append("abc");
        var first = buffer.ToString();
        Assert.Same(first, buffer.ToString());

        buffer.Append("d");
        var second = buffer.ToString();
        Assert.Equal("abcd", second);
        Assert.NotSame(first, second);

        Assert.Equal(0, Allocations.Fewest(() => _ = buffer.ToString()));
    }

    /// <summary>
    /// Length is 5 in each row. If 5 + toAdd exceeds the capacity, the new one is max(capacity +
    /// toAdd, 2 × capacity): 10 gives max(18, 16) and 6 gives max(14, 16).
    /// </summary>
    [Theory]
    [InlineData(8, 3, 8)]    // fits: unchanged
    [InlineData(8, 10, 18)]  // need beats doubling
    [InlineData(8, 6, 16)]   // doubling beats need
    public void ReallocateGrowsByTheLargerOfNeedAndDouble(int capacity, int toAdd, int expected)
    {
        var buffer = new StringFast(capacity).Append("abcde");
        buffer.ReallocateIFN(toAdd);
        Assert.Equal(expected, buffer.Capacity);
        Assert.Equal("abcde", buffer.ToString());
    }

    [Fact]
    public void AppendFloatReservesThirtyTwoCharacters()
    {
        var buffer = new StringFast(4).Append(1f);
        Assert.Equal(36, buffer.Capacity); // 4 + 32 beats 2 × 4
        Assert.Equal(int.MinValue, buffer.ValueControlInt);
    }
}
