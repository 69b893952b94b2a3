/*
 * Forwards static reads, and writes of two settings, to the TimeState of whichever world is
 * current, keeping no time values itself.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Timing;

/// <summary>Reads the current world's clock.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access, so values follow a change of current world.
    /// </summary>
    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    /// <summary>
    /// The setter throws unless the value is finite and above zero.
    /// </summary>
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }
    /// <summary>The scale the holds on the clock give; see <see cref="TimeState.Hold"/>.</summary>
    public static float TimeScale => State.TimeScale;
    public static int FrameCount => State.FrameCount;
    public static double Elapsed => State.Elapsed;
    public static double UnscaledElapsed => State.UnscaledElapsed;
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
