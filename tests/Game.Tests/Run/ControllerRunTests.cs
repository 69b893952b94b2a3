using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Tests.Run;

/// <summary>Life cycle, steering, forward motion, the blades and the shader values.</summary>
public sealed class ControllerRunTests
{
    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void FlagsFollowTheRunLifeCycle()
    {
        using var rig = new ControllerRig();
        var s = rig.Scissors;
        Assert.Equal((false, false, false), (s.canControl, s.canAnimate, s.canMoveForward));
        Assert.Equal(s.scissorsLimits, s.currentScissorsLimits);

        s.StartRun();
        Assert.Equal((true, true, true), (s.canControl, s.canAnimate, s.canMoveForward));
        s.FinishRun();
        Assert.Equal((false, true, true), (s.canControl, s.canAnimate, s.canMoveForward));

        s.onHardObstacle = true;
        s.currentScissorsLimits = new Vector2(20f, 50f);
        s.Init();
        Assert.Equal((false, false, false, false), (s.canControl, s.canAnimate, s.canMoveForward, s.onHardObstacle));
        Assert.Equal(s.scissorsLimits, s.currentScissorsLimits);
    }

    [Theory]
    [InlineData(true, 0.5f, 0f, 3f)]
    [InlineData(false, 0f, 0f, 0f)] // a level without a start point puts the scissors at the origin
    public void InitStandsTheScissorsAtTheStartPointAndClearsThePreviousRun(bool startPoint, float x, float y, float z)
    {
        using var rig = new ControllerRig(start: new Vector3(0.5f, 0f, 3f), startPoint: startPoint);
        rig.Scissors.Transform.Position = new Vector3(9f, 1f, 40f);
        rig.Scissors.staticClippers.Add(new Engine.Core.SceneObject("left over"));
        rig.Scissors.StartRun();
        rig.Step(3);
        var clipper = rig.Scissors.staticClippers[0];
        var meshes = rig.Trail!.bridges.Select(b => b.SceneObject).ToList();

        rig.Scissors.Init();
        rig.Step();

        Assert.Equal(new Vector3(x, y, z), rig.Position);
        Assert.Empty(rig.Scissors.staticClippers);
        Assert.False(clipper.IsAlive);
        Assert.Empty(rig.Trail.bridges);
        Assert.All(meshes, m => Assert.False(m.IsAlive));
        Assert.False(rig.Trail.meshStarted);

        // A run started in the same frame as Init holds the start, not the side the last run was steered to.
        rig.Scissors.StartRun();
        rig.Scissors.currentXPos = -1.5f;
        rig.Step(3);
        rig.Scissors.Init();
        rig.Scissors.StartRun();
        rig.Step(10);
        Assert.Equal(x, rig.Position.X, 3);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)] // a long frame lands on the targets at once
    [InlineData(1f / 20f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 120f, 0.25f)]
    public void BladeSmoothingMovesByThirtyTimesDtClampedToOne(float dt, float k)
    {
        using var rig = new ControllerRig();
        var s = rig.Scissors;
        Assert.True(Vector3.Distance(ControllerRig.Blade1Authored, s.scissor1EulerAngles) < 1e-3f);
        Assert.True(Vector3.Distance(ControllerRig.Blade2Authored, s.scissor2EulerAngles) < 1e-3f);
        var blade1 = s.scissor1EulerAngles;
        var blade2 = s.scissor2EulerAngles;

        // Idle: nothing else moves, but the blades settle from (0, 0, 0) onto what they had on creation.
        rig.Step(1, dt);

        if (k == 1f)
        {
            Assert.Equal(blade1, s.scissor1EulerAnglesSmoothed);
            Assert.Equal(blade2, s.scissor2EulerAnglesSmoothed);
        }
        Assert.True(Vector3.Distance(blade1 * k, s.scissor1EulerAnglesSmoothed) < 1e-4f);
        Assert.True(Vector3.Distance(blade2 * k, s.scissor2EulerAnglesSmoothed) < 1e-4f);
        var applied = Mathx.Euler(blade2 * k);
        Assert.True(MathF.Abs(Quaternion.Dot(applied, s.scissor2!.LocalRotation)) > 0.99999f);
    }

    [Theory]
    // frames as "held@x" or "up@x"; the expected delta.x of each frame as a fraction of the 1000-pixel width
    [InlineData("held@100 held@300 held@300", "0 0.2 0")] // down frame 0, move, then holding still
    [InlineData("held@100 held@400 up@400", "0 0.3 0")] // release clears the delta in its frame
    [InlineData("held@500 held@250 up@900 up@100", "0 -0.25 0 0")] // moving without the finger does nothing
    [InlineData("held@0 held@1000 held@1000 up@1000 held@200 held@300", "0 1 0 0 0 0.1")] // a new press starts from its own point
    public void DeltaInputIsThePerFrameMoveWhileHeld(string frames, string expected)
    {
        using var rig = new ControllerRig();
        var expectedDeltas = expected.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var seen = new List<float>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('@');
            rig.Pointer.Held = parts[0] == "held";
            rig.Pointer.Position = new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), 250f);
            rig.Step();
            seen.Add(rig.Scissors.deltaInputPos.X);
        }
        Assert.Equal(expectedDeltas.Length, seen.Count);
        for (var i = 0; i < seen.Count; i++)
            Near(expectedDeltas[i], seen[i], 1e-5f);
    }

    [Fact]
    public void AnUnsizedScreenSteersNowhereInsteadOfPoisoningThePosition()
    {
        using var rig = new ControllerRig();
        rig.Pointer.ScreenWidth = 0;
        rig.Pointer.ScreenHeight = 0;
        rig.Begin();
        rig.Pointer.Held = true;
        rig.Step();
        rig.Pointer.Position = new Vector2(300f, 100f);
        rig.Step(5);

        Assert.Equal(Vector2.Zero, rig.Scissors.deltaInputPos);
        Assert.Equal(0f, rig.Scissors.currentXPos);
        Assert.True(float.IsFinite(rig.Position.X));
    }

    [Theory]
    [InlineData(new[] { 1f }, 1.5f)] // a full-width drag moves the target by one unit
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, 2f)] // clamped to the right limit
    [InlineData(new[] { -1f, -1f, -1f }, -2f)]
    [InlineData(new[] { 1f, 1f, -0.75f }, 1.25f)] // the clamp forgets what went past the limit
    public void DragsMoveTheTargetXWithinTheLimits(float[] drags, float expectedX)
    {
        using var rig = new ControllerRig(start: new Vector3(0.5f, 0f, 3f));
        rig.Begin();
        Near(0.5f, rig.Scissors.currentXPos);
        rig.Pointer.Held = true;
        rig.Pointer.Position = new Vector2(0f, 250f);
        rig.Step();
        var x = 0f;
        foreach (var drag in drags)
        {
            // Each drag in one frame, the pointer allowed past the screen edges.
            x += drag * ManualPointer.Width;
            rig.Pointer.Position = new Vector2(x, 250f);
            rig.Step();
            Assert.InRange(rig.Scissors.currentXPos, -2f, 2f);
        }
        Near(expectedX, rig.Scissors.currentXPos);

        // The scissors glide there at clamp01(dt × 10) of the gap per frame.
        rig.Pointer.Held = false;
        rig.Step(120);
        Near(expectedX, rig.Position.X, 1e-3f);
    }

    [Fact]
    public void LateralMotionYawsTheScissorsTowardTheMove()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        rig.Pointer.Held = true;
        rig.Pointer.Position = new Vector2(0f, 250f);
        rig.Step();
        for (var i = 1; i <= 10; i++)
        {
            rig.Pointer.Position = new Vector2(i * 100f, 250f);
            rig.Step();
        }
        var yaw = rig.Scissors.targetEulerAngles.Y;
        Assert.InRange(yaw, 0.1f, 25f);
        Near(yaw, rig.Scissors.Transform.EulerAngles.Y, 1e-3f);

        // Held still, the velocity dies away and so does the yaw.
        rig.Step(600);
        Near(0f, rig.Scissors.targetEulerAngles.Y, 0.05f);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 7.5f)]
    [InlineData(1f, 10f)]
    public void FinishRunKeepsRunningAndExtrudingWithoutSteering(float fill, float speed)
    {
        using var rig = new ControllerRig(start: new Vector3(0.5f, 0f, 3f));
        rig.Fill = fill;
        rig.Begin();
        rig.Step(5);
        rig.Scissors.FinishRun();
        var loops = rig.Trail!.edgeLoopControllers.Count;
        var before = rig.Position;

        rig.Pointer.Held = true;
        rig.Pointer.Position = new Vector2(0f, 250f);
        rig.Step();
        rig.Pointer.Position = new Vector2(1000f, 250f);
        rig.Step(59);

        Near(speed, rig.Scissors.CurrentSpeed);
        Near(before.Z + speed, rig.Position.Z, 1e-3f);
        Near(before.X, rig.Position.X);
        Assert.Equal(rig.Position.X, rig.Scissors.currentXPos);
        Assert.Equal(loops + 60, rig.Trail.edgeLoopControllers.Count);
    }

    [Fact]
    public void IdleScissorsStandStill()
    {
        using var rig = new ControllerRig();
        rig.Step();
        rig.Scissors.Init();
        rig.Step(30);
        Assert.Equal(new Vector3(0f, 0f, 3f), rig.Position);
        Assert.Equal(0f, rig.Scissors.currentAnimationTime);
    }

    [Theory]
    // Inside a hard obstacle: x pinned into [-1, 1], the finger turns the scissors within ±15°.
    [InlineData(1.7f, 1f, 0f, 0.6f, 3f)]
    [InlineData(-1.7f, -1f, 10f, 2f, 15f)]
    [InlineData(0.3f, 0.3f, 0f, -4f, -15f)]
    public void HardCuttingPinsXAndTurnsByTheFinger(float x, float pinnedX, float startYaw, float drag, float expectedYaw)
    {
        using var rig = new ControllerRig(start: new Vector3(x, 0f, 3f));
        rig.Begin();
        var s = rig.Scissors;
        s.canAnimate = false; // hold the blade phase where the test puts it
        s.onHardObstacle = true;
        s.closing = false;
        s.targetEulerAngles.Y = startYaw;
        rig.Pointer.Held = true;
        rig.Pointer.Position = new Vector2(0f, 250f);
        rig.Step();
        rig.Pointer.Position = new Vector2(drag * ManualPointer.Width, 250f);
        rig.Step();

        Assert.Equal(pinnedX, s.currentXPos);
        // The blade clock stands at 0, so the chewing advance is 0 too and nothing moves.
        Assert.Equal(x, rig.Position.X);
        Near(expectedYaw, s.targetEulerAngles.Y);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)] // opening: advances at curve(pingpong(t)) of the speed along its own forward
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.5f, 0f)] // closing: stands still and ignores the finger
    public void HardCuttingAdvancesOnlyWhileTheBladesOpen(bool closing, float clock, float factor)
    {
        using var rig = new ControllerRig();
        rig.Begin();
        var s = rig.Scissors;
        s.canAnimate = false;
        s.onHardObstacle = true;
        s.targetEulerAngles.Y = 10f;
        s.Transform.EulerAngles = s.targetEulerAngles;
        s.closing = closing;
        s.currentAnimationTime = clock;
        var before = rig.Position;
        rig.Pointer.Held = true;
        rig.Step();
        rig.Pointer.Position = new Vector2(200f, 250f);
        rig.Step();

        var forward = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, 10f, 0f));
        var expected = before + forward * (5f * ControllerRig.Dt * 2f * factor);
        Assert.True(Vector3.Distance(expected, rig.Position) < 1e-4f, $"{rig.Position} vs {expected}");
        Assert.Equal(closing ? 10f : 11f, s.targetEulerAngles.Y, 4);
    }

    [Theory]
    // blade opening held at a value by equal limits; closed before the frame; closed after it
    [InlineData(0.5f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.50001f, true, false)]
    [InlineData(0.50001f, false, false)]
    [InlineData(0f, false, true)]
    [InlineData(35f, true, false)]
    public void ClosedSwitchesAtHalfADegree(float opening, bool closedBefore, bool closedAfter)
    {
        using var rig = new ControllerRig();
        rig.Begin();
        rig.Scissors.currentScissorsLimits = new Vector2(opening, opening);
        rig.Scissors.closed = closedBefore;
        rig.Step();
        Assert.Equal(opening, rig.Scissors.currentAngle);
        Assert.Equal(closedAfter, rig.Scissors.closed);
    }

    [Fact]
    public void TheBladeCycleOpensThenClosesEveryTwoClockUnits()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        var s = rig.Scissors;
        for (var i = 0; i < 240; i++)
        {
            rig.Step();
            Assert.Equal(s.currentAnimationTime % 2f > 1f, s.closing);
            Assert.Equal(s.currentAngle, s.scissor2EulerAngles.X);
            Assert.Equal(-s.currentAngle, s.scissor1EulerAngles.X);
            Assert.InRange(s.currentAnimationSpeed, 1.5f, 3f);
            Assert.InRange(s.currentAngle, 0f, 35f);
        }
        // Four seconds at 1.5 to 3 clock units per second: between three and six full cycles.
        Assert.InRange(s.currentAnimationTime, 6f, 12f);
        // Only x is animated; y and z keep what the blades had.
        Near(ControllerRig.Blade2Authored.Y, s.scissor2EulerAngles.Y, 1e-3f);
        Near(ControllerRig.Blade2Authored.Z, s.scissor2EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void ShaderValuesPublishTheScissorsAndBothTextureCameras()
    {
        using var rig = new ControllerRig();
        rig.Begin();
        rig.Step(10);

        Assert.Equal(new Vector4(rig.Position, 0f), Shader.GetGlobalVector(CutShaderProperties.SlicingPos));
        Assert.Same(rig.BlackWhiteCam.TargetTexture, Shader.GetGlobalTexture(CutShaderProperties.BlackWhiteTex));
        Assert.Equal(9f, Shader.GetGlobalFloat(CutShaderProperties.BlackWhiteCamSize));
        Assert.Equal(new Vector4(1f, 30f, 2f, 0f), Shader.GetGlobalVector(CutShaderProperties.BlackWhiteCamPos));
        Assert.Same(rig.ClipperCam.TargetTexture, Shader.GetGlobalTexture(CutShaderProperties.ClipperTex));
        Assert.Equal(7f, Shader.GetGlobalFloat(CutShaderProperties.ClipperCamSize));
        Assert.Equal(new Vector4(0f, 20f, 4f, 0f), Shader.GetGlobalVector(CutShaderProperties.ClipperCamPos));
    }
}
