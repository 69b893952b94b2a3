using SnipRun.Engine.Haptics;

namespace SnipRun.Desktop.Haptics;

/// <summary>Haptics on the desktop.</summary>
public static class DesktopHaptics
{
    /// <summary>
    /// raylib has no rumble API, so the desktop keeps the recording no-op: impulses are noted (and visible to
    /// diagnostics) but nothing vibrates.
    /// </summary>
    public static IHapticsBackend CreateBackend() => new RecordingHapticsBackend();
}
