/*
 * Checks how a RoadChain and its RoadSegment children turn stations into road meshes.
 * RoadFixtures.Build makes an inactive root with one child per station, activates it and steps the
 * world once, so the meshes exist when a test begins. Each segment spans the curve from its
 * station to the next one, and the last station has a next only when the chain loops. Changes to
 * stations or to the loop flag show up after another world step. The tests also cover segments
 * outside a chain, copied roads, texture aspect and allocation per frame.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Meshes;

public sealed class RoadChainTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Each entry is a local position and a yaw in degrees. Three stations give two road pieces in
    /// an open chain and three in a loop.
    /// </summary>
    private static readonly (Vector3, float)[] ThreeStations =
        [(Vector3.Zero, 0f), (new Vector3(0f, 0f, 10f), 30f), (new Vector3(6f, 1f, 18f), 90f)];

    /// <summary>
    /// Measures the curve in the segment's own space. Expected chain coordinates are ratios of
    /// these lengths.
    /// </summary>
    private static float LocalLength(RoadSegment segment) => segment.GetBezierRepresentation(Space.Self).GetArcLength(16);

    /// <summary>Chain coordinate (second channel) of the first and last ring of a segment's mesh.</summary>
    private static (float Start, float End) ChainCoords(RoadSegment segment)
    {
        // The segment must have a mesh. Vertices are stored ring by ring, so the first and last
        // entries belong to the two ends of the piece.
        var uv2 = segment.MeshFilter!.Mesh!.Uv2;
        return (uv2[0].X, uv2[^1].X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChainCoordinateRunsFromZeroToOneOverTheSegmentsWithANextStation(bool loop)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Square(), loop, ThreeStations);

        var l1 = LocalLength(s[0]);
        var l2 = LocalLength(s[1]);
        // The closing piece counts towards the total only in a loop; in an open chain the third
        // station has no curve to measure.
        var total = l1 + l2 + (loop ? LocalLength(s[2]) : 0f);
        // Each piece starts at the summed length before it and ends at that sum plus its own
        // length, both divided by the total. With lengths of 10 and 30 in an open chain, the
        // ranges would be 0 to 0.25 and 0.25 to 1.
        Assert.Equal((0f, l1 / total), ChainCoords(s[0]), Tolerance);
        Assert.Equal((l1 / total, (l1 + l2) / total), ChainCoords(s[1]), Tolerance);
        if (loop)
        {
            Assert.Equal(((l1 + l2) / total, 1f), ChainCoords(s[2]), Tolerance);
            // The closing segment curves back onto the first station.
            var end = s[2].GetControlPoint(3, Space.World);
            Assert.True(Vector3.Distance(s[0].Transform.Position, end) < 1e-4f);
        }
        else
        {
            // Without a next station there is nothing to extrude, so the filter holds no mesh at
            // all rather than an empty one.
            Assert.Null(s[2].MeshFilter!.Mesh);
            Assert.False(s[2].HasValidNextPoint);
        }
    }

    [Fact]
    public void OneSegmentLoopConnectsTheSegmentToItself()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: true, (new Vector3(2f, 0f, 1f), 45f));

        var curve = s[0].GetBezierRepresentation(Space.Self);

        Assert.Same(s[0], s[0].TryGetNextSegment());
        // The station is its own successor, so in local space both ends of the curve lie at the
        // origin. The first handle points 3 units forward, and the last lies 3 units behind
        // because the curve arrives along the station's forward direction. Only the values that
        // pass through a transform are compared with a tolerance.
        Assert.Equal(Vector3.Zero, curve[0]);
        Assert.Equal(new Vector3(0f, 0f, 3f), curve[1]);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -3f), curve[2]) < 1e-5f, $"{curve[2]}");
        Assert.True(curve[3].Length() < 1e-5f, $"{curve[3]}");
        Assert.NotNull(s[0].MeshFilter!.Mesh);
    }

    [Fact]
    public void LocalAndWorldCurvesAreTheSameCurve()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (chain, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        // The turned and moved parent, the rolled second station and its changed tangent length
        // keep the test from passing by chance: with identity transforms, local and world values
        // would coincide.
        chain.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        chain.Transform.Position = new Vector3(5f, -1f, 2f);
        // Multiplying on the right applies the roll about the station's own Z axis, before its
        // yaw.
        s[1].Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        s[1].tangentLength = 5f;

        var local = s[0].GetBezierRepresentation(Space.Self);
        var worldCurve = s[0].GetBezierRepresentation(Space.World);

        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(worldCurve[i], s[0].Transform.TransformPoint(local[i])) < 1e-4f, $"point {i}");
        Assert.True(Vector3.Distance(worldCurve.upEnd, s[0].Transform.TransformDirection(local.upEnd)) < 1e-5f);
        // The up vector at the end comes from the next station, and the one at the start is the
        // segment's own up, which is UnitY in local space.
        Assert.True(Vector3.Distance(s[1].Transform.Up, worldCurve.upEnd) < 1e-5f);
        Assert.Equal(Vector3.UnitY, local.upStart);
        // An index without a value yields zero instead of an exception; the four control points
        // are numbered 0 to 3.
        Assert.Equal(Vector3.Zero, s[0].GetControlPoint(4, Space.World));
        Assert.Equal(Vector3.Zero, s[0].GetUpVector(1, Space.Self));
    }

    [Fact]
    public void MovingAStationReshapesTheRoadOnTheNextFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        var mesh = s[0].MeshFilter!.Mesh!;

        s[1].Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        world.Step(Dt);

        Assert.Same(mesh, s[0].MeshFilter!.Mesh);
        // The ribbon has two vertices per ring, so the last two form the end ring and their
        // midpoint is the end of the curve. The first station sits unrotated at the origin, so its
        // local space matches the chain's.
        var lastRing = mesh.Vertices[^2..];
        Assert.Equal(new Vector3(0f, 0f, 20f), (lastRing[0] + lastRing[1]) / 2f);
    }

    [Fact]
    public void SegmentThatLosesItsNextStationDropsItsMeshAndGetsANewOneBack()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (chain, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: true, ThreeStations);
        var first = s[2].MeshFilter!.Mesh;
        Assert.NotNull(first);

        chain.loop = false;
        // The flag is only read during a frame, so each change needs a step before its effect can
        // be checked.
        world.Step(Dt);
        Assert.Null(s[2].MeshFilter!.Mesh);

        chain.loop = true;
        world.Step(Dt);
        Assert.NotNull(s[2].MeshFilter!.Mesh);
        // The dropped mesh is not kept for reuse: looping again creates a new object, and a
        // reference held from before does not show the road.
        Assert.NotSame(first, s[2].MeshFilter!.Mesh);
    }

    [Fact]
    public void SegmentsOutsideAChainShowNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        // A station under a station is not in the chain: its parent carries no chain.
        var nested = new SceneObject("nested", s[0].SceneObject);
        nested.AddComponent<MeshFilter>();
        var stray = nested.AddComponent<RoadSegment>();
        var lone = new SceneObject("lone");
        lone.AddComponent<MeshFilter>();
        var orphan = lone.AddComponent<RoadSegment>();

        world.Step(Dt);

        // Both extra segments have a mesh filter, so the missing mesh comes from the missing
        // chain. The regular road beside them still has to build.
        Assert.False(stray.IsInValidChain);
        Assert.Null(stray.MeshFilter!.Mesh);
        Assert.Null(orphan.RoadChain);
        Assert.Null(orphan.TryGetNextSegment());
        Assert.NotNull(s[0].MeshFilter!.Mesh);
    }

    [Fact]
    public void CopiedRoadBuildsItsOwnMeshesAndLeavesTheOriginalsAlone()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (chain, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        var originals = s.Select(x => x.MeshFilter!.Mesh).ToArray();
        var original0 = originals[0]!.Vertices.ToArray();

        var copy = SceneObject.Instantiate(chain.SceneObject);
        var copies = copy.GetComponentsInChildren<RoadSegment>();
        // Moving a station of the copy forces its first piece into another shape. If the copy
        // still wrote to the shared mesh, the original's vertices would change and the comparison
        // below would fail.
        copy.Transform.GetChild(1).LocalPosition = new Vector3(0f, 0f, 30f);
        world.Step(Dt);

        Assert.NotSame(originals[0], copies[0].MeshFilter!.Mesh);
        Assert.NotSame(originals[1], copies[1].MeshFilter!.Mesh);
        Assert.NotSame(s[0].meshExtruder, copies[0].meshExtruder);
        Assert.Equal(original0, s[0].MeshFilter!.Mesh!.Vertices.ToArray());
        // The copy has taken ownership under its own id, so later rebuilds keep using its own
        // mesh.
        Assert.Equal(copies[0].SceneObject.InstanceId, copies[0].ownerID);
    }

    /// <summary>
    /// Width is divided by height as integers, so the fraction is lost: 1000 / 300 gives 3, and a
    /// portrait texture of 512 / 1024 gives 0, not 0.5.
    /// </summary>
    public static TheoryData<int, int, float> Aspects => new()
    {
        { 1024, 512, 2f },
        { 512, 512, 1f },
        { 512, 1024, 0f },
        { 1000, 300, 3f },
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void TextureAspectIsTheTruncatedQuotient(int width, int height, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        var material = new Material(Shader.Find(BuiltinShaders.Unlit)!) { MainTexture = new Texture2D(width, height) };
        s[0].GetComponent<MeshRenderer>()!.Material = material;

        Assert.Equal(expected, s[0].GetTextureAspectRatio());

        material.Destroy();
        // A destroyed material counts as none, and the ratio falls back to 1.
        Assert.Equal(1f, s[0].GetTextureAspectRatio());
    }

    [Fact]
    public void TextureAspectWithoutMaterialOrTextureIsOne()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, s) = RoadFixtures.Build(world, MeshFixtures.Ribbon(), loop: false, ThreeStations);
        Assert.Equal(1f, s[0].GetTextureAspectRatio());

        s[0].GetComponent<MeshRenderer>()!.Material = new Material(Shader.Find(BuiltinShaders.Unlit)!);
        Assert.Equal(1f, s[0].GetTextureAspectRatio());
    }

    [Fact]
    public void RebuildingATenSegmentChainEveryFrameAllocatesNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The stations weave sideways, 8 units apart along Z, each turned 15 degrees further than
        // the one before, so all ten pieces are curved.
        var stations = Enumerable.Range(0, 10)
            .Select(i => (new Vector3(MathF.Sin(i) * 4f, 0f, i * 8f), i * 15f)).ToArray();
        var (chain, s) = RoadFixtures.Build(world, MeshFixtures.Square(), loop: true, stations);
        // The first frames may allocate while buffers grow; they run before the measurement so
        // that only the steady state counts.
        world.Run(10, Dt);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var frame = 0; frame < 34; frame++)
                world.Step(Dt);
        }));
        // Guards against a false pass: a chain that built nothing would allocate nothing either.
        Assert.All(s, x => Assert.True(x.MeshFilter!.Mesh!.VertexCount > 0));
        _ = chain;
    }

    /// <summary>
    /// Compares both members within 1e-5. No hash function is supplied, so it serves only for
    /// equality checks and not for hashed collections.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> Tolerance =
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f);
}
