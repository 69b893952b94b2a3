/*
 * Supplies the simulation with a sphere built from an unscaled radius, which is scaled and passed
 * through Positive only when the shape is created.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnipRun.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        // A sphere has one radius, so 0.5 at scale (1, 3, 2) becomes 1.5.
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(Positive(radius * s));
    }
}
