using SnipRun.Desktop;

namespace SnipRun.Desktop.Tests;

/// <summary>A fact that needs a reachable display; without one it is reported as skipped, with the reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.IsReachable())
            Skip = "no display reachable (set DISPLAY, e.g. run Xvfb :99 and DISPLAY=:99)";
    }
}
