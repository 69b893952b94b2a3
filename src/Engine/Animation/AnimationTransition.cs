namespace SnipRun.Engine.Animation;

/// <summary>
/// A move to another state, taken when every condition holds and, with an exit time, once the source state
/// has played that far (normalized: 1 is the end of its clip, 2 the end of a second loop).
/// </summary>
public sealed class AnimationTransition
{
    private readonly TransitionCondition[] conditions;

    internal AnimationTransition(int destination, float? exitTime, TransitionCondition[] conditions)
    {
        Destination = destination;
        ExitTime = exitTime;
        this.conditions = conditions;
    }

    /// <summary>Index of the destination state in the graph.</summary>
    public int Destination { get; }

    public float? ExitTime { get; }

    public ReadOnlySpan<TransitionCondition> Conditions => conditions;

    internal TransitionCondition[] ConditionArray => conditions;
}
