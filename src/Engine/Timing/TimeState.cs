namespace SnipRun.Engine.Timing;

/// <summary>
/// The world's clock. The frame loop writes it; everything else reads it through <see cref="Time"/>. The time
/// scale is owned here and set only through named holds (see <see cref="Hold"/>).
/// </summary>
public sealed partial class TimeState
{
    public const float DefaultFixedDeltaTime = 1f / 50f;
    public const float DefaultMaxDeltaTime = 1f / 3f;

    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float maxDeltaTime = DefaultMaxDeltaTime;

    /// <summary>Scaled seconds of the current frame; inside a fixed step it reads the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Elapsed { get; internal set; }

    public double UnscaledElapsed { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>A real frame longer than this is clamped, so a hitch does not launch the physics.</summary>
    public float MaxDeltaTime
    {
        get => maxDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive.");
            maxDeltaTime = value;
        }
    }

    /// <summary>Upper bound of fixed steps a single frame may run; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    /// <summary>Frame-rate cap asked of the platform (-1: the platform's default).</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal double FixedAccumulator;
}
