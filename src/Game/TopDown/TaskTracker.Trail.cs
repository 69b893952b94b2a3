using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;

namespace SnipRun.Game.TopDown;

public sealed partial class TaskTracker
{
    /// <summary>Dots are made this many at a time: on creation, and when a walk first needs more than there are.</summary>
    public const int DotBlock = 100;

    public const float DotPopScale = 0.1f;
    public const float DotPopDuration = 0.5f;
    public const float DotPopStagger = 0.05f;
    public const float DotPopAmplitude = 0.1f;

    // Dots below this index may be showing or tweening; the ones above are hidden and still.
    private int shownDots;
    private SceneObject? dotsRoot;

    /// <summary>Makes sure at least <paramref name="count"/> dots exist, adding them a block at a time (a scene may call it while loading).</summary>
    public void ReserveDots(int count)
    {
        while (pathDisplayPoints.Count < count && GrowDots(DotBlock))
        {
        }
    }

    /// <summary>
    /// Lays dots from the place back toward the player at <see cref="displayPointsDist"/> spacing along the
    /// walk's corners, the remainder carried across each corner; dots near the arrow shrink away. The first
    /// lay for a place pops the dots in, player side first.
    /// </summary>
    private void LayTrail(TrackerSystemManager manager)
    {
        var n = 0;
        if (currentWay.Count >= 2 && manager.currentTargetPathState)
        {
            n = PlaceDots(manager.GetPathCorners());
            if (manager.currentTarget != lastTarget || !displayWayCreated)
            {
                PopIn(n);
                lastTarget = manager.currentTarget;
                displayWayCreated = true;
            }
        }
        else
        {
            displayWayCreated = false;
        }
        HideDotsFrom(n);
    }

    private int PlaceDots(IReadOnlyList<Vector3> corners)
    {
        var n = 0;
        var carry = 0f;
        var arrow = Transform.Position;
        for (var i = corners.Count - 1; i >= 1; i--)
        {
            var b = corners[i];
            var a = corners[i - 1];
            var length = Vector3.Distance(a, b);
            if (!(length / displayPointsDist > 0f))
                continue;
            var u = (a - b) / length;
            var d = 0f;
            while (true)
            {
                if (n == pathDisplayPoints.Count && !GrowDots(DotBlock))
                    return Shown(n);
                var dot = pathDisplayPoints[n];
                Vector3 at;
                if (carry > 0f)
                {
                    at = b + carry * u;
                    d = carry;
                    carry = 0f;
                }
                else
                {
                    at = b + d * u;
                }
                d += displayPointsDist;
                dot.Position = at;
                var h = FlatDistance(arrow, at);
                dot.LocalScale = Vector3.One * Mathx.Clamp01(h / pathPointsRadius - 2f * pathPointsRadius);
                if (!dot.SceneObject.ActiveSelf)
                    dot.SceneObject.SetActive(true);
                n++;
                if (d > length)
                {
                    carry = d - length;
                    break;
                }
            }
        }
        return Shown(n);
    }

    private int Shown(int n)
    {
        shownDots = Math.Max(shownDots, n);
        return n;
    }

    private void PopIn(int n)
    {
        for (var k = 0; k < n; k++)
        {
            var dot = pathDisplayPoints[n - 1 - k];
            if (dot.ChildCount == 0)
                continue;
            var graphic = dot.GetChild(0);
            Tween.KillTweensOf(graphic);
            graphic.LocalScale = Vector3.Zero;
            Tween.Scale(graphic, () => graphic.LocalScale, v => graphic.LocalScale = v, new Vector3(DotPopScale), DotPopDuration)
                .SetEase(Ease.OutElastic, amplitude: DotPopAmplitude)
                .SetDelay(k * DotPopStagger);
        }
    }

    /// <summary>
    /// Hides the dots from <paramref name="first"/> on. A pop-in cut short is finished first, so a dot shown
    /// again later without one has its full size.
    /// </summary>
    private void HideDotsFrom(int first)
    {
        for (var i = first; i < shownDots; i++)
        {
            var dot = pathDisplayPoints[i];
            if (dot.ChildCount > 0)
                Tween.KillTweensOf(dot.GetChild(0), complete: true);
            if (dot.SceneObject.ActiveSelf)
                dot.SceneObject.SetActive(false);
        }
        shownDots = Math.Min(shownDots, first);
    }

    /// <summary>False when there is no template to make dots from.</summary>
    private bool GrowDots(int count)
    {
        if (pathDisplayPointTemplate is null)
            return false;
        dotsRoot ??= World.CreateObject(SceneObject.Name + " Trail");
        for (var i = 0; i < count; i++)
        {
            var dot = SceneObject.Instantiate(pathDisplayPointTemplate, dotsRoot.Transform);
            dot.SetActive(false);
            pathDisplayPoints.Add(dot.Transform);
        }
        return true;
    }
}
