using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Feedback;
using SnipRun.Game.Levels;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Run;
using SnipRun.Game.Scoring;
using SnipRun.Game.StateMachine;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// What each game state does in this scene, and the presses between them: a press in the menu starts the run,
/// touching the level end wins, and a press on the win screen brings up the next level.
/// </summary>
public sealed class RunDirector : Behaviour
{
    public const string StartHint = "Tap to start";
    public const string WinHint = "Level complete! Tap for the next level";

    /// <summary>A press this soon after a result screen appears is ignored, so a held drag does not skip it.</summary>
    public const float ResultPause = 0.6f;

    public Controller? controller;
    public LevelLoader? loader;
    public MultiplicatorSystem? gauge;
    public EventsBuffer? analytics;
    public MixingCameraController? cameras;
    public Hud.Parts? hud;
    public StateTransitionManager? switcher;
    public StatesBank states;
    public GameScene.CutEvents? events;
    public WalletManager? wallet;
    public GameSounds? sounds;

    /// <summary>Money for a won level: a base plus a little more for each level further on.</summary>
    public const int LevelReward = 25;
    public const int RewardPerLevel = 5;

    /// <summary>
    /// The money for winning level <paramref name="levelID"/>: the base, and a little more for each of the
    /// first hundred levels. Never negative, whatever the id.
    /// </summary>
    public static int Reward(int levelID) =>
        (int)Math.Clamp(LevelReward + (long)RewardPerLevel * Math.Clamp(levelID, 0, 100), 0, int.MaxValue);

    /// <summary>Trail loops kept ready: a long level at the slowest speed, one loop a frame.</summary>
    public const int TrailLoopsPerLevel = 2400;

    /// <summary>Seconds between chewing sounds while a hard obstacle is being cut.</summary>
    public const float ChewInterval = 0.11f;

    private float chewTimer;

    private States current = States.Menu;
    private float stateTime;

    public States Current => current;

    public int LevelsWon { get; private set; }
    public int GoodCuts { get; private set; }
    public int BadCuts { get; private set; }
    public int HardCuts { get; private set; }

    private bool wasOnHard;
    private bool warmupChecked;

    /// <summary>The throwaway cut run while the first level loads (<see cref="CutWarmup"/>); null before that.</summary>
    public Task? CutsWarmed { get; private set; }

    protected override void OnEnable()
    {
        if (events is null)
            return;
        events.Good.OnInvoked += CountGood;
        events.Bad.OnInvoked += CountBad;
    }

    protected override void OnDisable()
    {
        if (events is null)
            return;
        events.Good.OnInvoked -= CountGood;
        events.Bad.OnInvoked -= CountBad;
    }

    private void CountGood()
    {
        GoodCuts++;
        sounds?.Play(World, sounds.Snip);
    }

    private void CountBad()
    {
        BadCuts++;
        sounds?.Play(World, sounds.Jam);
    }

    public void EnterMenu()
    {
        Enter(States.Menu);
        loader?.LoadLevel();
        controller?.Init();
        // Loading is the moment to make the run's trail loops, so the run itself creates none.
        if (controller?.meshGenerators is { } generators)
        {
            foreach (var generator in generators)
                generator?.Prewarm(TrailLoopsPerLevel);
        }
        gauge?.Init();
        // Once per scene, on a worker: compiled code is shared by every thread, so the first cut then costs what
        // later ones do, and loading does not wait for it.
        if (CutsWarmed is null)
        {
            CutsWarmed = CutWarmup.Start(sounds);
        }
        cameras?.SetCamera(CameraRig.OverviewView, 0.8f, Ease.InOutSine);
        SetHint(StartHint);
        if (hud is not null && loader?.levelsBank is { } bank)
            hud.LevelLabel.Value = "Level " + ((long)bank.CurrentLevelID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void EnterRun()
    {
        Enter(States.InGame);
        controller?.StartRun();
        analytics?.TrackLevelStart();
        cameras?.SetCamera(CameraRig.GameView, 1f, Ease.InOutSine);
        SetHint("");
    }

    public void EnterWin()
    {
        Enter(States.Win);
        LevelsWon++;
        controller?.FinishRun();
        analytics?.TrackLevelEnd(true);
        if (loader?.levelsBank is { } bank)
            wallet?.AddMoney(Reward(bank.CurrentLevelID));
        loader?.IncrementLevelID();
        sounds?.Play(World, sounds.Win);
        cameras?.SetCamera(CameraRig.OverviewView, 1.5f, Ease.InOutSine);
        SetHint(WinHint);
    }

    public void EnterFail()
    {
        Enter(States.Fail);
        controller?.FinishRun();
        analytics?.TrackLevelEnd(false);
        SetHint("Tap to try again");
    }

    protected override void Update()
    {
        stateTime += Engine.Timing.Time.DeltaTime;
        if (!warmupChecked && CutsWarmed is { IsCompleted: true } done)
        {
            // Only the first cut's smoothness is at stake; say so and play on.
            warmupChecked = true;
            if (done.Exception is { } failed)
                Engine.Diagnostics.Log.Error("Cut warm-up failed: " + failed.InnerException?.Message);
        }
        if (controller is not null)
        {
            if (controller.onHardObstacle && !wasOnHard)
                HardCuts++;
            wasOnHard = controller.onHardObstacle;
            chewTimer -= Engine.Timing.Time.DeltaTime;
            if (controller.onHardObstacle && chewTimer <= 0f)
            {
                chewTimer = ChewInterval;
                sounds?.Play(World, sounds.Chew, 0.5f);
            }
        }
        if (!Input.PointerDown || World.Ui.IsPointerOverUi())
            return;
        switch (current)
        {
            case States.Menu:
                StartRun();
                break;
            case States.Win or States.Fail when stateTime >= ResultPause:
                switcher?.SetState(States.Menu);
                break;
        }
    }

    /// <summary>Leaves the menu for the run, as a press in the menu does.</summary>
    public void StartRun()
    {
        if (current == States.Menu)
            switcher?.SetState(States.InGame);
    }

    private void Enter(States state)
    {
        current = state;
        stateTime = 0f;
    }

    private void SetHint(string text)
    {
        if (hud is not null)
            hud.Hint.Value = text;
    }
}
