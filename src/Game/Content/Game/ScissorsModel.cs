using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The scissors as the run needs them: two ground steel blades pivoting about a brass screw (one above the
/// sheet, one below), handles with finger loops behind, the blade-tip marker, the trail origin with its
/// generator, and the trigger body that meets obstacles and the level end.
/// </summary>
public static class ScissorsModel
{
    public const float BladeLength = 1.5f;

    /// <summary>
    /// Half the width of the ribbon the trail leaves in the cut mask, world units. It is drawn as a ridge, 1 along
    /// the cut's line and 0 at its edges, several mask texels wide, so the filtered mask is a smooth field whose
    /// level lines are clean curves at any steering angle: the slit opens where the field passes
    /// <see cref="SlitThreshold"/> and the paper darkens over <see cref="RimWidth"/> more of it.
    /// </summary>
    public const float RibbonHalfWidth = 0.16f;

    /// <summary>Half the width of the open slit, world units.</summary>
    public const float SlitHalfWidth = 0.04f;

    /// <summary>Width of the darker rim along the slit, world units.</summary>
    public const float RimHalfWidth = 0.028f;

    public const float SlitThreshold = 1f - SlitHalfWidth / RibbonHalfWidth;

    /// <summary><see cref="RimHalfWidth"/> in the mask's values.</summary>
    public const float RimWidth = RimHalfWidth / RibbonHalfWidth;

    public sealed record Parts(
        SceneObject Root, Transform Blade1, Transform Blade2, Transform Tips, Transform TrailOrigin, MeshGenerator Trail);

    public static Parts Build(World world, Palette palette)
    {
        var root = world.CreateObject("Scissors");
        var blade1 = Blade(root, "Blade 1", palette, +1f);
        var blade2 = Blade(root, "Blade 2", palette, -1f);
        Screw(root, palette);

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

    /// <summary>
    /// A blade and its handle. <paramref name="side"/> +1 keeps the back and the finger loop above the sheet,
    /// −1 below; the two blades are the same part turned half round the cutting line. The handle (its shank
    /// and loop) is one mesh, so a blade costs two draws.
    /// </summary>
    private static SceneObject Blade(SceneObject root, string name, Palette palette, float side)
    {
        var pivot = new SceneObject(name, root);
        // The cutting edge lies on the pivot line; the back rises away from the sheet on the blade's own side.
        Part(pivot, "Blade", Shapes.Blade(BladeLength + 0.04f, 0.24f, 0.045f, side), palette.Steel, Vector3.Zero);
        // The shank climbs a little towards its loop, away from the blades; the loop, built in its XY plane,
        // is turned into the blades' opening plane, longer than it is high.
        var handle = Shapes.Merge("handle",
            new Shapes.MergePart(Shapes.RoundedBox(new Vector3(0.07f, 0.11f, 0.62f), 0.03f, 2, unitSpace: false, split: false),
                new Vector3(0.034f * side, 0.11f * side, -0.34f), Mathx.Euler(new Vector3(12f * side, 0f, 0f))),
            new Shapes.MergePart(Shapes.Torus(0.2f, 0.045f, 28, 10, stretchY: 0.72f),
                new Vector3(0.034f * side, 0.3f * side, -0.8f), Mathx.Euler(new Vector3(0f, 90f, 0f))));
        Part(pivot, "Handle", handle, palette.Handle, Vector3.Zero);
        return pivot;
    }

    /// <summary>The pivot screw through both blades, its slotted head on the side the camera sees (−x): one mesh.</summary>
    private static void Screw(SceneObject root, Palette palette)
    {
        var across = Mathx.Euler(new Vector3(0f, 0f, 90f));
        var screw = Shapes.Merge("screw",
            new Shapes.MergePart(Shapes.Cylinder(0.055f, 0.12f, 16), Vector3.Zero, across),
            new Shapes.MergePart(Shapes.Cylinder(0.085f, 0.026f, 20), new Vector3(-0.06f, 0f, 0f), across),
            // The slot: a dark bar just proud of the head's face.
            new Shapes.MergePart(Shapes.Box(new Vector3(0.012f, 0.018f, 0.13f)), new Vector3(-0.0735f, 0f, 0f),
                Mathx.Euler(new Vector3(30f, 0f, 0f)), Palette.ScrewSlotShade));
        Part(root, "Screw", screw, palette.Screw, Vector3.Zero);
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
            new Mesh2D.Vertex(new Vector2(-RibbonHalfWidth, 0f), Vector2.UnitY, 0f),
            new Mesh2D.Vertex(new Vector2(RibbonHalfWidth, 0f), Vector2.UnitY, 1f),
        ];
        shape.lineIndices = [0, 1];
        var template = world.CreateTemplate("Trail Loop");
        var loop = template.AddComponent<EdgeLoopController>();
        loop.mesh2D = shape;
        return loop;
    }
}
