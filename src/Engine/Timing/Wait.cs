namespace SnipRun.Engine.Timing;

/// <summary>
/// What a routine yields to wait. A wait holds only its length, so one instance may be cached and yielded
/// again and again: the routine records when it started waiting.
/// </summary>
public sealed class Wait
{
    private Wait(float seconds, bool realtime, Func<bool>? until)
    {
        Seconds_ = seconds;
        IsRealtime = realtime;
        Until_ = until;
    }

    internal float Seconds_ { get; }

    internal Func<bool>? Until_ { get; }

    public bool IsRealtime { get; }

    /// <summary>Waits seconds of scaled time; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new(Validate(seconds), realtime: false, until: null);

    /// <summary>Waits seconds of unscaled time.</summary>
    public static Wait Realtime(float seconds) => new(Validate(seconds), realtime: true, until: null);

    /// <summary>Resumes on the first frame, after the updates, on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(0f, realtime: false, until: condition ?? throw new ArgumentNullException(nameof(condition)));

    private static float Validate(float seconds) =>
        float.IsFinite(seconds) ? MathF.Max(0f, seconds) : throw new ArgumentOutOfRangeException(nameof(seconds));
}
