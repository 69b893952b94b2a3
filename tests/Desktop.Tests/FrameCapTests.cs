/*
 * Checks the frame cap: a request of -1 gives the default rate, a positive request is used as it
 * is, and a measuring run gets 0, meaning no cap.
 */
namespace SnipRun.Desktop.Tests;

public sealed class FrameCapTests
{
    [Theory]
    [InlineData(false, -1, DesktopApp.DefaultFrameRate)]
    [InlineData(false, 30, 30)]
    [InlineData(false, 144, 144)]
    // Measuring runs stay uncapped whatever the game asks for.
    [InlineData(true, -1, 0)]
    [InlineData(true, 30, 0)]
    public void PlayFollowsTheGamesSettingAndMeasuringRunsAreNeverCapped(bool measuring, int requested, int cap) =>
        Assert.Equal(cap, DesktopApp.FrameCap(measuring, requested));
}
