using System.Collections;
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Timing;

namespace SnipRun.Game.Cameras;

/// <summary>
/// Pans an orthographic camera rig by dragging and zooms it by pinching or with the mouse wheel. A pan sets
/// the rig's body velocity, so the rig glides on after release until its damping stops it; the zoom eases the
/// camera's size toward a target held inside soft limits. A touch that begins on the interface keeps the pan
/// away until the pointer is released. Lives on the rig, next to its rigid body and clip player.
/// </summary>
public sealed partial class ScrollManager : Behaviour
{
    public const string DefaultObjectName = "ScrollManager";

    /// <summary>The camera whose size is zoomed and through which the pointer is projected.</summary>
    public Camera? camComponent;

    public Transform? t;
    public Rigidbody? rb;
    public ClipPlayer? animation;

    public float zoomSmoothSpeed = 1f;
    public float zoomStrenght = 1f;

    /// <summary>Smallest orthographic size (closest zoom).</summary>
    public float zoomMax = 5f;

    /// <summary>Largest orthographic size (widest view).</summary>
    public float zoomMin = 10f;

    /// <summary>Margin kept inside the limits while no pinch is held.</summary>
    public float zoomLimitsSmoothSize = 1f;

    public Vector2 touch0PrevPos;
    public Vector2 touch1PrevPos;
    public float prevMagnitude;
    public float currentMagnitude;
    public Touch touch0;
    public Touch touch1;
    public float difference;
    public float zoomTarget;
    public float actualZoom;

    /// <summary>World units the pointer must travel before a pan starts.</summary>
    public float minimumDistanceToPan = 1f;

    public Vector3 beforeTouchStart;
    public float beforeDistance;
    public Vector3 touchStart;
    public Vector3 direction;

    /// <summary>Rig velocity per world unit between the pan's anchor and the pointer.</summary>
    public float smoothSpeed = 1f;

    public bool playerControl = true;
    public bool isScrolling;
    public bool isZooming;
    public bool canScroll;
    public bool checkBeforeStart;
    public bool twoTouches;

    /// <summary>The world's live scroll manager; made on a new object when there is none.</summary>
    public static ScrollManager Instance
    {
        get
        {
            var world = World.Current;
            if (world.GetService<ScrollManagerSlot>()._instance is { IsAlive: true } live)
                return live;
            // Waking the new component fills the slot.
            return world.CreateObject(DefaultObjectName).AddComponent<ScrollManager>();
        }
    }

    protected override void Awake()
    {
        World.GetService<ScrollManagerSlot>()._instance = this;
        t = Transform;
        rb = GetComponent<Rigidbody>();
        animation = GetComponent<ClipPlayer>();
        if (camComponent is not null)
            zoomTarget = actualZoom = camComponent.OrthographicSize;
    }

    protected override void LateUpdate()
    {
        Pan();
        ZoomTarget();
        ApplyZoom();
    }

    /// <summary>Glides the rig to <paramref name="targetPos"/> over <paramref name="timeToSnap"/> seconds, keeping its height.</summary>
    public void GoToSnap(Vector3 targetPos, float timeToSnap) => StartRoutine(Snap(targetPos, timeToSnap));

    /// <summary>Sets the size target; the usual easing takes the camera there, whatever <paramref name="timeToZoom"/> says.</summary>
    public void GoToZoom(float zoomTarget, float timeToZoom) => this.zoomTarget = zoomTarget;

    /// <summary>Shows the widest view at once; the next late step puts the eased size back.</summary>
    public void StartLevel()
    {
        if (camComponent is not null)
            camComponent.OrthographicSize = zoomMin;
    }

    /// <summary>Plays the rig's default clip.</summary>
    public void EndLevel() => animation?.Play();

    private IEnumerator Snap(Vector3 target, float timeToSnap)
    {
        var rig = t ?? Transform;
        var before = rig.Position;
        var elapsed = 0f;
        while (elapsed < timeToSnap)
        {
            elapsed += Time.DeltaTime;
            var e = elapsed / timeToSnap;
            var k = Mathx.Clamp01(e * e * (3f - 2f * e));
            var now = rig.Position;
            rig.Position = new Vector3(
                Mathx.Lerp(before.X, target.X, k),
                Mathx.Lerp(before.Y, now.Y, k),
                Mathx.Lerp(before.Z, target.Z, k));
            yield return null;
        }
    }
}
