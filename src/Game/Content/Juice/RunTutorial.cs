using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Levels;
using SnipRun.Game.Run;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// The run's first-time hints, each once per installation: before the first run a hand shows the drag that
/// steers, until the player steers or the run is a few seconds old; and the first time each kind of obstacle
/// comes up ahead, a short message says what it does. One message at a time: a kind that comes up while
/// another is being explained waits its turn. The hints only show; they catch no pointer and hold no time.
/// </summary>
public sealed class RunTutorial : Behaviour
{
    public enum Kind
    {
        Normal,
        Hard,
        Stiff,
        Nail,
    }

    /// <summary>The hint names under which the preferences remember each kind, in <see cref="Kind"/> order.</summary>
    public static readonly string[] KindHints = ["obstacle-normal", "obstacle-hard", "obstacle-stiff", "obstacle-nail"];

    public static readonly string[] KindMessages =
    [
        "Cardboard: one snip cuts it clean!",
        "Metal: the blades chew through it, bite by bite!",
        "Stripes jam the blades: steer around them!",
        "Nailed down: snip off the free end!",
    ];

    public const string DragHint = "drag";
    public const string DragCaption = "DRAG TO STEER";

    /// <summary>Metres ahead of the scissors at which an obstacle counts as coming up.</summary>
    public const float LookAhead = 12f;

    public const float MessageSeconds = 2.4f;

    /// <summary>Seconds between one message going and the next showing.</summary>
    public const float MessageGap = 0.4f;

    /// <summary>Sideways drag, as a share of the screen width, after which the drag hint has done its job.</summary>
    public const float SteeredEnough = 0.12f;

    /// <summary>Seconds into the run after which the drag hint goes even if nobody steered.</summary>
    public const float DragHintSeconds = 5f;

    public RunDirector? director;
    public Controller? controller;
    public LevelLoader? loader;
    public TutorialManager? manager;
    public OneTimeHint? dragHint;

    private readonly List<Obstacle> obstacles = [];
    private readonly bool[] seen = new bool[KindHints.Length];
    private bool allSeen;
    private Action? onLevel;
    private float steered;
    private float runTime;
    private float messageLeft;
    private float gapLeft;

    /// <summary>The kind whose message is up, if any.</summary>
    public Kind? Showing { get; private set; }

    /// <summary>Messages shown since the scene started.</summary>
    public int MessagesShown { get; private set; }

    public static Kind KindOf(Obstacle obstacle) => obstacle switch
    {
        NailObstacle => Kind.Nail,
        { type: ObstacleType.Hard } => Kind.Hard,
        { type: ObstacleType.Stiff } => Kind.Stiff,
        _ => Kind.Normal,
    };

    protected override void OnEnable()
    {
        onLevel ??= Gather;
        loader?.onLevelGenerated.AddListener(onLevel);
    }

    protected override void OnDisable()
    {
        if (onLevel is not null)
            loader?.onLevelGenerated.RemoveListener(onLevel);
    }

    /// <summary>The menu: the drag hint, the first time only.</summary>
    public void MenuEntered() => dragHint?.ShowOnce();

    public void RunEntered()
    {
        steered = 0f;
        runTime = 0f;
        Gather();
    }

    public void RunLeft()
    {
        dragHint?.Hide();
        HideMessage();
    }

    protected override void LateUpdate()
    {
        if (director is not null && director.Current != States.InGame)
            return;
        var dt = World.Time.DeltaTime;
        runTime += dt;
        if (dragHint is { showing: true } hint)
        {
            steered += MathF.Abs(controller?.deltaInputPos.X ?? 0f);
            if (steered >= SteeredEnough || runTime >= DragHintSeconds)
                hint.Hide();
        }
        if (Showing is not null)
        {
            messageLeft -= dt;
            if (messageLeft <= 0f)
                HideMessage();
            return;
        }
        if (gapLeft > 0f)
        {
            gapLeft -= dt;
            return;
        }
        if (!allSeen && NextKindAhead() is { } kind)
            ShowMessage(kind);
    }

    /// <summary>The level's obstacles, and which kinds this installation has already been told about.</summary>
    private void Gather()
    {
        obstacles.Clear();
        if (loader?.levelsBank?.GetCurrentSubLevel()?.levelInstance is { IsAlive: true } level)
            level.SceneObject.GetComponentsInChildren(obstacles);
        allSeen = true;
        for (var i = 0; i < seen.Length; i++)
        {
            seen[i] = HintMemory.HasSeen(World, KindHints[i]);
            allSeen &= seen[i];
        }
    }

    /// <summary>The nearest obstacle coming up whose kind has not been explained, if any.</summary>
    private Kind? NextKindAhead()
    {
        if (controller is null)
            return null;
        var z = controller.Transform.Position.Z;
        Kind? nearest = null;
        var nearestAhead = LookAhead;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (!obstacle.IsAlive || !obstacle.IsActiveAndEnabled || obstacle.hulls is not null)
                continue;
            var kind = KindOf(obstacle);
            if (seen[(int)kind])
                continue;
            var ahead = obstacle.Transform.Position.Z - z;
            if (ahead > 0f && ahead < nearestAhead)
            {
                nearestAhead = ahead;
                nearest = kind;
            }
        }
        return nearest;
    }

    private void ShowMessage(Kind kind)
    {
        var index = (int)kind;
        seen[index] = true;
        allSeen = Array.TrueForAll(seen, static s => s);
        if (!HintMemory.ShowOnce(World, KindHints[index]))
            return;
        Showing = kind;
        messageLeft = MessageSeconds;
        MessagesShown++;
        (manager ?? TutorialManager.Instance).SimpleMessage(true, KindMessages[index], 0f);
    }

    private void HideMessage()
    {
        if (Showing is null)
            return;
        Showing = null;
        gapLeft = MessageGap;
        (manager ?? TutorialManager.Instance).SimpleMessage(false, "", 0f);
    }
}
