using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.TopDown;

/// <summary>
/// Steers the character's body with the joystick: stick up is the camera's forward on the ground. Every frame
/// the stick becomes an acceleration and a heading; every physics step they are applied. The body's own drag
/// caps its speed.
/// </summary>
public sealed class JoystickController : Behaviour
{
    /// <summary>Below this acceleration the body keeps its heading, so a twitch of the stick does not turn it.</summary>
    public const float TurnThreshold = 0.1f;

    public const float TurnRate = 10f;

    public JoystickRef? joystickRef;
    public float speed;
    public bool active = true;
    public Rigidbody? rb;
    public Vector3 targetVelocity;
    public Vector2 inputDirection;
    public Quaternion targetRotation = Quaternion.Identity;
    public Camera? mainCam;

    /// <summary>The joystick's input is cleared first, so a deflection held while inactive does not carry over.</summary>
    public void ActiveController()
    {
        if (joystickRef?.joystick is { } joystick)
            joystick.Direction = Vector2.Zero;
        active = true;
    }

    public void DeactiveController() => active = false;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        mainCam = Camera.Main;
        targetRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (!active || joystickRef?.joystick is not { activated: true } joystick)
        {
            inputDirection = Vector2.Zero;
            targetVelocity = Vector3.Zero;
            return;
        }
        var stick = joystick.Direction;
        var heading = mainCam is { IsAlive: true } cam ? cam.Transform.EulerAngles.Y : 0f;
        var theta = -heading * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(theta);
        inputDirection = new Vector2(cos * stick.X - sin * stick.Y, sin * stick.X + cos * stick.Y);
        targetVelocity = new Vector3(inputDirection.X, 0f, inputDirection.Y) * speed;
        if (targetVelocity.Length() > TurnThreshold)
        {
            var look = Mathx.LookRotation(targetVelocity, Vector3.UnitY);
            targetRotation = Quaternion.Normalize(Quaternion.Slerp(targetRotation, look, Mathx.Clamp01(World.Time.DeltaTime * TurnRate)));
        }
    }

    protected override void FixedUpdate()
    {
        if (!active || rb is null)
            return;
        rb.AddForce(targetVelocity, ForceMode.Acceleration);
        rb.MoveRotation(targetRotation);
    }
}
