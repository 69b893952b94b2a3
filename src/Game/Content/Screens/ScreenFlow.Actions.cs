namespace SnipRun.Game.Content.Screens;

// What the screens' buttons do. Each runs at most once a frame (the kit's one-action gate), and those that
// leave a screen close it first, so a second press on a screen that is fading out finds nothing to press.
public sealed partial class ScreenFlow
{
    /// <summary>Menu: the run begins.</summary>
    public void Play() => director?.StartRun();

    /// <summary>
    /// Win: an interstitial may come first (<see cref="AdPlacements.AfterWin"/>); then the view is covered, the
    /// next level is laid out behind the cover as the menu comes back, and the view uncovers on the menu of that
    /// level. Once per win, and not while a video is under way.
    /// </summary>
    public void Next()
    {
        if (nextTaken || director?.Current != StateMachine.StateTransitionManager.States.Win || AdsBusy)
            return;
        nextTaken = true;
        Cancel(win?.Panel.Panel);
        win?.Sequence.Finish();
        // The win screen stays under the advertisement until the way on.
        if (ads is not null)
            ads.AfterWin(toNextLevel ??= ToNextLevel);
        else
            ToNextLevel();
    }

    private Action? toNextLevel;

    private void ToNextLevel()
    {
        // Something else moved the game on while the advertisement was up.
        if (director?.Current != StateMachine.StateTransitionManager.States.Win)
            return;
        Close(win?.Panel.Panel);
        if (transition is not null)
            transition.TriggerTransition(states.menuState);
        else
            director.switcher?.SetState(StateMachine.StateTransitionManager.States.Menu);
    }

    private bool AdsBusy => ads is { IsBusy: true };

    /// <summary>Fail: the same level again, at once.</summary>
    public void Retry()
    {
        if (!AdsBusy)
            director?.Retry();
    }

    /// <summary>Fail: back to the menu of the same level.</summary>
    public void FailToMenu()
    {
        if (!AdsBusy)
            director?.switcher?.SetState(StateMachine.StateTransitionManager.States.Menu);
    }

    /// <summary>The HUD's pause button.</summary>
    public void PauseRun() => pause?.Pause();

    public void Resume() => pause?.Resume();

    /// <summary>Pause: the level again from its start, the run going at once.</summary>
    public void Restart()
    {
        pause?.Resume();
        director?.Restart();
    }

    /// <summary>Pause: the run is given up and the menu comes back.</summary>
    public void PauseToMenu()
    {
        pause?.Resume();
        director?.LeaveRun();
    }

    public void OpenSettings() => Open(settings?.Panel.Panel);

    public void CloseSettings()
    {
        if (settings is { } s && s.Confirm.Panel.IsOpen)
            return;
        Close(settings?.Panel.Panel);
    }

    /// <summary>Settings: "Reset progress" asks first.</summary>
    public void AskReset() => Open(settings?.Confirm.Panel);

    public void CancelReset() => Close(settings?.Confirm.Panel);

    /// <summary>
    /// Every preference is deleted and the scene starts again from behind the cover, as a first launch; the
    /// new scene uncovers itself.
    /// </summary>
    public void ConfirmReset()
    {
        if (settings is not { } s || !s.Confirm.Panel.IsOpen)
            return;
        Close(s.Confirm.Panel);
        Close(s.Panel.Panel);
        // A paused run stays paused, its screen gone, until the reload ends it.
        Close(pauseScreen?.Panel.Panel);
        ScreenMemory.Of(World).UncoverOnLoad = true;
        if (transition is null || reset is null)
        {
            reset?.RESET_PLAYER_PREFS();
            return;
        }
        // A run paused under the settings stays paused behind the cover: the cover plays in real time.
        if (transition.transitionScreen?.anim is { } clips)
            clips.UseUnscaledTime = true;
        transition.TriggerTransition(reset.RESET_PLAYER_PREFS);
    }

    /// <summary>Menu: another scene (the map, the workshop) behind the cover.</summary>
    public void OpenScene(string name)
    {
        var world = World;
        if (world.Scenes.Find(name) is null)
            return;
        Close(menu?.Panel.Panel);
        if (transition is not null)
            transition.TriggerTransition(() => world.Scenes.Load(name));
        else
            world.Scenes.Load(name);
    }
}
