using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Ui;
using SnipRun.Game.StateMachine;
using DataBankEvent = SnipRun.Game.DataBank.Event;

namespace SnipRun.Game.Ui;

/// <summary>
/// Covers the view with its overlay, does something behind it (nothing, a function, an event, a state change),
/// then uncovers the view again. Each trigger runs its own sequence; two at once run side by side and the first
/// to finish hides the overlay. The canvas stays on afterwards; only the overlay's object is hidden.
/// <para>
/// With <see cref="outOnAwake"/> the scene starts covered and uncovers at once: the overlay shows from the first
/// frame and plays its out clip, whose first frame is the covered view. A transition that reloads the scene
/// (or loads another) then ends behind the same cover in the new scene instead of popping uncovered.
/// </para>
/// <para>
/// While the overlay shows, a <see cref="FocusScope"/> on the manager's object is open: it has no buttons, so
/// the keyboard and the pad cannot press the screens it covers (the overlay already covers the pointer).
/// </para>
/// </summary>
public sealed class TransitionScreenManager : Behaviour
{
    public StateMachineDescription? stateMachine;
    public bool outOnAwake;
    public TransitionScreen? transitionScreen;
    public Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null)
            canvas.Enabled = false;
        transitionScreen ??= GetComponentInChildren<TransitionScreen>(includeInactive: true);
        transitionScreen?.Init();
        if (outOnAwake && transitionScreen is not null)
        {
            Show();
            StartRoutine(Uncover());
        }
    }

    public void TriggerTransition() => Run(null, null, null, changesState: false);

    public void TriggerTransition(Action? optionalFunction) => Run(optionalFunction, null, null, changesState: false);

    public void TriggerTransition(DataBankEvent? optionalEvent) => Run(null, optionalEvent, null, changesState: false);

    public void TriggerTransition(State? optionalState) => Run(null, null, optionalState, changesState: true);

    private void Run(Action? function, DataBankEvent? @event, State? state, bool changesState)
    {
        if (transitionScreen is null)
            return;
        Show();
        StartRoutine(Sequence(function, @event, state, changesState));
    }

    private void Show()
    {
        if (canvas is not null)
            canvas.Enabled = true;
        transitionScreen!.SceneObject.SetActive(true);
        if (GetComponent<FocusScope>() is { } scope)
            scope.IsOpen = true;
    }

    private void Hide(TransitionScreen screen)
    {
        screen.SceneObject.SetActive(false);
        if (GetComponent<FocusScope>() is { } scope)
            scope.IsOpen = false;
    }

    private IEnumerator Sequence(Action? function, DataBankEvent? @event, State? state, bool changesState)
    {
        var screen = transitionScreen!;
        yield return WaitFor(screen, screen.StartIn());
        function?.Invoke();
        @event?.Invoke();
        if (changesState)
            stateMachine?.StartTransition(state);
        yield return WaitFor(screen, screen.StartOut());
        Hide(screen);
    }

    private IEnumerator Uncover()
    {
        var screen = transitionScreen!;
        yield return WaitFor(screen, screen.StartOut());
        Hide(screen);
    }

    private static Wait WaitFor(TransitionScreen screen, float seconds) =>
        screen.UsesUnscaledTime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
}
