/*
 * Runs the scissors' frame: pointer movement becomes a delta, the obstacle check picks the motion
 * mode, the body moves and turns, the blades swing, and the result goes to the shaders. The
 * cutting routines steer this pipeline through shared flags such as canMoveForward, canControl and
 * breakingNormalObstacle, which switch single steps off while a routine owns that part. Outside
 * fury mode blade angles are only targets here, and SmoothBlades carries them to the transforms.
 */
using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Run;

public sealed partial class Controller
{
    private const float ClosedAngle = 0.5f;
    private const float HardCutYawLimit = 15f;
    private const float HardCutYawGain = 5f;
    private const float HapticInterval = 0.05f;
    private const float BladeSmoothingRate = 30f;

    protected override void Update()
    {
        CalculateDeltaInput();
        if (canMoveForward)
        {
            // Comes before the movement because it can set onHardObstacle, which FreeMotion reads
            // in the steps below.
            CheckFrontObstacle();
            MoveForward();
            if (canControl)
            {
                MoveX();
                Rotate();
            }
            // After the move and the turn, so the generators work from this frame's final pose.
            for (var i = 0; i < meshGenerators.Length; i++)
                meshGenerators[i].CreateNewEdgeLoop();
        }
        if (canAnimate && !breakingNormalObstacle && !furyMode)
            ScissorsAnimation();
        // Keeps the steering target on the body while control is off, so no leftover target pulls
        // it sideways when control returns.
        if (!canControl)
            currentXPos = Transform.Position.X;
        // In fury the fury routine writes the blades directly.
        if (!furyMode)
            SmoothBlades();
        SetShaderValues();
    }

    /// <summary>Pointer movement of this frame as a fraction of the screen; not divided by dt.</summary>
    private void CalculateDeltaInput()
    {
        var input = World.Input;
        var ratio = GetScreenRatioPos(input.PointerPosition);
        // A new touch starts from its own position; otherwise the first delta would span the jump
        // from the previous touch.
        if (input.PointerDown)
            lastInputPos = ratio;
        if (input.PointerHeld)
        {
            deltaInputPos = ratio - lastInputPos;
            lastInputPos = ratio;
        }
        if (input.PointerUp)
            deltaInputPos = Vector2.Zero;
    }

    /// <summary>
    /// Fury mode passes through hard obstacles at full speed, so it counts as free.
    /// </summary>
    private bool FreeMotion => !onHardObstacle || furyMode;

    private void MoveForward()
    {
        var dt = World.Time.DeltaTime;
        if (FreeMotion)
        {
            Transform.Position += Vector3.UnitZ * (CurrentSpeed * dt);
            return;
        }
        // ScissorsAnimation runs after this, so closing and the animation time are those of the
        // last animated frame.
        if (closing)
        {
            hardCuttingHapticDelay += dt;
            if (hardCuttingHapticDelay > HapticInterval)
            {
                hardCuttingHapticDelay = 0f;
                World.Haptics.Light();
            }
        }
        // Chewing through: advance while the blades open, stand still while they bite.
        var f = closing ? 0f : Mathx.Lerp(0f, 1f, speedCurve!.Evaluate(Mathx.PingPong(currentAnimationTime, 1f)));
        // Follows the heading, unlike free motion along world Z: at a yaw of 15° about a quarter
        // of the step goes sideways.
        Transform.Position += Transform.Forward * (CurrentSpeed * dt * f);
    }

    private void MoveX()
    {
        var position = Transform.Position;
        if (!FreeMotion)
        {
            currentXPos = Mathx.Clamp(position.X, xLimits.X + 1f, xLimits.Y - 1f);
            return;
        }
        currentXPos = Mathx.Clamp(currentXPos + deltaInputPos.X * sensitivity, xLimits.X, xLimits.Y);
        var target = position with { X = currentXPos };
        // The clamp keeps a long frame from overshooting the target.
        Transform.Position = position + (target - position) * Mathx.Clamp01(World.Time.DeltaTime * translationSmoothing);
    }

    private void Rotate()
    {
        if (FreeMotion)
        {
            var position = Transform.Position;
            velocity = position - lastPos;
            lastPos = position;
            // Sideways movement is per frame, not per second; none aims at the middle of
            // yAngleLimits.
            var yawTarget = Mathx.Lerp(yAngleLimits.X, yAngleLimits.Y, 0.5f + velocity.X * rotationSensitivity);
            targetEulerAngles.Y = Mathx.Lerp(targetEulerAngles.Y, yawTarget, World.Time.DeltaTime * rotationSmoothing);
        }
        else
        {
            if (closing)
                return;
            // Inside a hard obstacle the finger turns the scissors directly.
            targetEulerAngles.Y = Mathx.Clamp(
                targetEulerAngles.Y + deltaInputPos.X * sensitivity * HardCutYawGain, -HardCutYawLimit, HardCutYawLimit);
        }
        Transform.EulerAngles = targetEulerAngles;
    }

    private void ScissorsAnimation()
    {
        var dt = World.Time.DeltaTime;
        perlinNoiseCoords.X += dt;
        perlinNoiseCoords.Y += dt;
        var noise = Perlin.Noise(perlinNoiseCoords.X, perlinNoiseCoords.Y);
        // Noise of 0 gives half of speed, 1 gives all of it.
        currentAnimationSpeed = speed * (0.5f + 0.5f * noise);
        currentAnimationTime += dt * currentAnimationSpeed;

        var angle = Mathx.Lerp(currentScissorsLimits.X, currentScissorsLimits.Y,
            speedCurve!.Evaluate(Mathx.PingPong(currentAnimationTime, 1f)));
        // BreakNormalObstacle starts its snap from this angle.
        currentAngle = angle;
        scissor2EulerAngles.X = angle;
        scissor1EulerAngles.X = -angle;

        if (closed && angle > ClosedAngle)
            closed = false;
        else if (!closed && angle <= ClosedAngle)
            closed = true;
        // Each stroke takes one unit of animation time: 0.4 is on the way up, 1.4 ping-pongs to
        // 0.6 on the way back and counts as closing.
        closing = currentAnimationTime % 2f > 1f;
    }

    private void SmoothBlades()
    {
        // At 60 frames per second half the remaining gap closes each frame; at 30 or fewer the
        // blades land on the target at once.
        var k = Mathx.Clamp01(World.Time.DeltaTime * BladeSmoothingRate);
        scissor1EulerAnglesSmoothed = Mathx.Lerp(scissor1EulerAnglesSmoothed, scissor1EulerAngles, k);
        scissor2EulerAnglesSmoothed = Mathx.Lerp(scissor2EulerAnglesSmoothed, scissor2EulerAngles, k);
        scissor1!.LocalEulerAngles = scissor1EulerAnglesSmoothed;
        scissor2!.LocalEulerAngles = scissor2EulerAnglesSmoothed;
    }

    private void SetShaderValues()
    {
        var blackWhite = blackWhiteTexCam!;
        var clipper = clipperTexCam!;
        Shader.SetGlobalVector(CutShaderProperties.SlicingPos, new Vector4(Transform.Position, 0f));
        Shader.SetGlobalTexture(CutShaderProperties.BlackWhiteTex, blackWhite.TargetTexture);
        Shader.SetGlobalFloat(CutShaderProperties.BlackWhiteCamSize, blackWhite.OrthographicSize);
        Shader.SetGlobalVector(CutShaderProperties.BlackWhiteCamPos, new Vector4(blackWhite.Transform.Position, 0f));
        Shader.SetGlobalTexture(CutShaderProperties.ClipperTex, clipper.TargetTexture);
        Shader.SetGlobalFloat(CutShaderProperties.ClipperCamSize, clipper.OrthographicSize);
        Shader.SetGlobalVector(CutShaderProperties.ClipperCamPos, new Vector4(clipper.Transform.Position, 0f));
    }
}
