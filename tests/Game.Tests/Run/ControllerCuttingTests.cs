/*
 * Drives the scissors controller through a ControllerRig and checks what it does to obstacles of
 * each kind, both in single calls and over whole runs. Tests of the detection rules start from
 * Ready and call CheckFrontObstacle themselves, so one call decides the result. Tests of timed
 * behaviour start from ControllerRig.Begin and step frames, because breaks, jams, shakes and fury
 * are spread over many frames. Results are read from the controller's fields, from the cuts a
 * ProbeObstacle records and from the rig's event and haptic counters. The expected frame counts
 * assume the rig's 1/60 s step and the gauge fill set before the run, except where a test passes
 * its own step.
 */
using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Haptics;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Run;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Tests.Run;

/// <summary>The front check, the three kinds of cut, fury mode and the trigger reactions.</summary>
public sealed class ControllerCuttingTests
{
    /// <summary>
    /// The tolerance is absolute, and its limit still passes. The default of 0.001 suits distances
    /// near 1; angle checks pass their own.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Invariant culture keeps "0.5" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>A rig standing at the start, run flags on but blades still, so a test drives the check itself.</summary>
    private static ControllerRig Ready(float bladeAngle = 35f, Vector3? start = null)
    {
        // StartRun is not called here, so the scissors stay where they stand while a test steps
        // frames. Tests that look at canMoveForward call StartRun themselves.
        var rig = new ControllerRig(start);
        rig.Step();
        rig.Scissors.Init();
        rig.Step();
        // Set after the last step, so no frame overwrites it before the test calls the check. The
        // angle decides how far hard and stiff obstacles are reached.
        rig.Scissors.scissor2EulerAngles.X = bladeAngle;
        return rig;
    }

    /// <summary>
    /// Each row holds boxes split by "; ", every box being name, distance, bottom and top, then the
    /// name of the expected box and the expected hit distance. An empty name means that no ray
    /// hits, and the distance is then 0.
    /// </summary>
    public static TheoryData<string, string, float> RayCases => new()
    {
        // A low box far off and a high one near: the lowest ray decides.
        { "low 1.2 0 0.2; high 0.5 0.3 1", "low", 1.2f },
        { "high 0.5 0.3 1", "high", 0.5f },
        { "mid 0.9 0.2 0.3; top 0.3 0.8 1", "mid", 0.9f },
        { "above 0.4 0.9 2", "", 0f }, // above the highest ray at 0.85
        { "far 1.6 0 1", "", 0f }, // beyond the rays' 1.5
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void TheLowestRayThatHitsDecides(string boxes, string expected, float distance)
    {
        // A negative angle gives a negative reach, so the hard boxes are detected but none starts
        // a hard cut. That is what the last assertion relies on.
        using var rig = Ready(bladeAngle: -10f); // negative reach: detection only, no cut
        var byName = new Dictionary<string, ProbeObstacle>();
        foreach (var box in boxes.Split("; "))
        {
            var f = box.Split(' ');
            byName[f[0]] = rig.AddObstacle(ObstacleType.Hard, Number(f[1]), bottom: Number(f[2]), top: Number(f[3]));
        }

        rig.Scissors.CheckFrontObstacle();

        if (expected.Length == 0)
        {
            Assert.Null(rig.Scissors.frontObstacle);
            Assert.Null(rig.Scissors.hit.Collider);
        }
        else
        {
            Assert.Same(byName[expected], rig.Scissors.frontObstacle);
        }
        // The distance is that of the deciding ray, not of the nearest box: in the first row it is
        // 1.2 although another box stands at 0.5.
        Near(distance, rig.Scissors.hit.Distance);
        Assert.False(rig.Scissors.onHardObstacle);
    }

    [Fact]
    public void AHitWithoutAnObstacleClearsTheFrontObstacle()
    {
        using var rig = Ready();
        // The wall is on the obstacle layer but carries no obstacle component, so the rays hit
        // something that cannot be cut.
        var wall = new Engine.Core.SceneObject("wall") { Layer = ControllerRig.ObstacleLayer };
        wall.Transform.Position = rig.Position + new Vector3(0f, 0.5f, 1f);
        wall.AddComponent<Engine.Physics.BoxCollider>();
        // Preset so that the null at the end shows a field being cleared and not one that was
        // never set. At 5 ahead, this obstacle is beyond the rays' 1.5.
        rig.Scissors.frontObstacle = rig.AddObstacle(ObstacleType.Stiff, 5f);

        rig.Scissors.CheckFrontObstacle();

        // The hit itself is kept; only the obstacle reference is dropped.
        Assert.NotNull(rig.Scissors.hit.Collider);
        Assert.Null(rig.Scissors.frontObstacle);
    }

    /// <summary>
    /// Both limits are exclusive: 1.49 starts a timed break and 1.5 does not, and in fury 0.49
    /// splits at once while 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(false, 1.49f, true, false)]
    [InlineData(false, 1.5f, false, false)]
    [InlineData(false, 0.2f, true, false)]
    [InlineData(true, 0.49f, false, true)] // fury: split at once below 0.5
    [InlineData(true, 0.5f, false, false)] // and otherwise left to the fury routine's cuts
    public void NormalObstaclesBreakBelowTheirDistance(bool fury, float distance, bool breaks, bool splitNow)
    {
        // From zero, with a depth of 0.25, the box centre at 1.5 + 0.125 = 1.625 is exact in a
        // float, so the face lies exactly on the limit. The default start and depth could round it
        // to either side.
        using var rig = Ready(start: Vector3.Zero);
        // Exact floats from the origin, so the ray's distance is the face's.
        var obstacle = rig.AddObstacle(ObstacleType.Normal, distance, depth: 0.25f);
        rig.Scissors.furyMode = fury;

        rig.Scissors.CheckFrontObstacle();

        // The property pattern is false for a null routine as well as for a finished one, so the
        // rows without a break need no separate null check.
        Assert.Equal(breaks, rig.Scissors.breakingNormalObjectRoutine is { IsRunning: true });
        Assert.Equal(breaks, rig.Scissors.breakingNormalObstacle);
        // A timed break has not cut anything yet at this point. Only the instant fury split
        // records a cut and a medium impulse within the call.
        Assert.Equal(splitNow ? 1 : 0, obstacle.Cuts.Count);
        Assert.Equal(splitNow ? 1 : 0, rig.Count(HapticImpulse.Medium));
        if (splitNow)
            Assert.Null(rig.Scissors.frontObstacle);
    }

    /// <summary>
    /// Just inside and just outside the reach are paired: 1 / tan 35° = 1.428 lies between 1.40 and
    /// 1.45, and 0.5 / tan 35° = 0.714 between 0.70 and 0.73. At 0° the tangent is zero and the
    /// reach has no limit; at -10° and 100° the tangent is negative, so even 0.05 is out of reach.
    /// </summary>
    [Theory]
    // thickness / tan(blade angle): 1 at 35° reaches 1.428
    [InlineData(ObstacleType.Hard, 1f, 35f, 1.40f, true)]
    [InlineData(ObstacleType.Hard, 1f, 35f, 1.45f, false)]
    [InlineData(ObstacleType.Stiff, 1f, 35f, 1.40f, true)]
    [InlineData(ObstacleType.Stiff, 1f, 35f, 1.45f, false)]
    [InlineData(ObstacleType.Hard, 0.5f, 35f, 0.70f, true)] // reach 0.714
    [InlineData(ObstacleType.Hard, 0.5f, 35f, 0.73f, false)]
    [InlineData(ObstacleType.Hard, 1f, 0f, 1.49f, true)] // shut blades reach everything
    [InlineData(ObstacleType.Stiff, 1f, 0f, 1.49f, true)]
    [InlineData(ObstacleType.Hard, 1f, -10f, 0.05f, false)] // negative and obtuse angles reach nothing
    [InlineData(ObstacleType.Stiff, 1f, 100f, 0.05f, false)]
    public void HardAndStiffObstaclesAreMetWithinTheBladesReach(ObstacleType type, float thickness, float angle, float distance, bool within)
    {
        using var rig = Ready(angle);
        // Turns canMoveForward on, without which the stiff rows could not tell a jam from scissors
        // that never started.
        rig.Scissors.StartRun();
        rig.AddObstacle(type, distance, thickness: thickness);

        rig.Scissors.CheckFrontObstacle();

        // The two kinds show contact differently: a hard obstacle raises onHardObstacle, a stiff
        // one takes canMoveForward away.
        if (type == ObstacleType.Hard)
            Assert.Equal(within, rig.Scissors.onHardObstacle);
        else
            Assert.Equal(!within, rig.Scissors.canMoveForward); // the jam stops the scissors
    }

    [Fact]
    public void AnUnknownKindIsLeftAlone()
    {
        // With shut blades a hard or stiff obstacle at 0.3 would be in reach, so the unchanged
        // flags come from the kind and not from the distance.
        using var rig = Ready(0f);
        rig.Scissors.StartRun();
        var odd = rig.AddObstacle((ObstacleType)7, 0.3f);
        rig.Scissors.CheckFrontObstacle();
        // Detection does not depend on the kind: the obstacle is still stored as the front one,
        // and only the reaction is missing.
        Assert.Same(odd, rig.Scissors.frontObstacle);
        Assert.Empty(odd.Cuts);
        Assert.True(rig.Scissors.canMoveForward);
        Assert.False(rig.Scissors.onHardObstacle);
    }

    /// <summary>
    /// The speed follows the gauge from 7 at fill 0 to 15 at fill 1. In 1/60 s frames, 60 / 7 =
    /// 8.57 rounds up to 9 frames, and 60 / 15 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 9)] // speed 7: the blades shut in 1/7 s
    [InlineData(1f, 4)] // speed 15
    public void ANormalBreakShutsTheBladesThenSplitsTheWholeSlabOnce(float fill, int frames)
    {
        using var rig = new ControllerRig();
        rig.Fill = fill;
        rig.Begin();
        // On the ray line, and off it to both sides but inside the 0.1-wide slab.
        var front = rig.AddObstacle(ObstacleType.Normal, 1.2f);
        // The box is 0.4 wide, so at x = -0.23 its inner edge lies at -0.03: clear of the rays at
        // x = 0 but within the slab's 0.05 to each side. The boxes at +0.23 mirror this, while the
        // one at 1 begins at 0.8.
        var normalBeside = rig.AddObstacle(ObstacleType.Normal, 1.5f, x: -0.23f);
        var stiffBeside = rig.AddObstacle(ObstacleType.Stiff, 1.3f, x: 0.23f);
        var hardBeside = rig.AddObstacle(ObstacleType.Hard, 1.4f, x: 0.23f, depth: 0.1f);
        var outside = rig.AddObstacle(ObstacleType.Normal, 1.3f, x: 1f);
        var angles = new List<float>();

        rig.Step();
        Assert.True(rig.Scissors.breakingNormalObstacle);
        // Counts the step that began the break, which is why 1 is subtracted before comparing with
        // the expected frames. The limit of 30 ends the loop if no cut ever comes.
        var shutFrames = 1;
        while (rig.GoodCuts == 0 && shutFrames < 30)
        {
            angles.Add(rig.Scissors.scissor2EulerAngles.X);
            rig.Step();
            shutFrames++;
        }

        Assert.Equal(frames, shutFrames - 1);
        Assert.Equal(1, rig.GoodCuts);
        Assert.Single(front.Cuts);
        Assert.Single(normalBeside.Cuts);
        // A stiff obstacle in the slab is split along with the normal ones and raises no
        // bad-cutting event; a hard one there is left whole.
        Assert.Single(stiffBeside.Cuts);
        Assert.Empty(hardBeside.Cuts);
        Assert.Empty(outside.Cuts);
        Assert.Equal(1, rig.Count(HapticImpulse.Medium));
        Assert.Equal(0f, rig.Scissors.scissor2EulerAngles.X);
        // Pairs each angle with the one after it: the blades may pause while shutting but must not
        // open again before the cut.
        Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.False(rig.Scissors.breakingNormalObstacle);
        Assert.Null(rig.Scissors.breakingNormalObjectRoutine);
        Assert.Equal(0, rig.BadCuts);

        // The cut is along the scissors' plane: their position, right axis and forward axis.
        var (position, normal, direction) = front.Cuts[0];
        Assert.Equal(rig.Scissors.Transform.Right, normal);
        Assert.Equal(rig.Scissors.Transform.Forward, direction);
        Assert.True(Vector3.Distance(rig.Position, position) < 0.2f);

        // The blade animation resumes from its own clock.
        rig.Step(5);
        // During the break the blade angle is driven apart from currentAngle. Equality here shows
        // that the ordinary animation has taken the blades over again.
        Assert.Equal(rig.Scissors.currentAngle, rig.Scissors.scissor2EulerAngles.X);
        Assert.Equal(1, rig.GoodCuts);
    }

    [Fact]
    public void ANormalBreakSplitsARealObstacleIntoTwoReleasedHalves()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        var obstacle = ObstacleRig.Build<SimpleObstacle>(ObstacleType.Normal, new Vector3(2f, 1f, 0f),
            rig.Position + new Vector3(0f, 0f, 1.3f));
        // Without this layer the controller's mask leaves the obstacle out, and the loop below
        // would end with no cut.
        obstacle.myCollider!.SceneObject.Layer = ControllerRig.ObstacleLayer;

        // Checked in the frame of the cut, before the released halves have flown or spun.
        for (var i = 0; i < 30 && rig.GoodCuts == 0; i++)
            rig.Step();

        Assert.Equal(1, rig.GoodCuts);
        // Hull 0 is the half on the positive x side and hull 1 the one on the negative side, as
        // the two span checks show. The 0.01 leaves room for rounding at the cut.
        Assert.Equal(2, obstacle.hulls!.Length);
        Assert.False(obstacle.rightHolder!.IsKinematic);
        Assert.False(obstacle.leftHolder!.IsKinematic);
        Assert.False(obstacle.myCollider.Enabled);
        // The halves part at the scissors' plane, x = 0.
        Assert.True(ObstacleRig.SpanX(obstacle.hulls[0]).Min > -0.01f);
        Assert.True(ObstacleRig.SpanX(obstacle.hulls[1]).Max < 0.01f);
    }

    [Fact]
    public void AnObstacleWithTwoCollidersInTheSlabIsSplitOnce()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        // The first collider is kept after the cut. The second belongs to a child object on the
        // same layer, so both lead to one obstacle.
        var obstacle = rig.AddObstacle(ObstacleType.Normal, 1f, keepsCollider: true);
        var second = new Engine.Core.SceneObject("second part", obstacle.SceneObject) { Layer = ControllerRig.ObstacleLayer };
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        second.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.3f, 1f, 0.2f);

        // Enough for one break at fill 0, which takes 9 frames after the one that starts it, and
        // too few for a second.
        rig.Step(12);

        Assert.Equal(1, rig.GoodCuts);
        // The slab query lists two entries while the obstacle records a single cut, so the
        // splitting goes by obstacle and not by entry.
        Assert.Equal(2, rig.Scissors.obstaclesDetectedInBox.Count);
        Assert.Single(obstacle.Cuts);
    }

    /// <summary>
    /// The jam shortens evenly as the gauge fills: 1 s at 0 and 0.3 s at 1, hence 1 - 0.7 × 0.5 =
    /// 0.65 s at half.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.65f)]
    public void AStiffObstacleJamsTheBladesThenBreaksAndShakes(float fill, float jamSeconds)
    {
        using var rig = new ControllerRig();
        rig.Fill = fill;
        rig.Begin();
        var stiff = rig.AddObstacle(ObstacleType.Stiff, 0.3f);
        rig.Step();
        var s = rig.Scissors;
        Assert.False(s.canMoveForward);
        var jammedAt = rig.Position;
        var opening = s.scissor2EulerAngles.X;
        rig.Step();
        // The blades creep shut at 3° per second.
        Near(opening - 3f * ControllerRig.Dt, s.scissor2EulerAngles.X, 1e-5f);

        // Starts at 2 for the two steps already taken, the one that met the obstacle and the one
        // that measured the creep. At fill 0 the jam should then end between 60 and 62.
        var jam = 2;
        while (!s.canMoveForward && jam < 200)
        {
            Assert.Equal(jammedAt, rig.Position);
            Assert.False(s.canControl || s.canAnimate);
            rig.Step();
            jam++;
        }
        // The break comes in the frame after the jam's last full frame.
        Assert.InRange(jam, (int)MathF.Round(jamSeconds * 60f), (int)MathF.Round(jamSeconds * 60f) + 2);
        // The slow creep covers only about 3° in a whole second, so the blades reach 0 by the
        // break itself closing them.
        Assert.Equal(0f, s.scissor2EulerAngles.X);

        Assert.Single(stiff.Cuts);
        Assert.Null(s.frontObstacle);
        Assert.Equal(1, rig.BadCuts);
        Assert.Equal(0, rig.GoodCuts);
        Assert.Equal(1, rig.Count(HapticImpulse.Failure));
        Assert.Equal(1, EventsBuffer.Instance.failsCount);
        // The break leaves one static clipper at the spot where the scissors were jammed.
        var clipper = Assert.Single(s.staticClippers);
        Assert.Equal(jammedAt, clipper.Transform.Position);

        // The shake: moving again at once, blades back after 0.1 s, steering back after 1 s, roll settled.
        var rolled = 0f;
        var frames = 0;
        while (!s.canControl && frames < 120)
        {
            rig.Step();
            frames++;
            rolled = MathF.Max(rolled, MathF.Abs(s.targetEulerAngles.Z));
            // 0.1 s is 6 frames; checking only after 8 leaves slack for the frame in which the
            // wait ends.
            if (frames > 8)
                Assert.True(s.canAnimate);
        }
        // Steering returns after about 60 frames. The largest roll on the way must be clearly
        // visible, at least 5°, but stay within 20°, and it must end at exactly 0.
        Assert.InRange(frames, 58, 61);
        Assert.InRange(rolled, 5f, 20f);
        Assert.Equal(0f, s.targetEulerAngles.Z);
        Assert.True(rig.Position.Z > jammedAt.Z + 3f);
    }

    [Fact]
    public void EachStiffHitAddsAClipperAndAFailure()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        rig.AddObstacle(ObstacleType.Stiff, 0.5f);
        rig.AddObstacle(ObstacleType.Stiff, 8f);

        // Six seconds cover two jams of 1 s, both shakes and the way to the second obstacle.
        rig.Step(60 * 6);

        Assert.Equal(2, rig.Scissors.staticClippers.Count);
        Assert.Equal(2, EventsBuffer.Instance.failsCount);
        Assert.Equal(2, rig.BadCuts);
        Assert.True(rig.Scissors.canControl);
    }

    [Fact]
    public void AStiffObstacleEndsANormalBreakAndTheNextNormalOneBreaksAgain()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        // The normal one is seen by the second ray at once; the low stiff one only after a few frames of running.
        var normal = rig.AddObstacle(ObstacleType.Normal, 1.4f, bottom: 0.2f, top: 1f, width: 0.04f);
        var stiff = rig.AddObstacle(ObstacleType.Stiff, 1.8f, bottom: 0f, top: 0.15f, width: 0.04f);

        rig.Step();
        Assert.True(rig.Scissors.breakingNormalObstacle);
        // Seven frames in all, fewer than the 9 a break needs at fill 0, so the missing good cut
        // means that the break was interrupted, not that it had finished.
        rig.Step(6);

        Assert.False(rig.Scissors.canMoveForward); // jammed by the stiff one
        Assert.False(rig.Scissors.breakingNormalObstacle);
        Assert.Null(rig.Scissors.breakingNormalObjectRoutine);
        Assert.Equal(0, rig.GoodCuts);

        rig.Step(60 * 3);

        Assert.Single(stiff.Cuts);
        // The first break was dropped, yet the normal obstacle is cut later. This fails if the
        // interrupted break leaves its flag or routine set.
        Assert.Single(normal.Cuts);
        Assert.Equal(1, rig.GoodCuts);
        Assert.Equal(1, rig.BadCuts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HardCuttingRaisesContinueEveryFrameUntilTheTriggerIsLeft(bool fury)
    {
        using var rig = new ControllerRig();
        rig.Begin();
        var s = rig.Scissors;
        var hard = rig.AddObstacle(ObstacleType.Hard, 0.6f, depth: 1f);
        if (fury)
            s.FuryMode(true);
        // Taken before the contact: in fury, hard cutting must leave this camera weight as it was.
        var weightBefore = rig.CameraWeight(3);

        rig.Step();
        Assert.True(s.onHardObstacle);
        Assert.Equal(1, hard.Starts);
        if (fury)
        {
            // Fury keeps the ordinary blade limits and the trail origin at its resting place; only
            // outside fury are both moved to suit the obstacle.
            Assert.Equal(s.scissorsLimits, s.currentScissorsLimits);
            Assert.Equal(new Vector3(0f, 0f, 0.2f), s.clipperMeshGenerator!.LocalPosition);
        }
        else
        {
            // Aimed at the top of a 1-thick obstacle met 0.6 ahead: 59° + 10°.
            var a = MathF.Atan2(1f, 0.6f) * Mathx.Rad2Deg + 10f;
            Near(a - 30f, s.currentScissorsLimits.X, 0.05f);
            Near(a, s.currentScissorsLimits.Y, 0.05f);
            // Shut blades reach everywhere, so the trail origin goes to the blade tips.
            Near(rig.Position.Z + 1f, s.clipperMeshGenerator!.Position.Z, 0.01f);
        }

        Assert.Equal(1, rig.ContinueCuts);
        // The limit of 2000 frames turns a trigger that is never left into a failed assertion
        // instead of an endless loop.
        var frames = 1;
        var framesWithoutHit = 0;
        while (s.onHardObstacle && frames < 2000)
        {
            var before = rig.ContinueCuts;
            rig.Step();
            frames++;
            // Inside, no ray hits any more; the cut goes on every frame all the same.
            if (s.onHardObstacle && s.hit.Collider is null)
            {
                framesWithoutHit++;
                Assert.Equal(before + 1, rig.ContinueCuts);
            }
        }

        Assert.False(s.onHardObstacle);
        // Proves that the loop really covered frames inside the obstacle; otherwise the check for
        // a cut without a hit might never have run.
        Assert.True(framesWithoutHit > 10);
        Assert.Equal(1, hard.Starts);
        Assert.Equal(1, hard.Stops);
        Assert.Empty(hard.Cuts);
        // Every continue event is matched by one hard cut on the obstacle, and leaving adds no
        // ordinary split.
        Assert.Equal(rig.ContinueCuts, hard.HardCuts.Count);
        Assert.Null(s.frontObstacle);
        Assert.Equal(s.scissorsLimits, s.currentScissorsLimits);
        Assert.Equal(new Vector3(0f, 0f, 0.2f), s.clipperMeshGenerator!.LocalPosition);

        // Another 30 frames without a new event show that the cutting ended with the trigger and
        // is not merely between two cuts.
        var cuts = rig.ContinueCuts;
        rig.Step(30);
        Assert.Equal(cuts, rig.ContinueCuts);
        if (fury)
        {
            Assert.Equal(weightBefore, rig.CameraWeight(3));
        }
        else
        {
            // Back to the run's camera after the chewing camera.
            Assert.True(rig.CameraWeight(1) > 0.9f);
            Assert.True(rig.CameraWeight(3) < 0.1f);
        }
    }

    [Fact]
    public void LeavingAnObstacleWithoutAHardCutDoesNothing()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        // Differs from the resting 0.2, so a reset made on leaving would show.
        rig.Scissors.clipperMeshGenerator!.LocalPosition = new Vector3(0f, 0f, 0.7f);
        // The zone has the obstacle tag but no obstacle and not the obstacle layer, so the trigger
        // is entered and left without a hard cut having started. Camera 0 keeping its full weight
        // shows that no camera switch was made either.
        rig.AddZone(Controller.ObstacleTag, 0.2f);
        rig.Step(40);
        Assert.Equal(new Vector3(0f, 0f, 0.7f), rig.Scissors.clipperMeshGenerator.LocalPosition);
        Assert.Equal(1f, rig.CameraWeight(0));
    }

    [Fact]
    public void FuryShutsCutsOpensAndIdlesInACycle()
    {
        // 1/32 s frames keep the blade clock exact: 0.3125 per shut step, 0.234375 per open step.
        const float dt = 1f / 32f;
        using var rig = Ready();
        var s = rig.Scissors;
        // At 0.8 it is beyond the 0.5 of the instant fury split, so only the routine cuts it.
        // Keeping its collider lets it be cut again in each cycle.
        var trimmed = rig.AddObstacle(ObstacleType.Normal, 0.8f, keepsCollider: true);
        rig.Step(1, dt);
        s.clipperMeshGenerator!.LocalPosition = new Vector3(0f, 0f, 0.9f);
        s.scissor2EulerAngles.X = 30f;

        s.FuryMode(true);
        // The first angle is read before any step and is already 30 × (1 - 0.3125) = 20.625,
        // because FuryMode runs the routine's first part during the call.
        var angles = new List<float> { s.scissor2EulerAngles.X };
        var cutFrames = new List<int>();
        for (var frame = 1; frame <= 14; frame++)
        {
            var before = trimmed.Cuts.Count;
            rig.Step(1, dt);
            angles.Add(s.scissor2EulerAngles.X);
            Assert.Equal(-s.scissor2EulerAngles.X, s.scissor1EulerAngles.X);
            Near(s.scissor1EulerAngles.X, ToSigned(s.scissor1!.LocalEulerAngles.X), 0.01f);
            if (trimmed.Cuts.Count > before)
                cutFrames.Add(frame);
        }

        // Shutting scales from the angle it began at, 30 and later 60, down to 0; opening climbs
        // by 60 × 0.234375 = 14.0625 up to 60, where the blades rest for one more frame. From then
        // on a cycle takes 10 frames.
        float[] expected = [20.625f, 11.25f, 1.875f, 0f, 14.0625f, 28.125f, 42.1875f, 56.25f, 60f, 60f, 41.25f, 22.5f, 3.75f, 0f, 14.0625f];
        Assert.Equal(expected, angles);
        // The cut falls in the step after the blades reach 0, the same step in which they start to
        // open.
        Assert.Equal([4, 14], cutFrames);
        Assert.True(rig.FuryFx.IsPlaying);
        Assert.Equal(new Vector3(0f, 0f, 0.2f), s.clipperMeshGenerator.LocalPosition);
        // Cuts of the fury routine raise neither the good-cutting event nor a medium impulse,
        // unlike a normal break.
        Assert.Equal(0, rig.GoodCuts);
        Assert.Equal(0, rig.Count(HapticImpulse.Medium));

        s.FuryMode(false);
        Assert.False(s.furyMode);
        Assert.Null(s.furyAnimationRoutine);
        Assert.False(rig.FuryFx.IsEmitting);
        rig.Step(20, dt);
        // The blades stay where the routine left them, as the run was never started and nothing
        // else animates them. The cut count also stays at 2.
        Assert.Equal(14.0625f, s.scissor2EulerAngles.X);
        Assert.Equal(2, trimmed.Cuts.Count);
    }

    [Fact]
    public void SwitchingFuryOnTwiceRunsOneRoutine()
    {
        using var rig = Ready();
        rig.Step();
        rig.Scissors.FuryMode(true);
        var first = rig.Scissors.furyAnimationRoutine!;
        rig.Scissors.FuryMode(true);
        // The second call stops the running routine and starts a new one. Two at once would both
        // drive the blades and double the cuts.
        Assert.False(first.IsRunning);
        Assert.True(rig.Scissors.furyAnimationRoutine!.IsRunning);
    }

    [Theory]
    [InlineData("free")]
    [InlineData("hard")]
    [InlineData("fury")]
    [InlineData("jammed")]
    public void EnteringTheLevelEndWinsWhateverTheCuttingState(string state)
    {
        using var rig = new ControllerRig();
        var graph = GameStates.Create();
        var manager = new Engine.Core.SceneObject("state machine").AddComponent<StateMachineManager>();
        manager.description = graph.Description;
        var switcher = new Engine.Core.SceneObject("state switcher").AddComponent<StateTransitionManager>();
        switcher.stateMachineManager = manager;
        switcher.statesBank = graph.Bank;
        rig.Begin();
        StateTransitionManager.Instance.SetState(StateTransitionManager.States.InGame);
        switch (state)
        {
            case "hard":
                rig.AddObstacle(ObstacleType.Hard, 0.3f, depth: 3f);
                break;
            case "fury":
                rig.Scissors.FuryMode(true);
                break;
            case "jammed":
                rig.AddObstacle(ObstacleType.Stiff, 0.3f);
                break;
        }
        rig.Step(2);
        // A negative distance puts the near face 0.2 behind the scissors, so the zone spans -0.2
        // to 0.8 around them. Jammed scissors therefore enter it without having to move.
        rig.AddZone(Controller.LevelEndTag, -0.2f);
        Assert.Equal("InGame", manager.Runner!.CurrentState!.Name);

        rig.Step(3);

        Assert.Equal("Win", manager.Runner!.CurrentState!.Name);
    }

    // A retry can come at any moment of a cut; the scissors must then stay at the start, idle and level.
    [Theory]
    [InlineData("jam")]
    [InlineData("shake")]
    [InlineData("hard")]
    [InlineData("snip")]
    public void InitInTheMiddleOfACutEndsItForGood(string moment)
    {
        // The gauge stays at fill 0, where a jam lasts about 60 frames and a snip 9. Hence 10
        // steps fall inside the jam, 70 inside the shake that follows it and 2 inside the snip.
        using var rig = new ControllerRig();
        rig.Begin();
        var s = rig.Scissors;
        ProbeObstacle? obstacle = null;
        switch (moment)
        {
            case "jam":
                obstacle = rig.AddObstacle(ObstacleType.Stiff, 0.3f);
                rig.Step(10);
                Assert.False(s.canMoveForward);
                break;
            case "shake":
                obstacle = rig.AddObstacle(ObstacleType.Stiff, 0.3f);
                rig.Step(70);
                Assert.True(s.canMoveForward && !s.canControl && s.targetEulerAngles.Z != 0f);
                break;
            case "hard":
                obstacle = rig.AddObstacle(ObstacleType.Hard, 0.3f, depth: 3f);
                rig.Step(30);
                Assert.True(s.onHardObstacle);
                Assert.NotEqual(new Vector3(0f, 0f, 0.2f), s.clipperMeshGenerator!.LocalPosition);
                break;
            case "snip":
                obstacle = rig.AddObstacle(ObstacleType.Normal, 1.2f);
                rig.Step(2);
                Assert.True(s.breakingNormalObstacle);
                break;
        }

        s.Init();
        var start = rig.Position;
        // 150 frames are 2.5 s, longer than a full jam and shake together, so a routine that
        // outlived Init would have moved, rolled or released the scissors by now.
        rig.Step(150);

        Assert.Equal(start, rig.Position);
        Assert.False(s.canMoveForward || s.canControl || s.canAnimate || s.onHardObstacle || s.breakingNormalObstacle);
        Assert.Null(s.frontObstacle);
        Assert.Equal(0f, s.targetEulerAngles.Z);
        Assert.Equal(0f, ToSigned(s.Transform.EulerAngles.Z), 3);
        Assert.Equal(new Vector3(0f, 0f, 0.2f), s.clipperMeshGenerator!.LocalPosition);

        // The next run snips again: nothing is left holding a break.
        Engine.Core.SceneObject.Destroy(obstacle!.SceneObject);
        rig.Step();
        s.StartRun();
        rig.AddObstacle(ObstacleType.Normal, 1.2f);
        rig.Step(30);
        Assert.True(rig.GoodCuts >= 1);
    }

    /// <summary>
    /// Maps angles read as 0 to 360 onto signed ones: 339.375 becomes -20.625, while 180 stays 180.
    /// </summary>
    private static float ToSigned(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
