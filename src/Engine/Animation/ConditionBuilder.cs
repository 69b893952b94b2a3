namespace SnipRun.Engine.Animation;

/// <summary>
/// The conditions of one transition, all of which must hold. A parameter a condition names but the graph
/// does not declare is declared by it, with the kind the condition implies and a zero default.
/// </summary>
public sealed class ConditionBuilder
{
    internal ConditionBuilder()
    {
    }

    internal List<PendingCondition> Items { get; } = [];

    /// <summary>The trigger is set; taking the transition clears it.</summary>
    public ConditionBuilder Trigger(string name) => Add(name, ConditionMode.Trigger, ParameterKind.Trigger, 0f, 0);

    public ConditionBuilder True(string name) => Add(name, ConditionMode.True, ParameterKind.Bool, 0f, 0);

    public ConditionBuilder False(string name) => Add(name, ConditionMode.False, ParameterKind.Bool, 0f, 0);

    /// <summary>A float (or int) parameter is above <paramref name="threshold"/>.</summary>
    public ConditionBuilder Greater(string name, float threshold) => Add(name, ConditionMode.Greater, ParameterKind.Float, threshold, 0);

    public ConditionBuilder Less(string name, float threshold) => Add(name, ConditionMode.Less, ParameterKind.Float, threshold, 0);

    /// <summary>An int (or float) parameter is above <paramref name="threshold"/>.</summary>
    public ConditionBuilder Greater(string name, int threshold) => Add(name, ConditionMode.Greater, ParameterKind.Int, threshold, threshold);

    public ConditionBuilder Less(string name, int threshold) => Add(name, ConditionMode.Less, ParameterKind.Int, threshold, threshold);

    /// <summary>An int parameter equals <paramref name="value"/>; floats are compared with Greater and Less only.</summary>
    public ConditionBuilder Equal(string name, int value) => Add(name, ConditionMode.Equal, ParameterKind.Int, value, value);

    public ConditionBuilder NotEqual(string name, int value) => Add(name, ConditionMode.NotEqual, ParameterKind.Int, value, value);

    private ConditionBuilder Add(string name, ConditionMode mode, ParameterKind kind, float threshold, int intThreshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (float.IsNaN(threshold))
            throw new ArgumentOutOfRangeException(nameof(threshold), "A threshold cannot be NaN.");
        Items.Add(new PendingCondition(name, mode, kind, threshold, intThreshold));
        return this;
    }
}

internal readonly record struct PendingCondition(string Name, ConditionMode Mode, ParameterKind ImpliedKind, float Threshold, int IntThreshold);
