using SnipRun.Engine.Core;

namespace SnipRun.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: the current state's clip plays, and transitions move
/// between states on triggers and on float, int and bool parameters. It steps in the frame's animation phase
/// while enabled; a disabled machine holds its pose and state (parameters and triggers set meanwhile wait).
/// When it first wakes it keeps the pose of everything its clips animate; <see cref="ResetToInitialPose"/>
/// puts that pose back and starts over from the initial state.
/// </summary>
public sealed partial class AnimationStateMachine : Behaviour, IAnimated
{
    private AnimationGraph? graph;
    private MachineRuntime run = new();

    /// <summary>The graph to run; a woken machine binds it at once and keeps the pose it finds as its initial pose.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            if (run.Graph is not null || Awoken)
                Bind();
        }
    }

    /// <summary>Advances by real time, so the machine runs while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public AnimationState? CurrentState => Ready() ? graph!.StateArray[run.State] : null;

    public string? CurrentStateName => CurrentState?.Name;

    public bool IsInState(string name) => CurrentState is { } state && string.Equals(state.Name, name, StringComparison.Ordinal);

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => Ready() ? run.StateTime : 0f;

    /// <summary>How far the current state's clip has played: 1 at its end, 2 at the end of a second loop; 1 without a clip.</summary>
    public float StateNormalizedTime => Ready() ? NormalizedTime(run.State, run.StateTime) : 0f;

    /// <summary>
    /// Puts back the pose kept when the machine first woke, returns to the initial state at its start and
    /// sets every parameter to its default (triggers cleared), so a trigger set next starts from a clean slate.
    /// </summary>
    public void ResetToInitialPose()
    {
        if (!Ready())
            return;
        foreach (var binding in run.Bindings)
            binding?.RestorePose();
        ResetParameters();
        Enter(graph!.InitialState, 0f);
    }

    protected override void Awake() => Ready();

    protected override void OnEnable() => World.GetService<AnimationSystem>().Add(this);

    protected override void OnDisable() => World.GetService<AnimationSystem>().Remove(this);

    /// <summary>Binds the graph when it has not been yet; false when there is no graph.</summary>
    private bool Ready()
    {
        if (graph is null)
            return false;
        if (!ReferenceEquals(run.Graph, graph))
            Bind();
        return true;
    }

    private void Bind()
    {
        if (graph is null)
        {
            run = new MachineRuntime();
            return;
        }
        var states = graph.StateArray;
        var bindings = new ClipBinding?[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i].Clip is { } clip)
            {
                bindings[i] = ClipBinding.Bind(this, clip);
                bindings[i]!.CapturePose();
            }
        }
        run.Graph = graph;
        run.Bindings = bindings;
        run.Values = new ParameterValue[graph.ParameterArray.Length];
        ResetParameters();
        Enter(graph.InitialState, 0f);
    }

    private void ResetParameters()
    {
        var parameters = graph!.ParameterArray;
        for (var i = 0; i < parameters.Length; i++)
            run.Values[i] = ParameterValue.Default(parameters[i]);
    }

    private void Enter(int state, float time)
    {
        run.State = state;
        run.StateTime = time;
        run.SampledTime = float.NaN;
    }

    private float NormalizedTime(int state, float time)
    {
        var length = graph!.StateArray[state].Clip?.Length ?? 0f;
        return length > 0f ? time / length : 1f;
    }
}
