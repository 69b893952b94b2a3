using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Run;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Pauses a run: Esc, P or the pad's Start while nothing else has the keys, or the window losing the focus,
/// takes the "pause" hold (time stops, and with it whatever timed holds were running out) and opens the pause
/// screen; Resume, Esc or Start again lets go. While paused the run's own component sleeps, so nothing the
/// pointer does on the pause screen reaches the scissors and the run picks up exactly where it stopped.
/// Outside a run a window in the background only stops time, and its coming back lets go again.
/// </summary>
public sealed class PauseControl : Behaviour
{
    public const string HoldName = "pause";
    public const string BackgroundHoldName = "background";

    public UIBehaviourBase? panel;

    /// <summary>Screens opened from the pause screen, closed with it.</summary>
    public UIBehaviourBase?[] above = [];

    /// <summary>The scissors, which read the pointer: asleep while paused.</summary>
    public Controller? run;

    /// <summary>A scope that may have the focus without keeping the pause key from pausing (the transition's).</summary>
    public FocusScope? passThrough;

    private bool armed;
    private bool runWasEnabled;
    private bool wasFocused = true;

    public bool IsPaused { get; private set; }

    /// <summary>Whether a run is on: pausing is for runs only.</summary>
    public bool IsArmed => armed;

    public void Arm(bool on)
    {
        armed = on;
        if (!on)
            Resume();
        // A run starting while in the background: the run's own pause covers it from here.
        World.Time.Release(BackgroundHoldName);
    }

    /// <summary>Stops the run and opens the pause screen; only during a run.</summary>
    public void Pause()
    {
        if (!armed || IsPaused)
            return;
        IsPaused = true;
        World.Time.Suspend(HoldName);
        if (run is not null)
        {
            runWasEnabled = run.Enabled;
            run.Enabled = false;
        }
        panel?.Open();
    }

    /// <summary>Closes the pause screen and whatever was opened over it, and lets the run go on.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        for (var i = 0; i < above.Length; i++)
        {
            if (above[i] is { IsOpen: true } screen)
                screen.Close();
        }
        if (panel is { IsOpen: true })
            panel.Close();
        if (run is not null)
        {
            run.Enabled = runWasEnabled;
            // A drag held through the pause steers from where the pointer is now, not from where it was.
            run.lastInputPos = run.GetScreenRatioPos(World.Input.PointerPosition);
        }
        World.Time.Release(HoldName);
    }

    protected override void Update()
    {
        var input = World.Input;
        var focused = input.IsFocused;
        var lost = wasFocused && !focused;
        var back = !wasFocused && focused;
        wasFocused = focused;
        var pauseKey = input.GetButtonDown(ButtonNames.Pause);
        if (IsPaused)
        {
            // Esc is also Cancel, which the screen with the focus has already taken as its back; P and Start resume here.
            if (pauseKey && !input.GetButtonDown(ButtonNames.Cancel) && panel?.Scope is { } scope
                && ReferenceEquals(World.Ui.Focus.ActiveScope, scope))
                Resume();
            return;
        }
        if (armed)
        {
            if (lost || (pauseKey && KeysAreFree()))
                Pause();
            return;
        }
        if (lost)
            World.Time.Suspend(BackgroundHoldName);
        else if (back)
            World.Time.Release(BackgroundHoldName);
    }

    protected override void OnDisable()
    {
        Resume();
        World.Time.Release(BackgroundHoldName);
    }

    private bool KeysAreFree()
    {
        var active = World.Ui.Focus.ActiveScope;
        return active is null || ReferenceEquals(active, passThrough);
    }
}
