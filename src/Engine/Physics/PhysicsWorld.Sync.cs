using System.Numerics;
using Jitter2.Dynamics;

namespace SnipRun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings the solver up to date with the scene: applies registrations and removals, rebuilds changed shapes and
    /// teleports bodies whose transforms were moved. Runs before every step and every query.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed || stepping)
            return;
        ApplyPending();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var collider = colliders[j];
                if (collider.Transform.Version != collider.SyncedVersion)
                    CheckCollider(collider, body);
            }
            if (body.Transform.Version != body.SyncedVersion)
                Teleport(body);
        }
        ApplyPending();
    }

    /// <summary>A moved collider may have changed owner (re-parented), scale or place on its body.</summary>
    private void CheckCollider(Collider collider, PhysicsBody body)
    {
        collider.SyncedVersion = collider.Transform.Version;
        if (FindRigidbody(collider) != body.Owner)
        {
            Enqueue(collider);
            return;
        }
        var scale = Abs(collider.Transform.LossyScale);
        RelativePose(collider, body, out var offset, out var rotation);
        if (scale != collider.BuiltScale || offset != collider.BuiltOffset || rotation != collider.BuiltRotation)
            MarkDirty(body);
    }

    private void Teleport(PhysicsBody body)
    {
        var transform = body.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        body.SyncedVersion = transform.Version;
        if (position == body.WrittenPosition && rotation == body.WrittenRotation)
            return;
        body.Place(position, rotation);
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
    }

    /// <summary>Kinematic moves borrow a velocity for one step so that they push what they meet.</summary>
    private void BeginSweeps(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Owner is not { } rb || (rb.MoveTarget is null && rb.RotateTarget is null))
                continue;
            var jb = body.Jitter;
            body.ReadPose(out var position, out var rotation);
            var targetPosition = rb.MoveTarget ?? position;
            var targetRotation = rb.RotateTarget ?? rotation;
            if (!rb.IsKinematic)
            {
                body.Place(targetPosition, targetRotation);
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                continue;
            }
            body.Sweeping = true;
            var center = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
            jb.Velocity = (center - (Vector3)jb.Position) / dt;
            if (rb.RotateTarget is not null)
                jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, targetRotation, dt);
        }
    }

    /// <summary>Writes moved poses back to the transforms and ends kinematic sweeps exactly on target.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
                continue;
            var jb = body.Jitter;
            if (body.Sweeping && body.Owner is { } rb)
            {
                body.Sweeping = false;
                body.ReadPose(out var reached, out var turned);
                body.Place(rb.MoveTarget ?? reached, rb.RotateTarget ?? turned);
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                jb.Velocity = rb.StoredVelocity;
                jb.AngularVelocity = rb.StoredAngularVelocity;
            }
            body.ReadPose(out var position, out var rotation);
            if (position == body.WrittenPosition && rotation == body.WrittenRotation)
                continue;
            body.WrittenPosition = position;
            body.WrittenRotation = rotation;
            body.Transform.SetPositionAndRotation(position, rotation);
            body.SyncedVersion = body.Transform.Version;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
                colliders[j].SyncedVersion = colliders[j].Transform.Version;
        }
    }

    /// <summary>
    /// Makes this world's next registrations wait for <paramref name="other"/>: the solver numbers bodies and
    /// shapes from one counter shared by every world in the process, and those numbers order its contacts. A world
    /// stepped on another thread (a warm-up, say) then takes its numbers either wholly before or wholly after
    /// this one's, the same on every run, so a replay plays as the run did. Call it before the other world starts.
    /// </summary>
    public void WaitForOtherWorld(Task other)
    {
        ArgumentNullException.ThrowIfNull(other);
        otherWorld = other;
    }

    /// <summary>Applies queued registrations, removals and shape rebuilds. Never runs inside a solver step.</summary>
    private void ApplyPending()
    {
        if (!pending || stepping || disposed)
            return;
        if (otherWorld is { } other)
        {
            otherWorld = null;
            try
            {
                other.Wait();
            }
            catch (AggregateException)
            {
                // Its failure is its own to report; only its numbers matter here.
            }
        }
        pending = false;
        // Rigid bodies first, so colliders find the bodies they belong to.
        for (var i = 0; i < pendingRigidbodies.Count; i++)
        {
            var rb = pendingRigidbodies[i];
            rb.Queued = false;
            var wanted = rb.Registered && rb.IsAlive;
            if (wanted && rb.Body is null)
                CreateBody(rb);
            else if (!wanted && rb.Body is { } gone)
                RemoveRigidbody(rb, gone);
        }
        pendingRigidbodies.Clear();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var collider = pendingColliders[i];
            collider.Queued = false;
            Resolve(collider);
        }
        pendingColliders.Clear();
        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var body = dirtyBodies[i];
            if (body.ShapesDirty && !body.Removed)
                Rebuild(body);
        }
        dirtyBodies.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var jb = jitter.CreateRigidBody();
        var body = new PhysicsBody(this, jb, rb.Transform, rb);
        rb.Body = body;
        bodies.Add(body);
        PlaceAtTransform(body);
        body.ApplyMotionType();
        body.SetVelocity(rb.StoredVelocity);
        body.SetAngularVelocity(rb.StoredAngularVelocity);
        // Colliders below that sat on a static body or an outer rigid body now belong here.
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (var i = 0; i < scratchColliders.Count; i++)
            Enqueue(scratchColliders[i]);
        scratchColliders.Clear();
        MarkDirty(body);
    }

    private void RemoveRigidbody(Rigidbody rb, PhysicsBody body)
    {
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        rb.Body = null;
        for (var i = 0; i < body.Colliders.Count; i++)
            Enqueue(body.Colliders[i]);
        RemoveBody(body);
    }

    private PhysicsBody CreateStaticBody(Collider collider)
    {
        var jb = jitter.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, jb, collider.Transform, null);
        bodies.Add(body);
        PlaceAtTransform(body);
        return body;
    }

    private static void PlaceAtTransform(PhysicsBody body)
    {
        var position = body.Transform.Position;
        var rotation = body.Transform.Rotation;
        body.Place(position, rotation);
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
        body.SyncedVersion = body.Transform.Version;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed)
            return;
        body.Removed = true;
        bodies.Remove(body);
        jitter.Remove(body.Jitter);
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var collider = body.Colliders[i];
            if (collider.Body == body)
            {
                collider.Body = null;
                collider.Shape = null;
            }
        }
        body.Colliders.Clear();
    }

    /// <summary>Moves a collider to the body it should be on now, or out of the simulation.</summary>
    private void Resolve(Collider collider)
    {
        var active = collider.Registered && collider.IsActiveAndEnabled;
        var rb = active ? FindRigidbody(collider) : null;
        var current = collider.Body is { Removed: false } body ? body : null;
        if (current is not null)
        {
            var stays = active && (rb is null ? current.IsStatic : current == rb.Body);
            if (stays)
                return;
            Detach(collider, current);
        }
        collider.Body = null;
        collider.Shape = null;
        if (!active)
            return;
        var target = rb?.Body ?? CreateStaticBody(collider);
        target.Colliders.Add(collider);
        collider.Body = target;
        collider.SyncedVersion = collider.Transform.Version;
        MarkDirty(target);
    }

    private void Detach(Collider collider, PhysicsBody body)
    {
        body.Colliders.Remove(collider);
        collider.Body = null;
        collider.Shape = null;
        if (body.IsStatic && body.Colliders.Count == 0)
            RemoveBody(body);
        else
            MarkDirty(body);
    }

    /// <summary>The nearest live, registered rigid body at or above the collider.</summary>
    internal static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is { Registered: true, IsAlive: true } rb)
                return rb;
        }
        return null;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
