using System.Numerics;
using Jitter2.Collision.Shapes;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> at or above it;
/// without one it is static. Sizes are in the object's local units and follow its lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 center;
    private bool isTrigger;

    // Runtime state, owned by the physics world. Reset on copies so an instance starts detached.
    internal PhysicsBody? Body;
    internal ColliderShape? Shape;
    internal bool Registered;
    internal bool Queued;
    internal int SyncedVersion;
    internal int ParamsVersion;

    // What the current shape was built from; a difference means rebuild.
    internal int BuiltParamsVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;
    internal RigidBodyShape? BuiltInner;
    internal Quaternion BuiltAxisRotation;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            // Rebuilding drops the solver's cached contacts of the shape at once.
            Changed();
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with; null when static.</summary>
    public Rigidbody? AttachedRigidbody =>
        !Registered ? null
        : Queued || Body is null or { Removed: true } ? PhysicsWorld.FindRigidbody(this)
        : Body.Owner;

    /// <summary>World-space bounds of the shape as last synchronised; empty when not in the simulation.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null || !Registered)
                return (Vector3.Zero, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => World.PhysicsOrNull?.Unregister(this);

    /// <summary>Builds the shape in the collider's own frame, sizes multiplied by the scale; the world places it.</summary>
    /// <param name="scale">Absolute lossy scale of the object.</param>
    /// <param name="rotation">Extra turn of the shape inside the collider's frame (a capsule's axis).</param>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation);

    /// <summary>Call after any change that alters the shape.</summary>
    protected void Changed()
    {
        ParamsVersion++;
        if (Registered)
            World.PhysicsOrNull?.MarkShapeDirty(this);
    }

    private protected override void ResetForCopy()
    {
        base.ResetForCopy();
        Body = null;
        Shape = null;
        Registered = false;
        Queued = false;
        SyncedVersion = 0;
        BuiltParamsVersion = -1;
        BuiltInner = null;
    }

    /// <summary>Smallest size a shape is given, so zero or negative scales never reach the solver.</summary>
    internal const float MinExtent = 1e-4f;

    internal static float Positive(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), MinExtent) : MinExtent;
}
