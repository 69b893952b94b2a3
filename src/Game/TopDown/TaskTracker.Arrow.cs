using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.TopDown;

public sealed partial class TaskTracker
{
    /// <summary>
    /// Turns the arrow toward the next point of the walk (straight at the place when there is no walk) and sizes it
    /// by the distance left: full size until about <see cref="arrowRadius"/> × (<see cref="arrowRadius"/> + 1)
    /// from the end, nothing at <see cref="arrowRadius"/>². With nothing alive to point at it shrinks away.
    /// </summary>
    private void UpdateArrow(TrackerSystemManager manager)
    {
        var k = Mathx.Clamp01(World.Time.DeltaTime * FollowRate);
        var tweening = currentTween is { IsPlaying: true };
        if (!AimPoint(manager, out var p))
        {
            if (!tweening)
                Transform.LocalScale += (Vector3.Zero - Transform.LocalScale) * k;
            return;
        }
        var position = Transform.Position;
        dist = currentWay.Count > 0 ? FlatDistance(position, currentWay[currentWay.Count - 1]) : FlatDistance(position, p);
        dir = Direction(p, dir);
        if (!tweening)
        {
            targetScale = currentWay.Count == 1 ? Vector3.One : Vector3.One * Mathx.Clamp01(dist / arrowRadius - arrowRadius);
            Transform.LocalScale += (targetScale - Transform.LocalScale) * k;
        }
        if (dir == Vector3.Zero)
            return;
        targetRot = Mathx.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, targetRot, k);
    }

    /// <summary>
    /// The point to aim at: the walk's second point (its only one when it has one), else the chosen place itself.
    /// False when the chosen place is gone or there is none.
    /// </summary>
    private bool AimPoint(TrackerSystemManager manager, out Vector3 point)
    {
        point = default;
        if (manager.currentTarget is not { } target || !target.SceneObject.IsAlive)
            return false;
        point = currentWay.Count switch
        {
            0 => target.Position,
            1 => currentWay[0],
            _ => currentWay[1],
        };
        return true;
    }

    /// <summary>The flat direction from the arrow to <paramref name="p"/>; the previous one when they coincide.</summary>
    private Vector3 Direction(Vector3 p, Vector3 previous)
    {
        var d = Flat(p) - Flat(Transform.Position);
        var length = d.Length();
        return length > 1e-4f ? d / length : previous;
    }
}
