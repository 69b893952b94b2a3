/*
 * Checks through the RecordingHapticsBackend, which a new World uses here, that impulses reach the
 * backend only while Enabled is true, and that the switch and the recordings belong to one World.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Haptics;

namespace SnipRun.Engine.Tests.Haptics;

public sealed class HapticsServiceTests
{
    [Fact]
    public void ImpulsesAreRecordedOnlyWhileEnabled()
    {
        using var world = new World();
        var haptics = world.Haptics;
        var recorder = Assert.IsType<RecordingHapticsBackend>(haptics.Backend);

        haptics.Light();
        haptics.Medium();
        // Impulses sent while disabled are dropped, not queued: of the two Failure calls, only the
        // one after re-enabling is recorded.
        haptics.Enabled = false;
        haptics.Failure();
        haptics.Light();
        haptics.Enabled = true;
        haptics.Failure();

        Assert.Equal([HapticImpulse.Light, HapticImpulse.Medium, HapticImpulse.Failure], recorder.Recorded);
    }

    [Fact]
    public void EachWorldHasItsOwnHaptics()
    {
        using var firstWorld = new World();
        using var secondWorld = new World();
        var first = firstWorld.Haptics;
        var second = secondWorld.Haptics;
        first.Enabled = false;

        second.Medium();

        Assert.True(second.Enabled);
        Assert.Single(((RecordingHapticsBackend)second.Backend).Recorded);
        Assert.Empty(((RecordingHapticsBackend)first.Backend).Recorded);
    }
}
