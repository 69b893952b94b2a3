using System.Collections;
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Timing;

namespace SnipRun.Game.Cameras;

/// <summary>
/// Keeps a group of targets in view: the rig follows the centre of their bounding box plus <see cref="offset"/>
/// on the chosen axes, turns toward fixed angles (or turns the camera toward the centre), and moves the camera
/// child along its view to a distance that grows as the targets spread apart along x. Only while
/// <see cref="follow"/> is on and there are targets; switching it off leaves the rig where it is.
/// </summary>
public sealed partial class CameraFollower : Behaviour
{
    public bool onAwake;
    public List<Transform> targets = [];
    public Camera? cam;
    public Axes movingAxes = Axes.X | Axes.Y | Axes.Z;
    public Vector3 offset;
    public float smoothSpeed = 1f;
    public bool camLookingTarget;
    public float lookingSmoothSpeed = 1f;
    public bool canRotateX;
    public bool canRotateY;
    public bool canRotateZ;
    public float angleX;
    public float angleY;
    public float angleZ;
    public bool zoomFollow;
    public float minZoom = 1f;
    public float maxZoom = 1f;
    public float zoomLimiter = 50f;
    public float zoomSmoothSpeed = 1f;
    public bool follow;
    public Vector3 centerPoint;
    public bool fixedZoomActive;
    public float fixedZoom;

    /// <summary>The follower created last in the current world.</summary>
    public static CameraFollower? I => World.Current.GetService<LatestFollower>().follower;

    public void StartFollow(float delay) => StartRoutine(SwitchFollow(delay, true));

    public void StopFollow(float delay) => StartRoutine(SwitchFollow(delay, false));

    /// <summary>From now on the camera keeps <paramref name="value"/> as its distance, whatever the spread.</summary>
    public void SetFixedZoom(float value)
    {
        fixedZoom = value;
        fixedZoomActive = true;
    }

    /// <summary>Takes the rig's current place, relative to the targets' mean position, as the offset to keep.</summary>
    public void GetCurrentOffset()
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < targets.Count; i++)
            sum += targets[i].Position;
        centerPoint = targets.Count > 0 ? sum / targets.Count : Vector3.Zero;
        offset = targets.Count > 0 ? Transform.Position - centerPoint : Transform.Position;
    }

    public void SetInstantPoint(Vector3 targetPos) => Transform.Position = targetPos + offset;

    /// <summary>The centre of the box around the targets (the one target's position when alone).</summary>
    public Vector3 GetCenterPoint()
    {
        if (targets.Count == 1)
            return targets[0].Position;
        var (min, max) = Box();
        return (min + max) * 0.5f;
    }

    /// <summary>How far the targets spread along world x.</summary>
    public float GetGreatestDistance()
    {
        var (min, max) = Box();
        return max.X - min.X;
    }

    protected override void Awake()
    {
        World.GetService<LatestFollower>().follower = this;
        if (onAwake)
            StartFollow(0f);
    }

    protected override void LateUpdate()
    {
        if (targets.Count == 0 || !follow)
            return;
        var dt = World.Time.DeltaTime;
        Move(dt);
        Rotate(dt);
        if (zoomFollow)
            Zoom(dt);
    }

    private void Move(float dt)
    {
        centerPoint = GetCenterPoint();
        var current = Transform.Position;
        var goal = centerPoint + offset;
        var desired = new Vector3(
            (movingAxes & Axes.X) != 0 ? goal.X : current.X,
            (movingAxes & Axes.Y) != 0 ? goal.Y : current.Y,
            (movingAxes & Axes.Z) != 0 ? goal.Z : current.Z);
        Transform.Position = current + (desired - current) * Mathx.Clamp01(dt * smoothSpeed);
    }

    private void Rotate(float dt)
    {
        if (camLookingTarget)
        {
            if (cam is null)
                return;
            var view = cam.Transform;
            var look = Mathx.LookRotation(Vector3.Normalize(centerPoint - view.Position), Vector3.UnitY);
            view.Rotation = Quaternion.Lerp(view.Rotation, look, Mathx.Clamp01(dt * lookingSmoothSpeed));
            return;
        }
        var goal = Mathx.Euler(canRotateX ? angleX : 0f, canRotateY ? angleY : 0f, canRotateZ ? angleZ : 0f);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, Mathx.Clamp01(dt * smoothSpeed));
    }

    private void Zoom(float dt)
    {
        if (cam is null)
            return;
        var s = 0f;
        for (var i = 0; i < targets.Count; i++)
            s += targets[i].LossyScale.Length();
        var t = Mathx.Clamp01(s * GetGreatestDistance() / zoomLimiter);
        var d = maxZoom + (minZoom - maxZoom) * t;
        if (fixedZoomActive)
            d = fixedZoom;
        var view = cam.Transform;
        var goal = -view.Forward * d;
        view.LocalPosition += (goal - view.LocalPosition) * Mathx.Clamp01(dt * zoomSmoothSpeed);
    }

    private (Vector3 Min, Vector3 Max) Box()
    {
        if (targets.Count == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = targets[0].Position;
        var max = min;
        for (var i = 1; i < targets.Count; i++)
        {
            var p = targets[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private IEnumerator SwitchFollow(float delay, bool value)
    {
        yield return Wait.Seconds(delay);
        follow = value;
    }

    /// <summary>The world's most recently created follower.</summary>
    private sealed class LatestFollower
    {
        public CameraFollower? follower;
    }
}
