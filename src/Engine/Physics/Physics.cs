/*
 * Forwards queries and settings to the physics of whichever world is current at the moment of the
 * call. The world is looked up on each use, so a change of current world redirects the calls that
 * follow.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Physics;

/// <summary>Queries and settings of the current world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, so the mask test against 1 &lt;&lt; layer passes for every layer.
    /// </summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => Core.World.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>
    /// Triggers are skipped, as hitTriggers keeps its default. The direction's length does not
    /// matter: (0, 0, 5) with maxDistance 3 reaches 3 units.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <inheritdoc cref="PhysicsWorld.OverlapBox"/>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool hitTriggers = false) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask, results, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, results, hitTriggers);

    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);

    /// <summary>
    /// Raycasts and overlaps sync before they search; Collider.Bounds does not, so call this before
    /// reading it after a move.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
