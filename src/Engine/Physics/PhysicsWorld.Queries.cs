using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SnipRun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Collider> ByInstanceId = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    // Queries reuse these buffers and the two cached filters, so a steady stream of queries allocates nothing.
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A collider that contains the
    /// origin is not hit (the ray leaves it without meeting its surface); colliders beyond it still are.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (disposed || !(length > 0f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0f))
            return false;
        SyncTransforms();
        // The solver's ray parameter is in units of the direction: with a unit direction it is the distance.
        JVector dir = direction / length;
        JVector from = origin;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = jitter.DynamicTree.RayCast(from, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = jitter.DynamicTree.RayCast(from, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
            return false;
        var n = (Vector3)normal;
        var nLength = n.Length();
        hit = new RaycastHit(origin + (Vector3)dir * lambda, nLength > 0f ? n / nLength : -(Vector3)dir, lambda, shape.Owner);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders that overlap the oriented box, in
    /// instance-id order, and returns their count.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        halfExtents = Vector3.Abs(halfExtents);
        if (disposed || !IsFinite(center) || !IsFinite(halfExtents))
            return 0;
        orientation = Quaternion.Normalize(orientation);
        SyncTransforms();
        // The tree only answers axis-aligned boxes: ask with the box's bounds, then test each candidate exactly.
        var axes = Matrix4x4.CreateFromQuaternion(orientation);
        var reach = new Vector3(
            MathF.Abs(axes.M11) * halfExtents.X + MathF.Abs(axes.M21) * halfExtents.Y + MathF.Abs(axes.M31) * halfExtents.Z,
            MathF.Abs(axes.M12) * halfExtents.X + MathF.Abs(axes.M22) * halfExtents.Y + MathF.Abs(axes.M32) * halfExtents.Z,
            MathF.Abs(axes.M13) * halfExtents.X + MathF.Abs(axes.M23) * halfExtents.Y + MathF.Abs(axes.M33) * halfExtents.Z);
        var box = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(Collider.MinExtent)));
        CollectOverlaps(ref box, center, orientation, center - reach, center + reach, layerMask, hitTriggers, results);
        return results.Count;
    }

    /// <summary>Like <see cref="OverlapBox"/> for a sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !IsFinite(center) || !float.IsFinite(radius))
            return 0;
        radius = MathF.Max(MathF.Abs(radius), Collider.MinExtent);
        SyncTransforms();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var reach = new Vector3(radius);
        CollectOverlaps(ref sphere, center, Quaternion.Identity, center - reach, center + reach, layerMask, hitTriggers, results);
        return results.Count;
    }

    private void CollectOverlaps<T>(ref T probe, Vector3 center, Quaternion orientation, Vector3 min, Vector3 max,
        int layerMask, bool hitTriggers, List<Collider> results) where T : struct, ISupportMappable
    {
        var bounds = new JBoundingBox(min, max);
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, in bounds);
        JVector probePosition = center;
        JQuaternion probeOrientation = orientation;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape)
                continue;
            var collider = shape.Owner;
            if (!Accepts(collider, shape, layerMask, hitTriggers))
                continue;
            var jb = shape.RigidBody;
            var position = jb.Position;
            var rotation = jb.Orientation;
            if (NarrowPhase.Overlap(in probe, in shape, in probeOrientation, in rotation, in probePosition, in position))
                results.Add(collider);
        }
        candidates.Clear();
        results.Sort(ByInstanceId);
    }

    private static bool Accepts(Collider collider, ColliderShape shape, int layerMask, bool hitTriggers) =>
        (hitTriggers || !collider.IsTrigger)
        && (layerMask & (1 << collider.SceneObject.Layer)) != 0
        && IsLive(collider, shape);

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && Accepts(shape.Owner, shape, queryMask, queryTriggers);

    // A zero parameter means the origin is inside the shape: skip it and keep looking further along.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
