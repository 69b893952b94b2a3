using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The scissors as the run needs them: two steel blades pivoting about their screw (one above the sheet, one
/// below), finger rings behind, the blade-tip marker, the trail origin with its generator, and the trigger body
/// that meets obstacles and the level end.
/// </summary>
public static class ScissorsModel
{
    public const float BladeLength = 1.5f;

    public sealed record Parts(
        SceneObject Root, Transform Blade1, Transform Blade2, Transform Tips, Transform TrailOrigin, MeshGenerator Trail);

    public static Parts Build(World world, Palette palette)
    {
        var root = world.CreateObject("Scissors");
        var blade1 = Blade(root, "Blade 1", palette, +1f);
        var blade2 = Blade(root, "Blade 2", palette, -1f);
        var screw = Part(root, "Screw", Shapes.Sphere(0.07f, 8, 12), palette.Steel, Vector3.Zero);
        screw.Transform.LocalScale = new Vector3(1.6f, 1f, 1f);

        var tips = new SceneObject("Scissors End", root);
        tips.Transform.LocalPosition = new Vector3(0f, 0f, BladeLength);

        var trailOrigin = new SceneObject("Trail Origin", root);
        var trail = trailOrigin.AddComponent<MeshGenerator>();
        trail.meshHolderTemplate = TrailHolderTemplate(world, palette);
        trail.edgeLoopControllerTemplate = TrailLoopTemplate(world);

        root.Layer = GameLayers.Scissors;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.25f, 0.8f, 1.2f);
        trigger.Center = new Vector3(0f, 0.3f, 0.6f);
        return new Parts(root, blade1.Transform, blade2.Transform, tips.Transform, trailOrigin.Transform, trail);
    }

    /// <summary>A blade and its handle. <paramref name="side"/> +1 keeps the ring above the sheet, −1 below.</summary>
    private static SceneObject Blade(SceneObject root, string name, Palette palette, float side)
    {
        var pivot = new SceneObject(name, root);
        // Each blade's cutting edge lies on the pivot line; its back rises away from the sheet on its own side.
        Part(pivot, "Blade", Shapes.Box(new Vector3(0.045f, 0.2f, BladeLength)), palette.Steel,
            new Vector3(0.025f * side, 0.1f * side, BladeLength * 0.5f));
        var tip = Part(pivot, "Tip", Shapes.Box(new Vector3(0.045f, 0.14f, 0.14f)), palette.Steel,
            new Vector3(0.025f * side, 0.05f * side, BladeLength + 0.02f));
        tip.Transform.LocalRotation = Mathx.Euler(new Vector3(45f, 0f, 0f));
        Part(pivot, "Shank", Shapes.Box(new Vector3(0.06f, 0.1f, 0.55f)), palette.Handle,
            new Vector3(0.03f * side, 0.12f * side, -0.3f));

        var ring = new SceneObject("Finger Ring", pivot);
        ring.Transform.LocalPosition = new Vector3(0.03f * side, 0.28f * side, -0.72f);
        // The ring is built in its XY plane; turn it into the blades' opening plane.
        ring.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, 90f, 0f));
        ring.AddComponent<MeshFilter>();
        ring.AddComponent<MeshRenderer>().Material = palette.Handle;
        var quads = ring.AddComponent<QuadRing>();
        quads.angularSegmentCount = 24;
        quads.radiusInner = 0.17f;
        quads.thickness = 0.07f;
        return pivot;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    private static MeshHolder TrailHolderTemplate(World world, Palette palette)
    {
        var template = world.CreateTemplate("Trail Mesh");
        template.Layer = GameLayers.Trail;
        var filter = template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().Material = palette.TrailInk;
        var holder = template.AddComponent<MeshHolder>();
        holder.meshFilter = filter;
        return holder;
    }

    private static EdgeLoopController TrailLoopTemplate(World world)
    {
        // A flat ribbon lying on the sheet: what the mask cameras see from above is the slit.
        var shape = DataAsset.Create<Mesh2D>("Cut Ribbon");
        shape.vertices =
        [
            new Mesh2D.Vertex(new Vector2(-0.035f, 0f), Vector2.UnitY, 0f),
            new Mesh2D.Vertex(new Vector2(0.035f, 0f), Vector2.UnitY, 1f),
        ];
        shape.lineIndices = [0, 1];
        var template = world.CreateTemplate("Trail Loop");
        var loop = template.AddComponent<EdgeLoopController>();
        loop.mesh2D = shape;
        return loop;
    }
}
