using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnipRun.Engine.Physics;

/// <summary>
/// The convex hull of a point list (a mesh's vertices, for instance). A flat or degenerate list cannot make a
/// hull; it falls back to a thin box around the points instead of failing.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] points = [];

    /// <summary>The points in local space. Assign a new array (or reassign) after editing one in place.</summary>
    public Vector3[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            Changed();
        }
    }

    /// <summary>True when the last build could not make a hull and used the bounding box.</summary>
    public bool UsesFallbackBox { get; private set; }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var shape = ConvexHullBuilder.Build(points, scale, out var fallback);
        UsesFallbackBox = fallback;
        return shape;
    }
}
