using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

internal static class RoadFixtures
{
    /// <summary>A chain whose stations sit at the given local positions and headings (yaw, degrees), built and stepped once.</summary>
    public static (RoadChain Chain, RoadSegment[] Segments) Build(
        World world, Mesh2D section, bool loop, params (Vector3 Position, float Yaw)[] stations)
    {
        var root = new SceneObject("road");
        root.SetActive(false);
        var chain = root.AddComponent<RoadChain>();
        chain.mesh2D = section;
        chain.loop = loop;
        var segments = new RoadSegment[stations.Length];
        for (var i = 0; i < stations.Length; i++)
        {
            var station = new SceneObject($"station {i}", root);
            station.Transform.LocalPosition = stations[i].Position;
            station.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(stations[i].Yaw * MathF.PI / 180f, 0f, 0f);
            station.AddComponent<MeshFilter>();
            station.AddComponent<MeshRenderer>();
            segments[i] = station.AddComponent<RoadSegment>();
        }
        root.SetActive(true);
        world.Step(1f / 60f);
        return (chain, segments);
    }

    /// <summary>A straight curve along +Z of the given length, its handles at a third and two thirds.</summary>
    public static OrientedCubicBezier3D Straight(float length) => Curve(
        Vector3.Zero, new Vector3(0f, 0f, length / 3f), new Vector3(0f, 0f, 2f * length / 3f), new Vector3(0f, 0f, length));

    public static OrientedCubicBezier3D Curve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => new()
    {
        points = [p0, p1, p2, p3],
        upStart = Vector3.UnitY,
        upEnd = Vector3.UnitY,
    };
}
