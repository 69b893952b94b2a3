/*
 * Turns a body's colliders into solver shapes whose positions are relative to the body's centre of
 * mass. Rebuild runs from ApplyPending, outside a solver step, and works in two passes: BuildShape
 * places each shape in the body's transform frame, then, once CenterOfSolids has weighed them,
 * each is shifted by that centre and added. RelativePose supplies the placement, and CheckCollider
 * repeats the same calculation later to decide whether a moved collider needs another rebuild.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Replaces a body's shapes with fresh ones built from its colliders, centred on their centre of mass.</summary>
    private void Rebuild(PhysicsBody body)
    {
        // Cleared before the work, because MarkDirty ignores a body whose flag is still set.
        body.ShapesDirty = false;
        var jb = body.Jitter;
        // Preserve leaves mass and inertia alone while shapes come and go; ApplyMass settles both
        // once at the end.
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.Shape = null;
            collider.SyncedVersion = collider.Transform.Version;
            collider.Shape = BuildShape(collider, body);
        }
        var center = body.IsStatic ? Vector3.Zero : CenterOfSolids(colliders);
        if (center != body.CenterOfMass)
        {
            // The pose is read with the old centre and placed with the new one, so the transform's
            // pose holds while the solver's position moves to the new centre. Setting CenterOfMass
            // first would shift the body.
            body.ReadPose(out var position, out var rotation);
            body.CenterOfMass = center;
            body.Place(position, rotation);
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape is not { } shape)
                continue;
            // Stays null unless AddShape succeeds, so IsLive rejects a collider whose shape was
            // refused.
            collider.Shape = null;
            // With an offset of x = 2 and a centre of x = 0.5, the shape sits at x = 1.5 from the
            // solver body's position.
            shape.Translation = (JVector)(collider.BuiltOffset - center);
            try
            {
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                collider.Shape = shape;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                owner.Logger.Write(LogLevel.Error, $"{collider} could not join the simulation: {ex.Message}");
            }
        }
        try
        {
            body.ApplyMass();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            owner.Logger.Write(LogLevel.Error, $"body of '{body.Transform.SceneObject.Name}' has no usable inertia: {ex.Message}");
        }
    }

    /// <summary>Volume-weighted centre of the solid (non-trigger) shapes, in the body's transform frame.</summary>
    private static Vector3 CenterOfSolids(List<Collider> colliders)
    {
        var weighted = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not { IsTrigger: false, Shape: { } shape })
                continue;
            shape.CalculateMassInertia(out _, out var com, out var mass);
            // The negated test also rejects NaN, which would otherwise spoil the whole sum.
            if (!(mass > 0f) || !float.IsFinite(mass))
                continue;
            weighted += (Vector3)com * mass;
            total += mass;
        }
        // Masses 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. With no solid shape the centre is the
        // transform's origin.
        return total > 0f ? weighted / total : Vector3.Zero;
    }

    private ColliderShape? BuildShape(Collider collider, PhysicsBody body)
    {
        var scale = Abs(collider.Transform.LossyScale);
        RelativePose(collider, body, out var offset, out var rotation);
        try
        {
            if (collider.BuiltInner is null || collider.BuiltParamsVersion != collider.ParamsVersion || collider.BuiltScale != scale)
            {
                // Dropped first, so that if CreateShape throws, no outdated shape is reused and
                // the next rebuild tries again.
                collider.BuiltInner = null;
                collider.BuiltInner = collider.CreateShape(scale, out collider.BuiltAxisRotation);
                collider.BuiltParamsVersion = collider.ParamsVersion;
                collider.BuiltScale = scale;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            owner.Logger.Write(LogLevel.Error, $"{collider} has no usable shape: {ex.Message}");
            return null;
        }
        // Kept without the axis rotation, since CheckCollider compares them exactly with a fresh
        // RelativePose result.
        collider.BuiltOffset = offset;
        collider.BuiltRotation = rotation;
        // The right-hand factor acts first: the shape's own axis rotation, then the collider's
        // rotation.
        var orientation = JMatrix.CreateFromQuaternion(rotation * collider.BuiltAxisRotation);
        return new ColliderShape(collider.BuiltInner, offset, orientation, collider);
    }

    /// <summary>
    /// The collider's centre and rotation in its body's frame, from local values only, so the result does not
    /// wobble as the body moves. The body's frame is its world pose without scale.
    /// </summary>
    private static void RelativePose(Collider collider, PhysicsBody body, out Vector3 offset, out Quaternion rotation)
    {
        var bodyTransform = body.Transform;
        var t = collider.Transform;
        if (t == bodyTransform)
        {
            offset = collider.Center * bodyTransform.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var m = Matrix4x4.Identity;
        rotation = Quaternion.Identity;
        for (var x = t; x != bodyTransform; x = x.Parent)
        {
            if (x is null)
            {
                // Not below its body after all (a re-parent not yet seen): use world values for now.
                var world = t.TransformPoint(collider.Center) - bodyTransform.Position;
                var inverse = Quaternion.Inverse(bodyTransform.Rotation);
                offset = Vector3.Transform(world, inverse);
                rotation = Quaternion.Normalize(inverse * t.Rotation);
                return;
            }
            // Vectors multiply from the left, so each parent's matrix is appended; quaternions
            // compose the other way, so the parent's rotation goes in front.
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation)
                 * Matrix4x4.CreateTranslation(x.LocalPosition);
            rotation = x.LocalRotation * rotation;
        }
        // The body's frame has no scale, so its scale goes into the offset: a centre at x = 1
        // under an unscaled child at x = 3, on a body scaled by 2, lands at x = 8.
        m *= Matrix4x4.CreateScale(bodyTransform.LossyScale);
        offset = Vector3.Transform(collider.Center, m);
        rotation = Quaternion.Normalize(rotation);
    }
}
