/*
 * Leads the player to a registered place by splitting the work between a routine and the frame
 * update. Awake puts the arrow on the player and starts UpdateWay, which watches the number of
 * registered places, calls Activation or Deactivation when it starts or stops being zero, and
 * refreshes currentWay. Update then lays or hides the trail and turns the arrow from that walk.
 * The scale belongs to one tween at a time, kept in currentTween.
 */
using System.Collections;
using System.Numerics;
using SnipRun.Engine.Constraints;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;

namespace SnipRun.Game.TopDown;

/// <summary>
/// The ground arrow that leads the player to the nearest open task: it rides on the player (through its
/// position constraint), pops in while a place is registered, turns along the planned walk, shrinks on arrival
/// and lays a dotted trail from the place back to the player. Without a walk to the place (walled in) the
/// trail hides and the arrow points straight at it; it never points at a place that no longer exists.
/// </summary>
public sealed partial class TaskTracker : Behaviour
{
    public const float PopInDuration = 1f;
    public const float PopOutDuration = 0.5f;
    public const float FollowRate = 5f;

    public PlayerRef? playerRef;
    public PointerTargetsRuntimeRef? pointerTargets;
    public SceneObject? pathDisplayPointTemplate;
    public float arrowRadius = 1f;
    public float pathPointsRadius = 1f;
    public float displayPointsDist = 1f;
    public Vector3 dir;
    public float dist;
    public Quaternion targetRot = Quaternion.Identity;
    public Vector3 targetScale;
    /// <summary>
    /// Holds the manager's own buffer, not a copy: the next GetClosestPath call from anywhere
    /// refills it. A straight walk of 3 units gives four points, at 0, 1, 2 and 3.
    /// </summary>
    public IReadOnlyList<Vector3> currentWay = [];
    public bool activated;
    public Tween? currentTween;
    public List<Transform> pathDisplayPoints = [];
    public bool displayWayCreated;
    public Transform? lastTarget;
    public PositionConstraint? positionConstraint;

    public void Activation()
    {
        activated = true;
        var manager = TrackerSystemManager.Instance;
        currentWay = manager.GetClosestPath(Flat(Transform.Position));
        // Stops a pop-out still running, so two tweens never write the scale together.
        currentTween?.Kill();
        currentTween = ScaleTo(Vector3.One, PopInDuration).SetEase(Ease.OutElastic);
        if (AimPoint(manager, out var p))
        {
            dir = Direction(p, dir);
            // A zero direction has no heading to look along, so the old rotation stays.
            if (dir != Vector3.Zero)
                Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
        }
    }

    public void Deactivation()
    {
        activated = false;
        currentTween?.Kill();
        currentTween = ScaleTo(Vector3.Zero, PopOutDuration);
    }

    /// <summary>
    /// Leaves the arrow alone; UpdateWay pops it out once it finds the count at zero.
    /// </summary>
    public void ClearTargetsList() => pointerTargets?.Init();

    protected override void Awake()
    {
        pointerTargets?.Init();
        // Keeps the arrow invisible until the first Activation scales it up.
        Transform.LocalScale = Vector3.Zero;
        GrowDots(DotBlock);
        positionConstraint = GetComponentInChildren<PositionConstraint>(includeInactive: true);
        if (positionConstraint is not null && playerRef?.player is { } player)
        {
            positionConstraint.ConstraintActive = false;
            Transform.Position = player.Transform.Position;
            positionConstraint.AddSource(player.Transform, 1f);
            positionConstraint.ConstraintActive = true;
        }
        StartRoutine(UpdateWay());
    }

    protected override void Update()
    {
        var manager = TrackerSystemManager.Instance;
        if (pointerTargets is not { currentTargets.Count: > 0 })
        {
            HideDotsFrom(0);
            return;
        }
        // One destroyed entry hides the whole trail, even if the walk leads to another place; the
        // arrow is still updated.
        if (AnyTargetGone() || currentWay.Count == 0)
            HideDotsFrom(0);
        else
            LayTrail(manager);
        UpdateArrow(manager);
    }

    private IEnumerator UpdateWay()
    {
        while (true)
        {
            if (pointerTargets is { currentTargets.Count: > 0 })
            {
                if (!activated)
                    Activation();
                currentWay = TrackerSystemManager.Instance.GetClosestPath(Flat(Transform.Position));
            }
            else if (activated)
            {
                // Runs only while activated is set, so the pop-out is not restarted on every pass.
                Deactivation();
            }
            yield return null;
        }
    }

    /// <summary>
    /// Needs a non-null pointerTargets, which Update checks first.
    /// </summary>
    private bool AnyTargetGone()
    {
        var targets = pointerTargets!.currentTargets;
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i] is null || !targets[i].SceneObject.IsAlive)
                return true;
        }
        return false;
    }

    private Tween ScaleTo(Vector3 to, float duration)
    {
        var t = Transform;
        // Starts from the current scale, so a pop-in cut short at 0.4 shrinks from 0.4 without a
        // jump.
        return Tween.Scale(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);
    }

    private static Vector3 Flat(Vector3 p) => TrackerSystemManager.Flat(p);

    /// <summary>
    /// Ignores height: (0, 5, 0) to (3, 0, 4) measures 5.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
