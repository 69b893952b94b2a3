namespace SnipRun.Game.Scoring;

/// <summary>One row of the gauge's level table.</summary>
public sealed class MultiplicatorStateData
{
    /// <summary>Multiplier shown and published for this level.</summary>
    public int multiplicatorValue = 1;

    /// <summary>Displayed fill at or above which this level applies.</summary>
    public float fillAmountTarget = 0.1f;
}
