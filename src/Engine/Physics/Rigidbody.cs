using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Physics;

/// <summary>
/// Puts the colliders at and below this object under the simulation as one body. A dynamic body writes its
/// pose to the transform after every step; a kinematic one follows its transform (moving the transform
/// teleports it) or <see cref="MovePosition"/>/<see cref="MoveRotation"/>, which sweep it over the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body;
    internal bool Registered;
    internal bool Queued;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Total mass; inertia follows the shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: velocity decays by exp(-Drag × t).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = NonNegative(value, nameof(Drag));
            Body?.ApplySettings();
        }
    }

    /// <summary>Angular damping per second: angular velocity decays by exp(-AngularDrag × t).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = NonNegative(value, nameof(AngularDrag));
            Body?.ApplySettings();
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity : velocity;
        set
        {
            velocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>True while the simulation has put the body to rest; a body not yet simulated is awake.</summary>
    public bool IsSleeping => Body is { } body && body.IsSleeping;

    public void WakeUp() => Body?.SetAwake(true);

    public void Sleep() => Body?.SetAwake(false);

    /// <summary>Changes the velocity. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
            return;
        var delta = mode switch
        {
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * StepSeconds,
            ForceMode.Impulse => force / mass,
            _ => force * (StepSeconds / mass),
        };
        Velocity += delta;
    }

    /// <summary>Changes the angular velocity. Impulse and force modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
            return;
        var delta = mode switch
        {
            ForceMode.VelocityChange => torque,
            ForceMode.Acceleration => torque * StepSeconds,
            ForceMode.Impulse => Body?.ApplyInverseInertia(torque) ?? torque / mass,
            _ => (Body?.ApplyInverseInertia(torque) ?? torque / mass) * StepSeconds,
        };
        AngularVelocity += delta;
    }

    /// <summary>Kinematic: sweeps to the position over the next fixed step, pushing what it meets. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position))
            MoveTarget = position;
    }

    /// <summary>Kinematic: turns to the rotation over the next fixed step. Dynamic: teleports.</summary>
    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    private float StepSeconds => World.Time.FixedDeltaTime;

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => World.PhysicsOrNull?.Unregister(this);

    private protected override void ResetForCopy()
    {
        Body = null;
        Registered = false;
        Queued = false;
        MoveTarget = null;
        RotateTarget = null;
    }

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "Damping must be finite and not negative.");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
