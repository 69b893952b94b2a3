using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnipRun.Engine.Physics;

/// <summary>The solver's shape for one collider: the collider's shape placed in its body's frame.</summary>
internal sealed class ColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
    : TransformedShape(inner, translation, rotation)
{
    public Collider Owner { get; } = owner;
}
