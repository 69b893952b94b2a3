using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Physics;

/// <summary>Where a ray met a collider. A miss leaves it cleared: no collider, distance 0, point at the origin.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the point, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin along its (normalised) direction.</summary>
    public float Distance { get; }

    public Collider? Collider { get; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The object that was hit: the rigid body's object when there is one, else the collider's.</summary>
    public SceneObject? SceneObject => Rigidbody?.SceneObject ?? Collider?.SceneObject;

    public Transform? Transform => SceneObject?.Transform;
}
