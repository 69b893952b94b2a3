/*
 * Turns the scissors' trigger contacts into run changes: reaching the level's end sets the Win
 * state, and leaving an obstacle during a hard cut restores normal cutting.
 */
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Game.Feedback;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Run;

public sealed partial class Controller
{
    public const string LevelEndTag = "LevelEnd";
    public const string ObstacleTag = "Obstacle";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(LevelEndTag))
            StateTransitionManager.Instance.SetState(StateTransitionManager.States.Win);
    }

    /// <summary>Leaving an obstacle's trigger is the only way out of a hard cut.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        // With no hard cut under way, an obstacle's exit changes nothing.
        if (!other.CompareTag(ObstacleTag) || !onHardObstacle)
            return;
        onHardObstacle = false;
        // Needs frontObstacle, so it runs before the clearing below; SimpleObstacle stops its
        // effect here.
        if (frontObstacle is { type: ObstacleType.Hard } obstacle)
            obstacle.StopHardCutted();
        frontObstacle = null;
        currentScissorsLimits = scissorsLimits;
        // During fury the camera and trail origin stay put; otherwise the origin returns to its
        // position saved in Awake.
        if (!furyMode)
        {
            MixingCameraController.Instance.SetCamera(1, 0.5f, Ease.InOutSine);
            clipperMeshGenerator!.LocalPosition = clipperMeshGeneratorsInitialLocalPos;
        }
    }
}
