using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// The data of a state machine: parameters, states (each with a clip or none) and transitions. Built once
/// with <see cref="AnimationGraphBuilder"/> and shared by every <see cref="AnimationStateMachine"/> that runs
/// it, each with its own parameter values and current state.
/// </summary>
public sealed class AnimationGraph : IInstanceCopyable
{
    private readonly AnimationState[] states;
    private readonly AnimatorParameter[] parameters;
    private readonly AnimationTransition[] anyState;
    private readonly Dictionary<int, int> parameterById;

    internal AnimationGraph(AnimationState[] states, int initialState, AnimatorParameter[] parameters, AnimationTransition[] anyState)
    {
        this.states = states;
        InitialState = initialState;
        this.parameters = parameters;
        this.anyState = anyState;
        parameterById = new Dictionary<int, int>(parameters.Length);
        for (var i = 0; i < parameters.Length; i++)
            parameterById.Add(AnimatorIds.Of(parameters[i].Name), i);
    }

    public ReadOnlySpan<AnimationState> States => states;

    public int InitialState { get; }

    public ReadOnlySpan<AnimatorParameter> Parameters => parameters;

    /// <summary>Transitions tried from every state before its own; they never re-enter the current state.</summary>
    public ReadOnlySpan<AnimationTransition> AnyStateTransitions => anyState;

    internal AnimationState[] StateArray => states;

    internal AnimatorParameter[] ParameterArray => parameters;

    internal AnimationTransition[] AnyStateArray => anyState;

    public int IndexOfState(string name)
    {
        for (var i = 0; i < states.Length; i++)
        {
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The index of the parameter with this id, or -1.</summary>
    public int IndexOfParameter(int id) => parameterById.TryGetValue(id, out var index) ? index : -1;

    /// <summary>Shared as it is, unless a clip of it addresses objects inside the copied tree directly.</summary>
    public object CopyForInstance(IReferenceRemapper remapper)
    {
        AnimationState[]? moved = null;
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i].Clip is not { } clip)
                continue;
            var copy = (AnimationClip)clip.CopyForInstance(remapper);
            if (ReferenceEquals(copy, clip))
                continue;
            moved ??= (AnimationState[])states.Clone();
            moved[i] = states[i].WithClip(copy);
        }
        return moved is null ? this : new AnimationGraph(moved, InitialState, parameters, anyState);
    }
}
