using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.Cameras;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Scoring;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Runs the workshop's round of tasks: pick up a paper roll at either rack, take it to the cutting bench,
/// collect the money at the counter, and again. Each task opens its places for the tracker; walking onto one
/// does the task, plays its little scene, and opens the next. The camera follows the player and the place the
/// tracker leads to.
/// </summary>
public sealed partial class WorkshopDirector : Behaviour
{
    public enum Step
    {
        PickUp,
        Deliver,
        Collect,
    }

    /// <summary>How close to a place's spot (on the floor) the player must come to do its task.</summary>
    public const float ArriveRadius = 0.85f;

    public const int Reward = 15;

    public PointerTarget[] pickUps = [];
    public PointerTarget? bench;
    public PointerTarget? counter;
    public Player? player;
    public WalletManager? wallet;
    public CameraFollower? follower;
    public TrackerSystemManager? manager;
    public CustomJoystick? joystick;

    private readonly Transform[] pair = new Transform[2];
    private Transform? followed;
    private float busy;
    private bool leaving;

    public Step Current { get; private set; }

    /// <summary>Tasks done since the scene loaded.</summary>
    public int TasksDone { get; private set; }

    /// <summary>Raised when a task is done, with the place where it was.</summary>
    public event Action<PointerTarget>? TaskDone;

    /// <summary>True between arriving at a place and the next task opening.</summary>
    public bool IsBusy => busy > 0f;

    /// <summary>Back to the run's scene, at this director's next update (never from inside a pointer event).</summary>
    public void RequestLeave() => leaving = true;

    protected override void Start() => Open(Step.PickUp);

    protected override void Update()
    {
        if (leaving)
        {
            leaving = false;
            World.Scenes.Load(GameScene.Name);
            return;
        }
        FollowTheWay();
        if (busy > 0f)
        {
            busy -= World.Time.DeltaTime;
            if (busy <= 0f)
                Next();
            return;
        }
        if (player is null)
            return;
        var at = player.Transform.Position;
        foreach (var place in Places(Current))
        {
            var spot = place.Transform.Position;
            if (place.SceneObject.ActiveInHierarchy && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spot.X, spot.Z)) < ArriveRadius)
            {
                Arrive(place);
                return;
            }
        }
    }

    private void Arrive(PointerTarget place)
    {
        place.ObjectTaken();
        TasksDone++;
        busy = Current switch
        {
            Step.PickUp => PickUpScene(place),
            Step.Deliver => DeliverScene(),
            _ => CollectScene(),
        };
        TaskDone?.Invoke(place);
    }

    private void Next()
    {
        foreach (var place in Places(Current))
            place.Deactivation();
        Open(Current switch
        {
            Step.PickUp => Step.Deliver,
            Step.Deliver => Step.Collect,
            _ => Step.PickUp,
        });
    }

    private void Open(Step step)
    {
        Current = step;
        foreach (var place in Places(step))
            place.Activation();
        ShowTask(step);
    }

    private ReadOnlySpan<PointerTarget> Places(Step step) => step switch
    {
        Step.PickUp => pickUps,
        Step.Deliver => bench is null ? [] : new ReadOnlySpan<PointerTarget>(ref bench),
        _ => counter is null ? [] : new ReadOnlySpan<PointerTarget>(ref counter),
    };

    /// <summary>The camera keeps the player and the place the tracker leads to in view.</summary>
    private void FollowTheWay()
    {
        if (follower is null || player is null)
            return;
        var target = manager?.currentTarget is { SceneObject.IsAlive: true } t ? t : null;
        if (target == followed && follower.targets.Count > 0)
            return;
        followed = target;
        if (target is null)
        {
            follower.SetTargets(player.Transform);
            return;
        }
        pair[0] = player.Transform;
        pair[1] = target;
        follower.SetTargets(pair);
    }

    private static void Pop(Transform t, bool show, float duration = 0.3f, float delay = 0f)
    {
        Tween.KillTweensOf(t);
        if (show)
        {
            t.LocalScale = Vector3.Zero;
            t.SceneObject.SetActive(true);
        }
        var tween = Tween.Scale(t, () => t.LocalScale, v => t.LocalScale = v, show ? Vector3.One : Vector3.Zero, duration)
            .SetEase(show ? Ease.OutBack : Ease.InBack)
            .SetDelay(delay);
        if (!show)
            tween.OnComplete(() => t.SceneObject.SetActive(false));
    }

    private static void Swing(Transform t, float from, float to, float duration, Ease ease, float delay = 0f, int loops = 1, LoopType type = LoopType.Restart)
    {
        var angle = from;
        Tween.Float(t, () => angle, v =>
            {
                angle = v;
                t.LocalRotation = Mathx.Euler(0f, 0f, v);
            }, to, duration)
            .SetEase(ease)
            .SetDelay(delay)
            .SetLoops(loops, type);
    }

    private static void Raise(Transform arms, float pitch)
    {
        var start = Mathx.ToEuler(arms.LocalRotation).X;
        if (start > 180f)
            start -= 360f;
        var angle = start;
        Tween.KillTweensOf(arms);
        Tween.Float(arms, () => angle, v =>
        {
            angle = v;
            arms.LocalRotation = Mathx.Euler(v, 0f, 0f);
        }, pitch, 0.25f).SetEase(Ease.OutQuad);
    }

    private static void Say(Text? label, string value)
    {
        if (label is not null)
            label.Value = value;
    }
}
