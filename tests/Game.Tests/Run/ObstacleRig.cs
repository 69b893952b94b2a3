/*
 * Builds a ready-to-cut obstacle for tests and reads back what a cut left behind. Build creates
 * its objects in World.Current, so a world must be entered first, and it puts the mesh, collider,
 * holders and effect under one root so that its position moves them all. Tests then cut the
 * obstacle and use Body, SpanX and Children to look at the hidden body, the extent of a hull and
 * the contents of a holder.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using SnipRun.Game.Run;

namespace SnipRun.Game.Tests.Run;

/// <summary>An obstacle wired the way the scene data wires one: a 2 m cube body on y from 0 to 2, two holders, a collider, an effect.</summary>
internal static class ObstacleRig
{
    public static T Build<T>(ObstacleType type, Vector3 force = default, Vector3 position = default) where T : Obstacle, new()
    {
        var lit = World.Current.Rendering.FindShader(BuiltinShaders.Lit)!;
        var root = new SceneObject("Obstacle");
        root.Transform.Position = position;
        var obstacle = root.AddComponent<T>();
        obstacle.type = type;
        obstacle.force = force;
        obstacle.crossSectionMat = new Material(lit) { Name = "cross" };

        var body = new SceneObject("Body", root);
        // The box is centred on its own origin, so lifting it by 1 puts its base on the root's y =
        // 0; in x it spans -1 to 1, the range the tests pick their cuts from.
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshFilter>().Mesh = Shapes.Box(new Vector3(2f));
        obstacle.meshRenderer = body.AddComponent<MeshRenderer>();
        obstacle.meshRenderer.Material = new Material(lit) { Name = "body" };

        var collider = new SceneObject("Collider", root).AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f);
        collider.Center = new Vector3(0f, 1f, 0f);
        obstacle.myCollider = collider;
        obstacle.rightHolder = Holder("Right Holder", root);
        obstacle.leftHolder = Holder("Left Holder", root);

        if (obstacle is SimpleObstacle simple)
        {
            var fx = new SceneObject("Effect", root);
            fx.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            // Switched off before the particle system is added, so the effect shows only once the
            // obstacle turns it on.
            fx.SetActive(false);
            simple.optionalFX = fx.AddComponent<ParticleSystem>();
        }
        return obstacle;
    }

    private static Rigidbody Holder(string name, SceneObject root)
    {
        var holder = new SceneObject(name, root).AddComponent<Rigidbody>();
        // Kinematic holders stay put until a cut releases them, which lets tests read IsKinematic
        // as the sign of a release.
        holder.IsKinematic = true;
        return holder;
    }

    public static SceneObject Body(this Obstacle obstacle) => obstacle.meshRenderer!.SceneObject;

    /// <summary>World-space extent of a hull's vertices along x.</summary>
    public static (float Min, float Max) SpanX(SceneObject hull)
    {
        var xs = hull.GetComponent<MeshFilter>()!.Mesh!.Vertices.ToArray().Select(v => hull.Transform.TransformPoint(v).X).ToArray();
        return (xs.Min(), xs.Max());
    }

    /// <summary>
    /// The child count is read at the call but the children are fetched during enumeration, so take
    /// a list before changing the hierarchy. Switched-off children are included.
    /// </summary>
    public static IEnumerable<SceneObject> Children(Component holder) =>
        Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).SceneObject);
}
