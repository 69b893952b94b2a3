/*
 * Gathers parameters, states and transitions by name through chained calls, then turns the names
 * into array indices for a new AnimationGraph. The adding calls check only what they can judge
 * alone, such as empty or repeated names and bad exit times. State names are looked up in Build,
 * so a transition or the initial state may be given before the states it names. Build works on its
 * own copy of the parameters and leaves the builder unchanged, so it can run again; graphs built
 * this way share their clips.
 */
namespace SnipRun.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimationGraph"/> in code:
/// <code>
/// var graph = new AnimationGraphBuilder()
///     .State("Closed", closedPose)          // the first state is the initial one
///     .State("Opening", openClip)
///     .State("Open")                        // no clip: holds the pose it finds
///     .State("Closing", closeClip)
///     .Transition("Closed", "Opening", when => when.Trigger("Open"))
///     .Transition("Opening", "Open", exitTime: 1f)
///     .Transition("Open", "Closing", when => when.Trigger("Close"))
///     .Build();
/// </code>
/// Mistakes in the content (an unknown state, a parameter used as two kinds) throw from <see cref="Build"/>.
/// </summary>
public sealed class AnimationGraphBuilder
{
    /// <summary>
    /// Holds explicit declarations only; a parameter that is merely named by a condition is added
    /// to Build's copy instead.
    /// </summary>
    private readonly List<AnimatorParameter> declared = [];
    /// <summary>
    /// A state's position here becomes its index in the graph.
    /// </summary>
    private readonly List<(string Name, AnimationClip? Clip)> states = [];
    /// <summary>
    /// A null From marks a transition from any state. List order is kept within each source state's
    /// transitions.
    /// </summary>
    private readonly List<(string? From, string To, List<PendingCondition> Conditions, float? ExitTime)> transitions = [];
    private string? initial;

    /// <summary>
    /// Declaring is optional for a parameter that a condition names, but it sets the starting value
    /// and fixes the kind, which the first condition would otherwise imply.
    /// </summary>
    public AnimationGraphBuilder Float(string name, float initialValue = 0f) =>
        Declare(new AnimatorParameter(name, ParameterKind.Float, DefaultFloat: initialValue));

    public AnimationGraphBuilder Int(string name, int initialValue = 0) =>
        Declare(new AnimatorParameter(name, ParameterKind.Int, DefaultInt: initialValue));

    public AnimationGraphBuilder Bool(string name, bool initialValue = false) =>
        Declare(new AnimatorParameter(name, ParameterKind.Bool, DefaultBool: initialValue));

    public AnimationGraphBuilder Trigger(string name) => Declare(new AnimatorParameter(name, ParameterKind.Trigger));

    /// <summary>A state playing <paramref name="clip"/>, or holding the pose it finds when there is none.</summary>
    public AnimationGraphBuilder State(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The comparison is ordinal, so "Open" and "open" are two different states.
        if (states.Exists(s => s.Name == name))
            throw new ArgumentException($"The graph already has a state named '{name}'.", nameof(name));
        states.Add((name, clip));
        return this;
    }

    /// <summary>The state a machine starts in and returns to on reset; by default the first state added.</summary>
    public AnimationGraphBuilder InitialState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        initial = name;
        return this;
    }

    /// <summary>A transition that needs its conditions, its exit time, or both.</summary>
    public AnimationGraphBuilder Transition(string from, string to, Action<ConditionBuilder>? when = null, float? exitTime = null)
    {
        // Checked here because AddTransition reads a null source as "any state", so a null would
        // silently widen the transition.
        ArgumentException.ThrowIfNullOrEmpty(from);
        return AddTransition(from, to, when, exitTime);
    }

    /// <summary>A transition tried from every state other than <paramref name="to"/> itself.</summary>
    public AnimationGraphBuilder TransitionFromAny(string to, Action<ConditionBuilder> when)
    {
        ArgumentNullException.ThrowIfNull(when);
        return AddTransition(null, to, when, null);
    }

    public AnimationGraph Build()
    {
        if (states.Count == 0)
            throw new InvalidOperationException("A graph needs at least one state.");
        // Resolve appends to this copy. Declared parameters come first and so keep their
        // declaration order as indices.
        var parameters = new List<AnimatorParameter>(declared);
        var stateTransitions = new List<AnimationTransition>[states.Count];
        for (var i = 0; i < stateTransitions.Length; i++)
            stateTransitions[i] = [];
        var anyState = new List<AnimationTransition>();

        foreach (var (from, to, pending, exitTime) in transitions)
        {
            var destination = StateIndex(to);
            var conditions = new TransitionCondition[pending.Count];
            for (var i = 0; i < pending.Count; i++)
                conditions[i] = Resolve(pending[i], parameters);
            var transition = new AnimationTransition(destination, exitTime, conditions);
            if (from is null)
                anyState.Add(transition);
            else
                stateTransitions[StateIndex(from)].Add(transition);
        }

        // Must follow the loop, since resolving conditions can still add parameters.
        CheckIds(parameters);
        var built = new AnimationState[states.Count];
        for (var i = 0; i < built.Length; i++)
            built[i] = new AnimationState(states[i].Name, states[i].Clip, [.. stateTransitions[i]]);
        var initialIndex = initial is null ? 0 : StateIndex(initial);
        return new AnimationGraph(built, initialIndex, [.. parameters], [.. anyState]);
    }

    private AnimationGraphBuilder Declare(AnimatorParameter parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        if (declared.Exists(p => p.Name == parameter.Name))
            throw new ArgumentException($"The graph already has a parameter named '{parameter.Name}'.", nameof(parameter));
        declared.Add(parameter);
        return this;
    }

    private AnimationGraphBuilder AddTransition(string? from, string to, Action<ConditionBuilder>? when, float? exitTime)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        // Zero is accepted; NaN and the infinities are refused.
        if (exitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
            throw new ArgumentOutOfRangeException(nameof(exitTime), exit, "An exit time must be finite and not negative.");
        var conditions = new ConditionBuilder();
        when?.Invoke(conditions);
        // A callback that adds nothing counts as no condition, so it throws here too unless there
        // is an exit time.
        if (conditions.Items.Count == 0 && exitTime is null)
            throw new ArgumentException($"The transition to '{to}' needs a condition or an exit time.", nameof(when));
        transitions.Add((from, to, conditions.Items, exitTime));
        return this;
    }

    private int StateIndex(string name)
    {
        var index = states.FindIndex(s => s.Name == name);
        return index >= 0 ? index : throw new InvalidOperationException($"The graph has no state named '{name}'.");
    }

    /// <summary>
    /// Finds the condition's parameter, adding it on first use. With two declared parameters, a
    /// first condition on an undeclared "Open" adds it at index 2, and later conditions on "Open"
    /// find index 2 and must fit the kind set then.
    /// </summary>
    private static TransitionCondition Resolve(PendingCondition condition, List<AnimatorParameter> parameters)
    {
        var index = parameters.FindIndex(p => p.Name == condition.Name);
        if (index < 0)
        {
            index = parameters.Count;
            parameters.Add(new AnimatorParameter(condition.Name, condition.ImpliedKind));
        }
        var kind = parameters[index].Kind;
        // Greater and Less accept both number kinds; modes not listed fall to the last arm and
        // need an Int, so they fail on a Float.
        var fits = condition.Mode switch
        {
            ConditionMode.Trigger => kind == ParameterKind.Trigger,
            ConditionMode.True or ConditionMode.False => kind == ParameterKind.Bool,
            ConditionMode.Greater or ConditionMode.Less => kind is ParameterKind.Float or ParameterKind.Int,
            _ => kind == ParameterKind.Int,
        };
        if (!fits)
            throw new InvalidOperationException($"Parameter '{condition.Name}' is a {kind}; a {condition.Mode} condition cannot test it.");
        return new TransitionCondition(index, condition.Mode, condition.Threshold, condition.IntThreshold);
    }

    /// <summary>
    /// Compares each pair once. Names are already unique by now, so a match means two different
    /// names share an id, and the graph's lookup by id could not tell them apart.
    /// </summary>
    private static void CheckIds(List<AnimatorParameter> parameters)
    {
        for (var i = 0; i < parameters.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (parameters[i].Id == parameters[j].Id)
                    throw new InvalidOperationException($"Parameters '{parameters[j].Name}' and '{parameters[i].Name}' have the same id; rename one.");
            }
        }
    }
}
