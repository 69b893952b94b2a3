using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SnipRun.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace SnipRun.Engine.Physics;

/// <summary>
/// One body of the solver and the colliders it carries: a <see cref="Rigidbody"/>'s, or a lone static collider.
/// Only <see cref="PhysicsWorld"/> creates and removes these.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly List<Collider> Colliders = [];

    public PhysicsBody(PhysicsWorld world, JRigidBody body, Transform transform, Rigidbody? owner)
    {
        World = world;
        Jitter = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    public JRigidBody Jitter { get; }

    /// <summary>Whose pose the body takes: the rigid body's object, or the static collider's.</summary>
    public Transform Transform { get; }

    public Rigidbody? Owner { get; }

    public bool IsStatic => Owner is null;

    public bool IsDynamic => Owner is { IsKinematic: false };

    public bool ShapesDirty;
    public bool Removed;
    public int SyncedVersion = -1;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    // Velocities a MovePosition/MoveRotation borrowed for one step; restored afterwards.
    public bool Sweeping;

    /// <summary>
    /// Centre of mass in the transform's frame (rotation, no scale). The solver turns a body about its own
    /// position, so that position sits here and the shapes are laid out around it.
    /// </summary>
    public Vector3 CenterOfMass;

    /// <summary>Puts the solver body where a transform at this pose wants it.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Jitter.Position = position + Vector3.Transform(CenterOfMass, rotation);
        Jitter.Orientation = rotation;
    }

    /// <summary>The transform pose that matches the solver body.</summary>
    public void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Jitter.Orientation;
        position = (Vector3)Jitter.Position - Vector3.Transform(CenterOfMass, rotation);
    }

    public Vector3 Velocity => Jitter.Velocity;

    public Vector3 AngularVelocity => Jitter.AngularVelocity;

    public bool IsSleeping => !Jitter.IsActive;

    public void SetVelocity(Vector3 value)
    {
        if (!IsStatic)
            Jitter.Velocity = value;
    }

    public void SetAngularVelocity(Vector3 value)
    {
        if (!IsStatic)
            Jitter.AngularVelocity = value;
    }

    public void SetAwake(bool awake) => Jitter.SetActivationState(awake);

    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        var inverse = Jitter.Data.InverseInertiaWorld;
        JVector t = torque;
        return JVector.Transform(t, inverse);
    }

    public void ApplyMotionType()
    {
        if (Owner is null)
        {
            Jitter.MotionType = MotionType.Static;
            return;
        }
        var wasDynamic = Jitter.MotionType == MotionType.Dynamic;
        if (Owner.IsKinematic)
        {
            Jitter.MotionType = MotionType.Kinematic;
            // Kinematic bodies keep what they were given, not what they were doing.
            Jitter.Velocity = Owner.StoredVelocity;
            Jitter.AngularVelocity = Owner.StoredAngularVelocity;
        }
        else
        {
            var linear = wasDynamic ? Jitter.Velocity : (JVector)Owner.StoredVelocity;
            var angular = wasDynamic ? Jitter.AngularVelocity : (JVector)Owner.StoredAngularVelocity;
            Jitter.MotionType = MotionType.Dynamic;
            ApplyMass();
            Jitter.Velocity = linear;
            Jitter.AngularVelocity = angular;
            Jitter.SetActivationState(true);
        }
        ApplySettings();
    }

    public void ApplyMass()
    {
        if (Owner is not null && Jitter.MotionType == MotionType.Dynamic)
            Jitter.SetMassInertia(Owner.Mass);
    }

    public void ApplySettings()
    {
        if (Owner is null)
            return;
        Jitter.AffectedByGravity = Owner.UseGravity;
        // The solver damps per step; convert the per-second rates for the current fixed step.
        var dt = World.StepSeconds;
        Jitter.Damping = (PerStep(Owner.Drag, dt), PerStep(Owner.AngularDrag, dt));
    }

    /// <summary>The fraction lost per step that compounds to exp(-rate) per second.</summary>
    internal static float PerStep(float ratePerSecond, float dt) =>
        Math.Clamp(1f - MathF.Exp(-ratePerSecond * dt), 0f, 1f);
}
