/*
 * Checks how a walk is sampled, which place the tracker chooses, and how its dotted trail and
 * arrow behave. Apart from the sampler's own test, each test enters a quiet world, builds a
 * TrackRig with the player at a given spot, registers places through rig.Target, and then either
 * asks the manager for a path or runs the world and reads the tracker. Places and corners are
 * written as "x,z" pairs, which Points turns into vectors on the ground plane. AlongPolyline
 * measures the dots against the path's corners, independently of the code that placed them.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Navigation;
using SnipRun.Game.TopDown;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.TopDown;

public sealed class TrackerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Pairs of corners and expected samples at a spacing of 1. A lone corner forms no leg and
    /// yields nothing, not even itself, while two equal corners form a leg of zero length that
    /// yields its end once.
    /// </summary>
    public static TheoryData<string, string> Samplings => new()
    {
        { "0,0", "" },
        { "0,0 2.5,0", "0,0 1,0 2,0 2.5,0" },
        // The offset carries 1.5 into the second leg; each leg's end comes once, clamped.
        { "0,0 2.5,0 2.5,3", "0,0 1,0 2,0 2.5,0 2.5,1.5 2.5,2.5 2.5,3" },
        // Standing on the spot: the leg's end, not 0/0.
        { "1,1 1,1", "1,1" },
    };

    [Theory]
    [MemberData(nameof(Samplings))]
    public void AWalkIsSampledAUnitApartFromItsFirstCorner(string corners, string expected)
    {
        var points = new List<Vector3>();
        WaySampler.Sample(Points(corners), 1f, points);
        Assert.Equal(Points(expected), points.ToArray());
    }

    /// <summary>
    /// The first two cases hold the same places in opposite order, so registration order decides
    /// the tie at distance 3, not the coordinates. In the third, 2.9 beats 3 although it was
    /// registered last; in the fourth, three places tie.
    /// </summary>
    [Theory]
    [InlineData("-3,0 3,0", "-3,0")]
    [InlineData("3,0 -3,0", "3,0")]
    [InlineData("-3,0 3,0 0,-2.9", "0,-2.9")]
    [InlineData("-3,0 3,0 0,3", "-3,0")]
    public void TheNearestPlaceIsChosenAndTheFirstRegisteredWinsATie(string places, string chosen)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, Vector3.Zero);
        foreach (var p in Points(places))
            rig.Target(p.X, p.Z);

        var way = rig.Manager.GetClosestPath(Vector3.Zero);

        Assert.Equal(Points(chosen)[0], rig.Manager.currentTarget!.Position);
        Assert.True(rig.Manager.currentTargetPathState);
        // The walk runs from the player to the place, both ends included.
        Assert.Equal(Vector3.Zero, way[0]);
        Assert.Equal(Points(chosen)[0], way[^1]);
        // Nothing stands in the way, so the path has just its start and its end as corners.
        Assert.Equal(2, rig.Manager.GetPathCorners().Count);
    }

    [Fact]
    public void ADisabledAgentKeepsTheLastWalkAndChoice()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, Vector3.Zero);
        var far = rig.Target(0f, 6f);
        // Copied to an array, so the comparison still holds if the manager refills the same list
        // on the next call.
        var before = rig.Manager.GetClosestPath(Vector3.Zero).ToArray();

        rig.Agent.Enabled = false;
        // Both changes would alter the answer of an enabled agent: from (-4, -4) the new place is
        // about 7.1 away and the old one about 10.8.
        rig.Target(1f, 1f);
        var after = rig.Manager.GetClosestPath(new Vector3(-4f, 0f, -4f));

        Assert.Same(far, rig.Manager.currentTarget);
        Assert.Equal(before, after.ToArray());
        // Six units at a spacing of 1, with both ends counted: z = 0, 1, ... 6.
        Assert.Equal(7, after.Count);
    }

    [Fact]
    public void TheTrailRunsFromThePlaceBackAtEvenSpacingAndFadesNearTheArrow()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, new Vector3(0f, 0f, -5.5f));
        rig.Target(0f, 5f);

        world.Run(3, Dt);

        var dots = rig.ShownDots();
        // From z = 5 down to z = -5.5: 11 dots a unit apart, the 12th would lie past the player.
        Assert.Equal(11, dots.Count);
        for (var i = 0; i < dots.Count; i++)
        {
            // Dot 0 lies on the place itself, and the index grows towards the player; dot 10 ends
            // at z = -5, half a unit short of them.
            Assert.Equal(new Vector3(0f, 0f, 5f - i), dots[i].Position);
            // Faded by the distance to the arrow: nothing within 2, full from 3.
            var h = 10.5f - i;
            // Dot 7 is 3.5 away and full size, dot 8 is 2.5 away and half size, and dots 9 and 10
            // shrink to zero. Those two still count as shown, so the count above covers the
            // trail's length and not just what the eye can see.
            Assert.Equal(Math.Clamp(h - 2f, 0f, 1f), dots[i].LocalScale.X, 4);
        }
    }

    [Fact]
    public void AroundCornersTheDotsKeepTheirSpacingAlongTheWalk()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // A wall between player and place: the walk turns round its end.
        var rig = new TrackRig(world, new Vector3(-6f, 0f, -6f), NavBlocker.Rect(new Vector2(-10f, -1f), new Vector2(4f, 1f)));
        rig.Target(-6f, 6f);
        rig.Tracker.displayPointsDist = 0.7f;

        world.Run(3, Dt);

        // The path's corners run from player to place but the dots start at the place, so the
        // corners are reversed before measuring.
        var corners = rig.Manager.GetPathCorners().Reverse().ToArray();
        // Guards the premise: with fewer than two turns between the ends, the walk would not test
        // spacing across corners.
        Assert.True(corners.Length >= 4);
        var dots = rig.ShownDots();
        for (var i = 0; i < dots.Count; i++)
        {
            var (along, off) = AlongPolyline(corners, dots[i].Position);
            Assert.True(off < 1e-3f, $"dot {i} lies {off} off the walk");
            // Spacing is measured along the legs. Across a corner, the straight distance between
            // two neighbouring dots is shorter than 0.7.
            Assert.Equal(i * 0.7f, along, 3);
        }
        var length = Enumerable.Range(1, corners.Length - 1).Sum(i => Vector3.Distance(corners[i - 1], corners[i]));
        // One dot for each whole step that fits, plus the one on the place. A walk of 7.5 would
        // give (int)10.71 + 1 = 11.
        Assert.Equal((int)(length / 0.7f) + 1, dots.Count);
    }

    [Fact]
    public void ALongWalkGrowsThePoolInBlocksAndKeepsAllItsDots()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, new Vector3(0f, 0f, -8f));
        rig.Target(0f, 7f);
        rig.Tracker.displayPointsDist = 0.125f;
        Assert.Equal(TaskTracker.DotBlock, rig.Tracker.pathDisplayPoints.Count);

        world.Run(3, Dt);

        Assert.Equal(2 * TaskTracker.DotBlock, rig.Tracker.pathDisplayPoints.Count);
        // From z = 7 to z = -8 is 15 units, and 15 / 0.125 = 120 steps, so 121 dots. The step is
        // an exact binary fraction, so rounding can't lose the last one.
        Assert.Equal(121, rig.ShownDots().Count);
        // 250 dots no longer fit in two blocks; the pool grows by a whole block, not to the number
        // asked for.
        rig.Tracker.ReserveDots(250);
        Assert.Equal(3 * TaskTracker.DotBlock, rig.Tracker.pathDisplayPoints.Count);
    }

    /// <summary>
    /// The cases follow distance - 1, clamped to 0..1: 2 gives full size, 1.5 gives a half, and
    /// from 1 inwards nothing is left.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0f)]
    public void TheArrowKeepsFullSizeUntilNearTheEndThenShrinksAway(float distance, float scale)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, new Vector3(0f, 0f, -distance));
        rig.Target(0f, 0f);

        // Four seconds, so that both the arrow's scale and its turn have settled before they are
        // read.
        world.Run(240, Dt);

        // The arrow counts as activated even where its scale is zero: closeness to the place
        // shrinks it but does not switch it off.
        Assert.True(rig.Tracker.activated);
        Assert.Equal(distance, rig.Tracker.dist, 3);
        Assert.Equal(scale, rig.Tracker.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Dot(rig.Tracker.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void TheArrowPopsInWhilePlacesAreOpenAndShrinksAwayWhenNoneAre()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, new Vector3(-5f, 0f, 0f));
        world.Run(10, Dt);
        Assert.Equal(Vector3.Zero, rig.Tracker.Transform.LocalScale);
        Assert.False(rig.Tracker.activated);

        var place = rig.Target(5f, 0f);
        world.Run(70, Dt);
        Assert.True(rig.Tracker.activated);
        Assert.Equal(1f, rig.Tracker.Transform.LocalScale.X, 3);
        // The arrow rides on the player.
        rig.Player.Transform.Position = new Vector3(-4f, 0f, 1f);
        world.Step(Dt);
        // Exact after a single step, so the arrow takes over the player's position without easing.
        Assert.Equal(new Vector3(-4f, 0f, 1f), rig.Tracker.Transform.Position);

        rig.Registry.RemovePointerTarget(place);
        world.Run(40, Dt);
        // Removing the last place from the registry deactivates the tracker, unlike destroying a
        // place that stays registered.
        Assert.False(rig.Tracker.activated);
        Assert.Equal(0f, rig.Tracker.Transform.LocalScale.X, 3);
        Assert.Empty(rig.ShownDots());
    }

    [Fact]
    public void AWalledInPlaceHidesTheTrailAndTheArrowPointsStraightAtIt()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // Four overlapping strips form a closed ring around (5, 5), so no path can reach the
        // place.
        NavBlocker[] walls =
        [
            NavBlocker.Rect(new Vector2(2f, 2f), new Vector2(8f, 2.5f)), NavBlocker.Rect(new Vector2(2f, 7.5f), new Vector2(8f, 8f)),
            NavBlocker.Rect(new Vector2(2f, 2f), new Vector2(2.5f, 8f)), NavBlocker.Rect(new Vector2(7.5f, 2f), new Vector2(8f, 8f)),
        ];
        var rig = new TrackRig(world, new Vector3(-5f, 0f, 5f), walls);
        rig.Target(5f, 5f);

        world.Run(120, Dt);

        Assert.Empty(rig.Tracker.currentWay);
        Assert.Empty(rig.ShownDots());
        Assert.True(Vector3.Dot(rig.Tracker.Transform.Forward, Vector3.UnitX) > 0.999f);
        // With no walk to follow, the distance is the straight line from x = -5 to x = 5.
        Assert.Equal(10f, rig.Tracker.dist, 3);
        Assert.True(rig.Tracker.Transform.LocalScale.X > 0.99f);
    }

    [Fact]
    public void APlaceDestroyedWhileRegisteredHidesTheTrailAndIsNeverPointedAt()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var rig = new TrackRig(world, Vector3.Zero);
        var near = rig.Target(0f, 4f);
        var far = rig.Target(-8f, 0f);
        world.Run(60, Dt);
        Assert.Same(near, rig.Manager.currentTarget);
        Assert.NotEmpty(rig.ShownDots());

        // Destroyed but not removed, so the registry still holds an entry for a dead object.
        SceneObject.Destroy(near.SceneObject);
        world.Run(60, Dt);
        Assert.Empty(rig.ShownDots());
        // The choice and the arrow move on to the living place at once, but the trail stays hidden
        // until the dead entry is removed below.
        Assert.Same(far, rig.Manager.currentTarget);
        Assert.True(Vector3.Dot(rig.Tracker.Transform.Forward, -Vector3.UnitX) > 0.999f);

        rig.Registry.RemovePointerTarget(near);
        world.Run(2, Dt);
        Assert.NotEmpty(rig.ShownDots());

        // Nothing alive left to point at: the arrow shrinks away while the dead place stays registered.
        SceneObject.Destroy(far.SceneObject);
        world.Run(90, Dt);
        Assert.Null(rig.Manager.currentTarget);
        // The registry is not empty, so the tracker stays activated; only the arrow's scale goes
        // to zero.
        Assert.True(rig.Tracker.activated);
        Assert.Equal(0f, rig.Tracker.Transform.LocalScale.X, 3);
        Assert.Empty(rig.ShownDots());
    }

    /// <summary>
    /// Empty text is handled apart because splitting it would give one empty entry, which Parse
    /// rejects.
    /// </summary>
    private static Vector3[] Points(string text) =>
        text.Length == 0
            ? []
            : text.Split(' ').Select(p => p.Split(',')).Select(p => new Vector3(Parse(p[0]), 0f, Parse(p[1]))).ToArray();

    /// <summary>
    /// The invariant culture keeps "2.5" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float Parse(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How far along the polyline the nearest point to <paramref name="p"/> lies, and how far off it p is.</summary>
    private static (float Along, float Off) AlongPolyline(Vector3[] corners, Vector3 p)
    {
        var best = (Along: 0f, Off: float.MaxValue);
        var walked = 0f;
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var ab = corners[i] - a;
            var length = ab.Length();
            // The clamp keeps the foot of the projection on the leg, so a point beyond an end is
            // measured to the corner. Neighbouring corners must differ, or this divides by zero.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / (length * length), 0f, 1f);
            var off = Vector3.Distance(a + ab * t, p);
            // A later leg must be nearer by more than the margin, so at a shared corner the
            // earlier leg stands despite float noise.
            if (off < best.Off - 1e-5f)
                best = (walked + t * length, off);
            walked += length;
        }
        return best;
    }
}
