namespace SnipRun.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreParsed()
    {
        var options = DesktopOptions.Parse(["--scene", "showcase", "--frames", "30", "--screenshot", "a.png", "--bench-render"], out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Scene = "showcase", Frames = 30, ScreenshotPath = "a.png", BenchRender = true }, options);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--scene")]
    [InlineData("--screenshot")]
    [InlineData("--fly")]
    public void BadUsageIsRefusedWithAReason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":12345", null)]
    [InlineData("nonsense", null)]
    public void NoReachableDisplayIsDetected(string? display, string? wayland)
    {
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
        Assert.Contains("120 frames, 0 errors", result.Output);
    }
}
