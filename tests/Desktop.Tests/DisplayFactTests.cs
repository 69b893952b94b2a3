/*
 * Checks the rule that makes a window test run, skip or fail, calling Judge with fixed inputs so
 * that the outcome does not depend on this machine's display or CI variable.
 */
namespace SnipRun.Desktop.Tests;

public sealed class DisplayFactTests
{
    /// <summary>
    /// A reachable display wins whatever CI says. Without one, "true" in either casing or "1" means
    /// fail, while unset, empty and "false" mean skip.
    /// </summary>
    [Theory]
    [InlineData(true, null, DisplayFactAttribute.Verdict.Run)]
    [InlineData(true, "true", DisplayFactAttribute.Verdict.Run)]
    [InlineData(false, null, DisplayFactAttribute.Verdict.Skip)]
    [InlineData(false, "", DisplayFactAttribute.Verdict.Skip)]
    [InlineData(false, "false", DisplayFactAttribute.Verdict.Skip)]
    [InlineData(false, "true", DisplayFactAttribute.Verdict.Fail)]
    [InlineData(false, "True", DisplayFactAttribute.Verdict.Fail)]
    [InlineData(false, "1", DisplayFactAttribute.Verdict.Fail)]
    public void WithoutADisplayWindowTestsSkipOnlyOutsideCi(bool reachable, string? ci, DisplayFactAttribute.Verdict expected) =>
        Assert.Equal(expected, DisplayFactAttribute.Judge(reachable, ci));
}
