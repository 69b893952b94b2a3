/*
 * Checks the transition conditions that compare a data value with a constant or with another data
 * value. The int test builds the condition from a table row, leaving assets unassigned where the
 * row says null, and reads Value after Initialize. The string test covers the ordering rule, as
 * the comparison kinds are already covered with ints.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;
using SnipRun.Game.StateMachine;
using static SnipRun.Game.StateMachine.ConditionData;

namespace SnipRun.Game.Tests.StateMachine;

public sealed class ConditionTests
{
    /// <summary>
    /// A missing side is not treated as zero: with no data, comparing with a constant 0 is not
    /// Equals but Less, and NotEqual holds too. The order of rows follows which side is missing,
    /// then which source of comparison is used.
    /// </summary>
    [Theory]
    // data (null: unassigned), compare locally, local constant, compared data (null: unassigned), comparison, Value
    [InlineData(null, false, 0, null, Comparison.Less, true)] // missing data reads as "less than"
    [InlineData(null, false, 0, null, Comparison.NotEqual, true)]
    [InlineData(null, true, 0, 0, Comparison.Equals, false)]
    [InlineData(null, true, 0, 0, Comparison.Greater, false)]
    [InlineData(4, false, 4, null, Comparison.Equals, false)] // nothing to compare with
    [InlineData(4, false, 4, null, Comparison.Less, true)]
    [InlineData(4, true, 3, null, Comparison.Greater, true)]
    [InlineData(3, true, 3, null, Comparison.Greater, false)]
    [InlineData(3, true, 3, null, Comparison.Equals, true)]
    [InlineData(4, false, 0, 5, Comparison.Less, true)]
    [InlineData(5, false, 0, 5, Comparison.NotEqual, false)]
    [InlineData(4, true, 4, 9, Comparison.Equals, true)] // the local constant wins over the compared data
    [InlineData(4, true, 3, null, (Comparison)7, false)] // unknown comparisons never hold
    public void IntConditionsCompareDataWithAConstantOrOtherData(
        int? data, bool compareLocal, int local, int? compared, Comparison comparison, bool expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var condition = new IntConditionData
        {
            m_Data = data is { } d ? Value("Data", d) : null,
            m_compareLocal = compareLocal,
            m_ComparedLocal = local,
            m_ComparedData = compared is { } c ? Value("Compared", c) : null,
            m_comparison = comparison,
        };
        condition.Initialize();

        Assert.Equal(expected, condition.Value);
    }

    /// <summary>
    /// Creates an int asset holding the value. The two sides need different names, because data
    /// assets of the same name share one value and would always compare equal.
    /// </summary>
    private static IntData Value(string name, int value)
    {
        var asset = DataAsset.Create<IntData>(name);
        asset.Value = value;
        return asset;
    }

    /// <summary>
    /// Ordinal order compares character codes: "a" is 97 and "B" is 66, so "a" is greater, while a
    /// dictionary-style order would put it first. The empty string comes before any other.
    /// </summary>
    [Theory]
    [InlineData("a", "B", Comparison.Greater, true)] // ordinal: the same answer whatever the machine's culture
    [InlineData("level", "level", Comparison.Equals, true)]
    [InlineData("", "a", Comparison.Less, true)]
    public void StringConditionsUseOrdinalOrder(string value, string other, Comparison comparison, bool expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = DataAsset.Create<StringData>("Text");
        text.Value = value;
        var condition = new StringConditionData
        {
            m_Data = text,
            m_compareLocal = true,
            m_ComparedLocal = other,
            m_comparison = comparison,
        };

        // Value is read without calling Initialize, so a string condition must work from its
        // fields alone.
        Assert.Equal(expected, condition.Value);
    }
}
