namespace SnipRun.Engine.Animation;

public enum ConditionMode : byte
{
    /// <summary>A trigger is set; firing clears it.</summary>
    Trigger,
    True,
    False,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a transition on one parameter (by its index in the graph).</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold, int IntThreshold);
