namespace SnipRun.Game.Feedback;

/// <summary>
/// The multiplier gauge's normalised fill, as the field of view reads it. Stands in for the gauge itself until
/// it is part of the game.
/// </summary>
public interface IGaugeFill
{
    /// <summary>0 at an empty gauge, 1 at a full one.</summary>
    float NormalizedFill { get; }
}
