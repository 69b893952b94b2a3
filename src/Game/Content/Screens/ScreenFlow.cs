using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Scoring;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Opens and closes the screens as the game's states come and go (state listeners call the On… methods) and
/// runs what their buttons ask for. The menu comes with the Menu state, the HUD with a run, the win and fail
/// screens a moment after their states begin, so the finish and the last jam are seen first, and the HUD
/// gives way to them.
/// </summary>
public sealed partial class ScreenFlow : Behaviour
{
    /// <summary>Seconds between a result and its screen: the finish or the jam plays out, and a held drag lets go.</summary>
    public const float ResultDelay = 0.6f;

    public RunDirector? director;
    public StatesBank states;
    public TransitionScreenManager? transition;
    public PauseControl? pause;
    public Hud.Parts? hud;
    public MoneyData? money;
    public Reset? reset;

    public MenuScreen.Parts? menu;
    public WinScreen.Parts? win;
    public FailScreen.Parts? fail;
    public PauseScreen.Parts? pauseScreen;
    public SettingsScreen.Parts? settings;

    /// <summary>The advertisements the result screens offer and the one between levels; none without ads.</summary>
    public AdPlacements? ads;

    private UIBehaviourBase? pending;
    private float pendingTimer;
    private bool nextTaken;

    /// <summary>The result screen waiting for <see cref="ResultDelay"/> to pass, if any.</summary>
    public UIBehaviourBase? Pending => pending;

    public void OnMenuEnter()
    {
        ShowHud(false);
        if (menu is { } m && director is not null)
        {
            m.Level.Value = LevelText(director.LevelNumber);
            LabelText.Set(m.Best, "Best ", World.Preferences.GetNonNegativeInt(ComboManager.BestScoreKey), null);
            m.Money.Value = RewardSequence.Cash(money?.Value ?? 0);
        }
        Open(menu?.Panel.Panel);
    }

    public void OnMenuExit() => Close(menu?.Panel.Panel);

    public void OnRunEnter()
    {
        ShowHud(true);
        pause?.Arm(true);
    }

    public void OnRunExit() => pause?.Arm(false);

    public void OnWinEnter()
    {
        nextTaken = false;
        if (win is { } w && director is not null)
        {
            w.Level.Value = LevelText(director.LevelNumber);
            w.Score.Value = ScoreText();
        }
        Later(win?.Panel.Panel);
    }

    public void OnWinExit()
    {
        ads?.Withdraw();
        Cancel(win?.Panel.Panel);
        win?.Sequence.Finish();
        Close(win?.Panel.Panel);
    }

    public void OnFailEnter()
    {
        if (fail is { } f && director is not null)
        {
            f.Jams.Value = "Jams " + director.JamsThisLevel + " of " + RunDirector.JamsPerLevel;
            f.Score.Value = ScoreText();
        }
        Later(fail?.Panel.Panel);
    }

    public void OnFailExit()
    {
        ads?.Withdraw();
        Cancel(fail?.Panel.Panel);
        Close(fail?.Panel.Panel);
    }

    protected override void Update()
    {
        if (pending is null)
            return;
        pendingTimer -= World.Time.DeltaTime;
        if (pendingTimer > 0f)
            return;
        var screen = pending;
        pending = null;
        // The result screen says all the HUD did, over a dimmed view: the HUD goes as it comes.
        ShowHud(false);
        Open(screen);
        if (win is { } w && ReferenceEquals(screen, w.Panel.Panel) && director is not null)
        {
            w.Sequence.Begin((money?.Value ?? 0) - director.LastReward, director.LastReward);
            ads?.OfferOnWin();
        }
        else if (fail is { } f && ReferenceEquals(screen, f.Panel.Panel))
        {
            ads?.OfferOnFail();
        }
    }

    private void Later(UIBehaviourBase? screen)
    {
        pending = screen;
        pendingTimer = ResultDelay;
    }

    private void Cancel(UIBehaviourBase? screen)
    {
        if (ReferenceEquals(pending, screen))
            pending = null;
    }

    private static void Open(UIBehaviourBase? screen)
    {
        if (screen is { IsOpen: false })
            screen.Open();
    }

    private static void Close(UIBehaviourBase? screen)
    {
        if (screen is { IsOpen: true })
            screen.Close();
    }

    private void ShowHud(bool on)
    {
        if (hud?.Group is { } group)
        {
            group.Alpha = on ? 1f : 0f;
            group.BlocksRaycasts = on;
            group.Interactable = on;
        }
    }

    private static string LevelText(long number) => "Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string ScoreText()
    {
        var score = (long)(director?.combo?.playerCurrentScore ?? 0f);
        var best = World.Preferences.GetNonNegativeInt(ComboManager.BestScoreKey);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Score {score}   Best {best}");
    }
}
