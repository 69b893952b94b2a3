using System.Collections;
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Game.Feedback;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Scoring;

namespace SnipRun.Game.Run;

public sealed partial class Controller
{
    private const float FrontRayLength = 1.5f;
    private const float NormalBreakDistance = 1.5f;
    private const float FuryNormalSplitDistance = 0.5f;
    private const float FuryBladeRate = 10f;
    private const float FuryOpenAngle = 60f;
    private const float StiffCreepRate = 3f;

    // Lowest first: the first ray that meets an obstacle decides.
    private static readonly float[] FrontRayHeights = [0.1f, 0.25f, 0.4f, 0.55f, 0.7f, 0.85f];

    // The cut slab: 0.1 across the blades, 3 high, from the pivot to 1.5 ahead.
    private static readonly Vector3 SlabHalfExtents = new(0.05f, 1.5f, 0.75f);
    private const float SlabCenterAhead = 0.75f;

    // Obstacles already split by the current slab cut: one with several colliders in the slab is cut once.
    private readonly List<Obstacle> splitInSlab = [];

    /// <summary>Finds the obstacle ahead of the blades and reacts by its kind and by fury mode.</summary>
    public void CheckFrontObstacle()
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var found = false;
        for (var i = 0; i < FrontRayHeights.Length && !found; i++)
            found = Physics.Raycast(position + Vector3.UnitY * FrontRayHeights[i], forward, FrontRayLength, obstaclesLayer, out hit);

        if (found)
            frontObstacle = hit.SceneObject?.GetComponentInParent<Obstacle>();
        else if (!onHardObstacle)
            frontObstacle = null;
        if (frontObstacle is not { } obstacle)
            return;

        // Inside a hard obstacle no ray hits, so the cleared distance 0 keeps the cut going.
        var distance = hit.Distance;
        switch (obstacle.type)
        {
            case ObstacleType.Normal:
                if (!furyMode)
                {
                    if (distance < NormalBreakDistance && breakingNormalObjectRoutine is null)
                        breakingNormalObjectRoutine = StartRoutine(BreakNormalObstacle(Mathx.Lerp(7f, 15f, GaugeFill())));
                }
                else if (distance < FuryNormalSplitDistance)
                {
                    SplitNow(obstacle);
                }
                return;
            case ObstacleType.Hard:
                var hardReach = Reach(obstacle);
                if (distance < hardReach)
                    HardCut(obstacle, hardReach);
                return;
            case ObstacleType.Stiff:
                if (distance >= Reach(obstacle))
                    return;
                if (furyMode)
                {
                    SplitNow(obstacle);
                    return;
                }
                MixingCameraController.Instance.SetCamera(2, 1f, Ease.OutQuad);
                StopAllRoutines();
                // A normal break stopped here never reaches its own reset; without this no later break starts.
                breakingNormalObstacle = false;
                breakingNormalObjectRoutine = null;
                StartRoutine(BreakStiffObstacle(Mathx.Lerp(1f, 0.3f, GaugeFill())));
                return;
        }
    }

    /// <summary>
    /// Distance at which the opened blades meet an obstacle of its thickness: infinite with shut blades,
    /// negative (nothing is that close) for a negative or obtuse blade angle.
    /// </summary>
    private float Reach(Obstacle obstacle) => obstacle.thikness / MathF.Tan(scissor2EulerAngles.X * Mathx.Deg2Rad);

    private static float GaugeFill() => MultiplicatorSystem.Instance.GetMultiplicactorNormalizedValue();

    private void HardCut(Obstacle obstacle, float reach)
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var generator = clipperMeshGenerator!;
        if (!onHardObstacle)
        {
            onHardObstacle = true;
            if (!furyMode)
            {
                MixingCameraController.Instance.SetCamera(3, 2f, Ease.InOutSine);
                // Aim at the obstacle's top where the ray met it; the blades swing around that opening.
                var aim = hit.Point with { Y = obstacle.thikness };
                var angle = Mathx.Angle(forward, aim - position) + 10f;
                currentScissorsLimits = new Vector2(Mathx.Clamp(angle - 30f, 15f, 90f), Mathx.Clamp(angle, 15f, 90f));
            }
            obstacle.StartHardCutted();
        }

        if (!furyMode)
        {
            // The trail starts half the reach ahead, never behind the pivot and never past the blade tips.
            var tipsAhead = scissorsEnd!.Position.Z - position.Z - clipperMeshGeneratorsInitialLocalPos.Z;
            generator.Position = position + forward * Mathx.Clamp(reach * 0.5f, 0f, tipsAhead);
        }
        else
        {
            hardCuttingHapticDelay += World.Time.DeltaTime;
            if (hardCuttingHapticDelay > HapticInterval)
            {
                hardCuttingHapticDelay = 0f;
                World.Haptics.Light();
            }
        }
        onContinueCutting?.Invoke();
        obstacle.HardCutted(generator.Position);
    }

    private void Split(Obstacle obstacle) => obstacle.Sliced(Transform.Position, Transform.Right, Transform.Forward);

    private void SplitNow(Obstacle obstacle)
    {
        Split(obstacle);
        frontObstacle = null;
        World.Haptics.Medium();
    }

    /// <summary>Splits every Normal and Stiff obstacle in the cut slab; hard ones are left to the chewing.</summary>
    private void CutSlab()
    {
        var forward = Transform.Forward;
        Physics.OverlapBox(Transform.Position + forward * SlabCenterAhead, SlabHalfExtents, Transform.Rotation,
            obstaclesLayer, obstaclesDetectedInBox);
        splitInSlab.Clear();
        for (var i = 0; i < obstaclesDetectedInBox.Count; i++)
        {
            var obstacle = obstaclesDetectedInBox[i].SceneObject.GetComponentInParent<Obstacle>();
            if (obstacle is not { type: ObstacleType.Normal or ObstacleType.Stiff } || splitInSlab.Contains(obstacle))
                continue;
            splitInSlab.Add(obstacle);
            Split(obstacle);
        }
        splitInSlab.Clear();
    }

    /// <summary>Snaps the blades shut at <paramref name="speed"/> per second, then cuts the slab.</summary>
    public IEnumerator BreakNormalObstacle(float speed)
    {
        breakingNormalObstacle = true;
        var currentTime = 0f;
        var prevAngle = currentAngle;
        while (currentTime < 1f)
        {
            currentTime += World.Time.DeltaTime * speed;
            var angle = Mathx.Lerp(prevAngle, 0f, currentTime);
            scissor2EulerAngles.X = angle;
            scissor1EulerAngles.X = -angle;
            yield return null;
        }
        CutSlab();
        World.Haptics.Medium();
        onGoodCutting?.Invoke();
        breakingNormalObjectRoutine = null;
        breakingNormalObstacle = false;
    }

    /// <summary>Jams the blades for <paramref name="duration"/> seconds, breaks the obstacle, then shakes for 1 s.</summary>
    public IEnumerator BreakStiffObstacle(float duration)
    {
        canAnimate = false;
        canMoveForward = false;
        canControl = false;
        var currentTime = 0f;
        while (currentTime < duration)
        {
            var dt = World.Time.DeltaTime;
            currentTime += dt;
            scissor1EulerAngles.X += StiffCreepRate * dt;
            scissor2EulerAngles.X -= StiffCreepRate * dt;
            yield return null;
        }

        MixingCameraController.Instance.SetCamera(1, 0.25f, Ease.InOutSine);
        // The obstacle may have been let go meanwhile (a trigger exit clears it); there is nothing to split then.
        if (frontObstacle is { } obstacle)
            Split(obstacle);
        frontObstacle = null;
        EventsBuffer.Instance.TrackLevelFail();
        scissor1EulerAngles.X = 0f;
        scissor2EulerAngles.X = 0f;
        scissor1EulerAnglesSmoothed.X = 0f;
        scissor2EulerAnglesSmoothed.X = 0f;
        canMoveForward = true;
        staticClippers.Add(Instantiate(staticClipperTemplate!, Transform.Position, Transform.Rotation));
        World.Haptics.Failure();
        onBadCutting?.Invoke();

        currentTime = 0f;
        var currentValue = 0f;
        var decrementFactor = 1f;
        while (true)
        {
            var dt = World.Time.DeltaTime;
            currentTime += dt;
            currentValue += dt * Mathx.Lerp(30f, 60f, decrementFactor);
            decrementFactor -= dt;
            targetEulerAngles.Z = Mathx.Lerp(-20f, 20f, 0.5f + 0.5f * MathF.Sin(currentValue)) * decrementFactor;
            targetEulerAngles.Y = Mathx.Lerp(targetEulerAngles.Y, 0f, dt * 5f);
            Transform.EulerAngles = targetEulerAngles;
            yield return null;

            if (currentTime >= 1f)
            {
                targetEulerAngles.Z = 0f;
                Transform.EulerAngles = targetEulerAngles;
                canControl = true;
                yield break;
            }
            if (currentTime > 0.1f)
                canAnimate = true;
        }
    }

    /// <summary>Switches fury mode: the blades snap open and shut on their own and split whatever is in the slab.</summary>
    public void FuryMode(bool state)
    {
        furyMode = state;
        if (state)
        {
            for (var i = 0; i < furyFXs.Length; i++)
                furyFXs[i].Play();
            clipperMeshGenerator!.LocalPosition = clipperMeshGeneratorsInitialLocalPos;
            // Two fury routines would fight over the blades.
            StopRoutine(furyAnimationRoutine);
            furyAnimationRoutine = StartRoutine(FuryAnimation(FuryBladeRate));
        }
        else
        {
            for (var i = 0; i < furyFXs.Length; i++)
                furyFXs[i].Stop();
            StopRoutine(furyAnimationRoutine);
            furyAnimationRoutine = null;
        }
    }

    /// <summary>Shut, cut the slab, open to 60°, one idle frame; again until stopped.</summary>
    public IEnumerator FuryAnimation(float speed)
    {
        while (true)
        {
            var currentTime = 0f;
            var prevAngle = scissor2EulerAngles.X;
            while (currentTime < 1f)
            {
                currentTime += World.Time.DeltaTime * speed;
                SetBladesNow(Mathx.Lerp(prevAngle, 0f, currentTime));
                yield return null;
            }

            CutSlab();

            currentTime = 0f;
            prevAngle = scissor2EulerAngles.X;
            do
            {
                currentTime += World.Time.DeltaTime * speed * 0.75f;
                SetBladesNow(Mathx.Lerp(prevAngle, FuryOpenAngle, currentTime));
                yield return null;
            }
            while (currentTime < 1f);
            yield return null;
        }
    }

    private void SetBladesNow(float angle)
    {
        scissor2EulerAngles.X = angle;
        scissor1EulerAngles.X = -angle;
        scissor1!.LocalEulerAngles = scissor1EulerAngles;
        scissor2!.LocalEulerAngles = scissor2EulerAngles;
    }
}
