using System.Numerics;
using Jitter2.Collision;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using JWorld = Jitter2.World;

namespace SnipRun.Engine.Physics;

/// <summary>
/// The world's physics: owns the solver world and is the only place that creates or removes solver bodies and
/// shapes. Components register on enable and unregister on disable; the changes are applied between steps.
/// Each fixed step: transforms in, one solver step (single-threaded, so the same inputs give the same run),
/// poses out, then trigger enter/exit from overlap tests.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World owner;
    private readonly JWorld jitter;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Rigidbody> pendingRigidbodies = [];
    private readonly List<Collider> pendingColliders = [];
    private readonly List<PhysicsBody> dirtyBodies = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly uint[] layerCollisions = new uint[32];
    private bool pending;
    private Task? otherWorld;
    private bool stepping;
    private bool disposed;

    internal PhysicsWorld(World owner)
    {
        this.owner = owner;
        jitter = new JWorld
        {
            // The solver wants steps no longer than 1/60 s: two substeps of the 1/50 s step, each with fewer
            // iterations, keep stacks steadier than one long step at about the same cost.
            SubstepCount = 2,
            SolverIterations = (4, 2),
            BroadPhaseFilter = new PairFilter(this),
        };
        // Pairs that can never touch are kept out of the broad phase's pair set, or a crowd of obstacles
        // standing in one place costs a test for every two of them each step.
        jitter.DynamicTree.Filter = MayEverTouch;
        Array.Fill(layerCollisions, uint.MaxValue);
        StepSeconds = owner.Time.FixedDeltaTime;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = value;
    }

    /// <summary>Solver substeps per fixed step.</summary>
    public int SubstepCount
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = value;
    }

    /// <summary>Constraint and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => jitter.SolverIterations;
        set => jitter.SolverIterations = value;
    }

    /// <summary>Whether bodies that have come to rest may sleep until something disturbs them.</summary>
    public bool AllowSleeping
    {
        get => jitter.AllowDeactivation;
        set => jitter.AllowDeactivation = value;
    }

    /// <summary>True once the solver's memory has been released; the physics does nothing afterwards.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Solver bodies alive right now, static ones included. Removal shows here only after the step.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Pairs of shapes whose bounds overlap, each of which the solver tests for contact every step.</summary>
    public int BroadPhasePairCount => jitter.DynamicTree.HashSetInfo.Item2;

    /// <summary>Contacts the solver holds after the last step.</summary>
    public int ContactCount => jitter.RawData.ActiveContacts.Length;

    internal float StepSeconds { get; private set; }

    internal World Owner => owner;

    /// <summary>Whether colliders on layers a and b touch (and set off each other's triggers). All pairs do by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
        else
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    void IFixedStepSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Releases the solver's unmanaged memory; the physics does nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        owner.RemoveFixedStepSystem(this);
        jitter.Dispose();
        GC.SuppressFinalize(this);
    }

    // The solver keeps its bodies and contacts in unmanaged buffers; a world dropped without Dispose
    // (every test builds its own) must not leak them.
    ~PhysicsWorld()
    {
        if (!disposed)
            jitter.Dispose();
    }

    private void Step(float dt)
    {
        if (disposed || dt <= 0f)
            return;
        if (dt != StepSeconds)
        {
            StepSeconds = dt;
            for (var i = 0; i < bodies.Count; i++)
                bodies[i].ApplySettings();
        }
        SyncTransforms();
        BeginSweeps(dt);
        stepping = true;
        try
        {
            jitter.Step(dt, multiThread: false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            owner.Logger.Write(LogLevel.Error, $"physics step failed: {ex.Message}");
        }
        finally
        {
            stepping = false;
        }
        WriteBack();
        UpdateTriggers();
        // What the trigger callbacks removed goes now, after the step.
        ApplyPending();
    }

    internal void Register(Collider collider)
    {
        collider.Registered = true;
        Enqueue(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.Registered = false;
        Enqueue(collider);
    }

    internal void Register(Rigidbody body)
    {
        body.Registered = true;
        Enqueue(body);
    }

    internal void Unregister(Rigidbody body)
    {
        body.Registered = false;
        Enqueue(body);
    }

    internal void MarkShapeDirty(Collider collider)
    {
        if (collider.Body is { } body)
            MarkDirty(body);
    }

    private void Enqueue(Collider collider)
    {
        pending = true;
        if (collider.Queued)
            return;
        collider.Queued = true;
        pendingColliders.Add(collider);
    }

    private void Enqueue(Rigidbody body)
    {
        pending = true;
        if (body.Queued)
            return;
        body.Queued = true;
        pendingRigidbodies.Add(body);
    }

    private void MarkDirty(PhysicsBody body)
    {
        pending = true;
        if (body.ShapesDirty || body.Removed)
            return;
        body.ShapesDirty = true;
        dirtyBodies.Add(body);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    /// <summary>
    /// The broad phase's filter, asked once when two shapes' bounds begin to overlap. Shapes of one body, shapes
    /// of two static bodies and trigger shapes never make contacts; each of these facts only changes with a new
    /// shape. Triggers find their overlaps themselves (<see cref="UpdateTriggers"/>).
    /// </summary>
    private static bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return true;
        if (a.RigidBody == b.RigidBody || a.Owner.IsTrigger || b.Owner.IsTrigger)
            return false;
        return !(a.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static && b.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static);
    }

    /// <summary>Keeps triggers, disabled colliders and layer pairs that ignore each other out of contact solving.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            if (!IsLive(ca, a) || !IsLive(cb, b))
                return false;
            return world.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }

    /// <summary>True when the shape is the collider's current one and the collider takes part right now.</summary>
    internal static bool IsLive(Collider collider, ColliderShape shape) =>
        collider.Registered && ReferenceEquals(collider.Shape, shape) && collider.IsActiveAndEnabled;
}
