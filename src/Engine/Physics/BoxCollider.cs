/*
 * Keeps a box's side lengths and, when asked, builds the solver's shape from them times the scale;
 * setting a size only marks the shape dirty through Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SnipRun.Engine.Physics;

/// <summary>An oriented box; <see cref="Size"/> holds the full side lengths.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        // Positive turns a side of -2 into 2, and a zero or non-finite one into 1e-4.
        return new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
    }
}
