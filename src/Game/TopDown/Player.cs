using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;

namespace SnipRun.Game.TopDown;

/// <summary>
/// The top-down character: publishes itself in <see cref="playerRef"/> and feeds its body's speed, smoothed, to
/// its animation as "Velocity" (1 at <see cref="animVelocityFactor"/> units a second; 0 while not steered).
/// </summary>
public sealed class Player : Behaviour
{
    public const float VelocitySmoothing = 50f;

    public static readonly int VelocityId = AnimatorIds.Of("Velocity");

    public PlayerRef? playerRef;
    public JoystickController? joystickController;
    public AnimationStateMachine? animator;
    public float animVelocityFactor = 3f;
    public float targetAnimVelocityMagSmoothed;
    public Rigidbody? rb;
    public float targetAnimVelocityMag;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (playerRef is not null)
            playerRef.player = this;
    }

    protected override void Update()
    {
        var m = joystickController is { active: true } && rb is not null ? rb.Velocity.Length() / animVelocityFactor : 0f;
        targetAnimVelocityMag = m;
        targetAnimVelocityMagSmoothed += (m - targetAnimVelocityMagSmoothed) * Mathx.Clamp01(World.Time.DeltaTime * VelocitySmoothing);
        animator?.SetFloat(VelocityId, targetAnimVelocityMagSmoothed);
    }
}
