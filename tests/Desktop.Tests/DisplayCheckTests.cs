/*
 * Checks that a missing display is noticed and that the program then exits with a message, while a
 * headless run needs no display. The first test gives DisplayCheck a made-up environment through a
 * lookup function, so the real variables play no part. The others start the program as a separate
 * process and read its exit code and output.
 */
using SnipRun.Desktop;

namespace SnipRun.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":12345", null)]
    [InlineData("nonsense", null)]
    public void NoReachableDisplayIsDetected(string? display, string? wayland)
    {
        // The runtime folder does not exist, so no Wayland socket can be found through it. Names
        // outside the dictionary read as null, as unset variables do.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/nonexistent" };
        Assert.False(DisplayCheck.IsReachable(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void WithoutADisplayTheWindowRefusesToOpen()
    {
        var result = SniprunProcess.Run(["--scene", "showcase"], withoutDisplay: true);
        Assert.Equal(2, result.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, result.Output.Trim());
    }

    [Fact]
    public void HeadlessRunsTheShowcaseWithoutErrors()
    {
        var result = SniprunProcess.Run(["--headless", "--scene", "showcase", "--frames", "120"], withoutDisplay: true);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("frames 120,", result.Output.Trim());
    }
}
