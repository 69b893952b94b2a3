using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

/// <summary>Cross-sections and trail scenes shared by the mesh tests.</summary>
internal static class MeshFixtures
{
    /// <summary>Two vertices at x = ±0.5 joined by one segment: a flat ribbon.</summary>
    public static Mesh2D Ribbon() => Section("ribbon",
        [new(new(-0.5f, 0f), new(0f, 1f), 0f), new(new(0.5f, 0f), new(0f, 1f), 1f)],
        [0, 1]);

    /// <summary>A unit square outline of four segments, normals pointing out.</summary>
    public static Mesh2D Square() => Section("square",
        [
            new(new(-0.5f, -0.5f), new(-1f, 0f), 0f), new(new(0.5f, -0.5f), new(0f, -1f), 0.25f),
            new(new(0.5f, 0.5f), new(1f, 0f), 0.5f), new(new(-0.5f, 0.5f), new(0f, 1f), 0.75f),
        ],
        [0, 1, 1, 2, 2, 3, 3, 0]);

    public static Mesh2D ByName(string name) => name switch
    {
        "ribbon" => Ribbon(),
        "square" => Square(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    public static Mesh2D Section(string name, Mesh2D.Vertex[] vertices, int[] lines)
    {
        var section = DataAsset.Create<Mesh2D>(name);
        section.vertices = vertices;
        section.lineIndices = lines;
        return section;
    }

    /// <summary>A generator with holder and loop templates, started (its LateUpdate runs from the next step on).</summary>
    public static MeshGenerator Trail(World world, Mesh2D section, Vector3? loopScale = null)
    {
        var holderTemplate = world.CreateTemplate("holder");
        holderTemplate.AddComponent<MeshFilter>();
        var holder = holderTemplate.AddComponent<MeshHolder>();
        holder.meshFilter = holderTemplate.GetComponent<MeshFilter>();

        var loopTemplate = world.CreateTemplate("loop");
        loopTemplate.Transform.LocalScale = loopScale ?? Vector3.One;
        var loop = loopTemplate.AddComponent<EdgeLoopController>();
        loop.mesh2D = section;

        var generator = world.CreateObject("generator").AddComponent<MeshGenerator>();
        generator.meshHolderTemplate = holder;
        generator.edgeLoopControllerTemplate = loop;
        world.Step(1f / 60f);
        return generator;
    }
}
