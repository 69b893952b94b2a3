using SnipRun.Desktop;
using Xunit.Sdk;

namespace SnipRun.Desktop.Tests;

/// <summary>
/// A fact that needs a reachable display. Without one it is reported as skipped, with the reason; under CI
/// (CI=true) it fails instead, so a build machine whose X server did not come up cannot pass by skipping.
/// </summary>
[XunitTestCaseDiscoverer("SnipRun.Desktop.Tests.DisplayFactDiscoverer", "SnipRun.Desktop.Tests")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string SkipReason = "no display reachable (set DISPLAY, e.g. run Xvfb :99 and DISPLAY=:99)";
    public const string FailReason = "no display reachable under CI=true: the window tests must run here (is Xvfb up and DISPLAY set?)";

    public enum Verdict
    {
        Run,
        Skip,
        Fail,
    }

    public DisplayFactAttribute()
    {
        if (Current == Verdict.Skip)
            Skip = SkipReason;
    }

    internal static Verdict Current => Judge(DisplayCheck.IsReachable(), Environment.GetEnvironmentVariable("CI"));

    internal static Verdict Judge(bool displayReachable, string? ci)
    {
        if (displayReachable)
            return Verdict.Run;
        var underCi = string.Equals(ci, "true", StringComparison.OrdinalIgnoreCase) || ci == "1";
        return underCi ? Verdict.Fail : Verdict.Skip;
    }
}
