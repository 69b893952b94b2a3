namespace SnipRun.Game.Feedback;

/// <summary>
/// The multiplier gauge's normalised fill, as the field of view reads it; the gauge implements it, and tests
/// can hand in a fixed one.
/// </summary>
public interface IGaugeFill
{
    /// <summary>0 at an empty gauge, 1 at a full one.</summary>
    float NormalizedFill { get; }
}
