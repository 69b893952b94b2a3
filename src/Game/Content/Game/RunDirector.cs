using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Debug;
using SnipRun.Game.Feedback;
using SnipRun.Game.Levels;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Run;
using SnipRun.Game.Scoring;
using SnipRun.Game.StateMachine;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// What each game state does in this scene: the menu lays out the current level, a run starts the scissors,
/// touching the level end wins (the reward is paid, the level counter moves on and the scissors brake to rest)
/// and the third jam of a level fails it. The screens' buttons ask for the rest: <see cref="StartRun"/>,
/// <see cref="Retry"/>, <see cref="Restart"/> and <see cref="LeaveRun"/>.
/// </summary>
public sealed partial class RunDirector : Behaviour
{
    /// <summary>Jams a level forgives: the one after the last of them fails it.</summary>
    public const int JamsPerLevel = 3;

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
    public ComboManager? combo;
    public RigFollow? rig;
    public RunBrake? brake;
    public RunProgress? progress;
    public TableFit? table;

    /// <summary>Dressed in the look of the chapter being played, each time a level is laid out.</summary>
    public Palette? palette;

    /// <summary>
    /// After a failed level, go on to the next one as the debug console's next-level does, instead of waiting
    /// for a retry: players that never retry then try the same levels as players that win them.
    /// </summary>
    public bool moveOnAfterFail;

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

    private States current = States.Menu;

    // Set while a level loaded here is being prepared, so the load's own notice does not start another change.
    private States? afterLoad;
    private bool levelReady;

    public States Current => current;

    /// <summary>The level being played, counting from 1, as laid out last.</summary>
    public long LevelNumber { get; private set; } = 1;

    /// <summary>The money the last win paid.</summary>
    public int LastReward { get; private set; }

    private bool warmupChecked;

    /// <summary>The throwaway cut run while the first level loads (<see cref="CutWarmup"/>); null before that.</summary>
    public Task? CutsWarmed { get; private set; }

    protected override void OnEnable()
    {
        if (loader is not null)
            loader.onLevelGenerated.AddListener(OnLevelGenerated);
        if (events is null)
            return;
        events.Good.OnInvoked += CountGood;
        events.Bad.OnInvoked += CountJam;
        events.Continue.OnInvoked += Chewing;
    }

    protected override void OnDisable()
    {
        if (loader is not null)
            loader.onLevelGenerated.RemoveListener(OnLevelGenerated);
        if (events is null)
            return;
        events.Good.OnInvoked -= CountGood;
        events.Bad.OnInvoked -= CountJam;
        events.Continue.OnInvoked -= Chewing;
    }

    public void EnterMenu()
    {
        Enter(States.Menu);
        // A level loaded just before (the next one after a failure, say) is already laid out and prepared.
        if (!levelReady)
            LoadAndPrepare(null);
        // Once per scene, on a worker: compiled code is shared by every thread, so the first cut then costs what
        // later ones do, and loading does not wait for it. The level's bodies are made first and the run's wait for
        // the warm-up, so the solver numbers them the same way on every run, window or headless.
        if (CutsWarmed is null)
        {
            World.Physics.SyncTransforms();
            CutsWarmed = CutWarmup.Start(sounds, World.Physics);
        }
        cameras?.SetCamera(CameraRig.OverviewView, 0.8f, Ease.InOutSine);
    }

    public void EnterRun()
    {
        WaitForWarmup();
        Enter(States.InGame);
        if (resuming)
        {
            // A continued attempt: the level is still under way, for the analytics too.
            Resume();
        }
        else
        {
            controller?.StartRun();
            analytics?.TrackLevelStart();
        }
        cameras?.SetCamera(CameraRig.GameView, 1f, Ease.InOutSine);
    }

    public void EnterWin()
    {
        Enter(States.Win);
        LevelsWon++;
        rewardTripled = false;
        RewardBonus = 0;
        EndAttempt();
        progress?.Complete();
        controller?.FinishRun();
        brake?.Engage();
        analytics?.TrackLevelEnd(true);
        LastReward = loader?.levelsBank is { } bank ? Reward(bank.CurrentLevelID) : 0;
        wallet?.AddMoney(LastReward);
        loader?.IncrementLevelID();
        sounds?.Play(World, sounds.Win);
        cameras?.SetCamera(CameraRig.OverviewView, 1.5f, Ease.InOutSine);
    }

    public void EnterFail()
    {
        Enter(States.Fail);
        LevelsFailed++;
        EndAttempt();
        // The run stops where the blades gave up; the jam's wobble may play out, going nowhere.
        if (controller is not null)
        {
            controller.canMoveForward = false;
            controller.canControl = false;
        }
        analytics?.TrackLevelEnd(false);
    }

    /// <summary>The same level again, fresh, with the level counter where it is; the run starts at once.</summary>
    public void Retry()
    {
        if (current != States.Fail)
            return;
        LoadAndPrepare(States.InGame);
    }

    /// <summary>During a run: the level again from its start, fresh, with the run going at once.</summary>
    public void Restart()
    {
        if (current != States.InGame)
            return;
        // The attempt is given up: the analytics see it end as a failure and a new one start.
        analytics?.TrackLevelEnd(false);
        LoadAndPrepare(null);
        analytics?.TrackLevelStart();
    }

    /// <summary>During a run: the attempt is given up and the menu comes back on the same level, laid out afresh.</summary>
    public void LeaveRun()
    {
        if (current != States.InGame)
            return;
        analytics?.TrackLevelEnd(false);
        switcher?.SetState(States.Menu);
    }

    protected override void Update()
    {
        var dt = Engine.Timing.Time.DeltaTime;
        if (!warmupChecked && CutsWarmed is { IsCompleted: true } done)
        {
            // Only the first cut's smoothness is at stake; say so and play on.
            warmupChecked = true;
            if (done.Exception is { } failed)
                Engine.Diagnostics.Log.Error("Cut warm-up failed: " + failed.InnerException?.Message);
        }
        TrackCutting(dt);
        if (current == States.Fail && moveOnAfterFail)
        {
            // A frame after the failure: requests made while the state was changing would be lost.
            World.GetService<DebugOptions>().NextLevel();
        }
    }

    /// <summary>
    /// The warm-up runs the same cutting code as the run, so no run starts while it is still under way: a cut
    /// racing it on a busy machine would not play the same twice. It is long done by the time a player presses
    /// Play; an autopilot's press in the first frames waits for it.
    /// </summary>
    private void WaitForWarmup()
    {
        if (CutsWarmed is not { IsCompleted: false } running)
            return;
        try
        {
            running.Wait();
        }
        catch (AggregateException)
        {
            // Reported once by Update; the run goes on without it.
        }
    }

    /// <summary>Leaves the menu for the run: the menu's Play.</summary>
    public void StartRun()
    {
        if (current == States.Menu)
            switcher?.SetState(States.InGame);
    }

    /// <summary>
    /// Loads the current sub-level and readies the run on it; then moves to <paramref name="next"/> when given.
    /// The load's own notice finds the preparation already under way.
    /// </summary>
    private void LoadAndPrepare(States? next)
    {
        afterLoad = next;
        if (loader is null)
        {
            Prepare();
            Continue();
            return;
        }
        loader.LoadLevel();
        // A loader without a level to load raises no notice: nothing more to do.
        afterLoad = null;
    }

    /// <summary>A level was laid out, by this director or by the debug console: ready the run on it.</summary>
    private void OnLevelGenerated()
    {
        Prepare();
        Continue();
    }

    private void Continue()
    {
        var next = afterLoad;
        afterLoad = null;
        if (next is { } state)
        {
            levelReady = true;
            switcher?.SetState(state);
            levelReady = false;
            return;
        }
        switch (current)
        {
            case States.Win or States.Fail:
                // Someone else moved the level on: show it, ready to start.
                levelReady = true;
                switcher?.SetState(States.Menu);
                levelReady = false;
                break;
            case States.InGame:
                // A new level under a running game: play on there.
                controller?.StartRun();
                break;
        }
    }

    /// <summary>Everything a fresh attempt needs: the scissors at the start, an empty gauge and score, all jams left.</summary>
    private void Prepare()
    {
        var level = loader?.levelsBank?.GetCurrentSubLevel()?.levelInstance;
        brake?.Release();
        controller?.Init();
        // Loading is the moment to make the run's trail loops, so the run itself creates none.
        if (controller?.meshGenerators is { } generators)
        {
            foreach (var generator in generators)
                generator?.Prewarm(TrailLoopsPerLevel);
        }
        gauge?.Init();
        ResetAttempt();
        rig?.Snap();
        table?.Fit(level);
        progress?.Begin(level);
        if (loader?.levelsBank is { } bank)
        {
            LevelNumber = (long)bank.CurrentLevelID + 1;
            var look = Looks.ChapterLook.ForChapter(ChapterOf(bank));
            if (palette is not null && palette.Look != look)
                palette.Apply(look);
        }
        if (hud is not null)
            hud.LevelLabel.Value = "Level " + LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The chapter, in first-pass order, that holds the current sub-level. In the looped passes the bank counts
    /// chapters among the looped ones only, which skips chapters without a looped level and would shift the looks.
    /// </summary>
    public static int ChapterOf(LevelsBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        var current = bank.GetCurrentSubLevel();
        var chapters = bank.chapters ?? [];
        for (var c = 0; c < chapters.Length; c++)
        {
            if (current is not null && chapters[c]?.subLevels is { } levels && levels.Contains(current))
                return c;
        }
        return bank.CurrentChapterID;
    }

    private void Enter(States state)
    {
        current = state;
    }
}
