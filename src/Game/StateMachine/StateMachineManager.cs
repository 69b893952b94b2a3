using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.StateMachine;

/// <summary>Runs one description: enters its starting state on start, then steps it every frame and physics step.</summary>
public sealed class StateMachineManager : Behaviour
{
    private StateMachineRunner? _runner;

    public StateMachineDescription? description;

    public StateMachineRunner? Runner => _runner;

    protected override void Start()
    {
        if (description is null)
            return;
        if (description._startingState is null)
        {
            Log.Error($"The State Machine \"{description.Name}\" needs a starting state.");
            return;
        }
        _runner = new StateMachineRunner(description);
        description.Runner = _runner;
    }

    protected override void Update() => _runner?.Update();

    protected override void FixedUpdate() => _runner?.FixedUpdate();
}
