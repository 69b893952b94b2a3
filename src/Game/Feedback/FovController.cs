using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;

namespace SnipRun.Game.Feedback;

/// <summary>Widens a virtual camera's lens as the multiplier gauge fills, and more during fury.</summary>
public sealed class FovController : Behaviour
{
    private const float FuryFovBonus = 15f;
    private const float FollowSpeed = 3f;

    /// <summary>Extra degrees at a full gauge.</summary>
    public float fovOffset = 15f;
    public VirtualCamera? virtualCam;
    public float targetFov;
    public float initialFov;
    public bool furyMode;
    /// <summary>The gauge read each frame; unset, the scene's multiplier gauge.</summary>
    public IGaugeFill? gauge;

    protected override void Awake()
    {
        // A lens the scene assigned is kept; otherwise the first one on this object or below it.
        virtualCam ??= GetComponentInChildren<VirtualCamera>();
        if (virtualCam is null)
            return;
        initialFov = targetFov = virtualCam.FieldOfView;
    }

    protected override void Update()
    {
        if (virtualCam is null)
            return;
        var fill = (gauge ?? Scoring.MultiplicatorSystem.Instance).NormalizedFill;
        targetFov = Mathx.Lerp(initialFov, initialFov + fovOffset, fill) + (furyMode ? FuryFovBonus : 0f);
        virtualCam.FieldOfView = Mathx.Lerp(virtualCam.FieldOfView, targetFov, Time.DeltaTime * FollowSpeed);
    }

    /// <summary>Takes the bool of the gauge's fury event: true while fury lasts.</summary>
    public void FuryModeTrigger(bool state) => furyMode = state;
}
