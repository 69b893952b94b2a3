/*
 * Builds single obstacles from templates and checks the meshes, materials and rivets they get,
 * then the halves left by a cut. `Make` creates the obstacle inside a `World` that the test has
 * just entered, so the scope has to be open before it is called. The body is read through
 * `meshRenderer` and the `MeshFilter` beside it. The halves are read from `hulls`, which the cut
 * test expects to be filled as soon as `Sliced` returns.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Obstacles;
using SnipRun.Game.Levels;
using SnipRun.Game.Run;

namespace SnipRun.Game.Tests.Content;

/// <summary>What each kind of obstacle is made of, and what its halves show once it is cut.</summary>
public sealed class ObstacleLookTests
{
    /// <summary>
    /// The description takes depth before height, hence Z ahead of Y. A nail also gets a hand side,
    /// here the right; other kinds pass null.
    /// </summary>
    private static Obstacle Make(ObstacleKind kind, ObstacleType type, Vector3 size) =>
        ObstacleTemplates.Current.Create(
            new ObstacleDesc(kind, type, 0f, 0f, size.X, size.Z, size.Y, LevelFormat.DefaultForce, kind == ObstacleKind.Nail ? NailObstacle.HandSide.Right : null),
            null);

    [Fact]
    public void BodiesAreMadeForTheirSizeAndSharedBetweenObstaclesOfOneTypeAndSize()
    {
        using var world = new World();
        using var scope = world.Enter();
        var size = new Vector3(2f, 0.6f, 0.5f);

        var a = Make(ObstacleKind.Simple, ObstacleType.Stiff, size);
        var b = Make(ObstacleKind.Simple, ObstacleType.Stiff, size);
        var wider = Make(ObstacleKind.Simple, ObstacleType.Stiff, size with { X = 3f });

        Mesh Body(Obstacle o) => o.meshRenderer!.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(Body(a), Body(b));
        // A wider block of the same type must not reuse the mesh, since rounding made for a width
        // of 2 would be stretched at 3.
        Assert.NotSame(Body(a), Body(wider));
        // A unit box scaled by the size: the rounding is the mesh's, made for its size, and the scale its measures.
        Assert.Equal(new Vector3(-0.5f), Body(wider).Bounds.Min);
        Assert.Equal(new Vector3(0.5f), Body(wider).Bounds.Max);
        Assert.Equal(size with { X = 3f }, wider.meshRenderer!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(ObstacleType.Normal, 2, false)]
    [InlineData(ObstacleType.Hard, 1, true)]
    [InlineData(ObstacleType.Stiff, 1, false)]
    public void EachTypeHasItsOwnMakeUp(ObstacleType type, int materials, bool rivets)
    {
        using var world = new World();
        using var scope = world.Enter();

        var obstacle = Make(ObstacleKind.Simple, type, LevelFormat.DefaultSize(type));

        Assert.Equal(materials, obstacle.meshRenderer!.Materials.Count);
        // One submesh per material, so a normal body has two of both.
        Assert.Equal(materials, obstacle.meshRenderer.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount);
        // A missing child, filter or mesh ends as null, which fails the pattern below just as an
        // empty mesh does: all count as no rivets.
        var riveted = obstacle.meshRenderer.Transform.Find("Rivets")?.SceneObject.GetComponent<MeshFilter>()?.Mesh;
        Assert.Equal(rivets, riveted is { VertexCount: > 0 });
        Assert.DoesNotContain(obstacle.crossSectionMat, obstacle.meshRenderer.Materials);
    }

    [Theory]
    [InlineData(ObstacleType.Normal)]
    [InlineData(ObstacleType.Stiff)]
    public void CutHalvesKeepTheBodysLookAndOpenOnItsInside(ObstacleType type)
    {
        using var world = new World();
        using var scope = world.Enter();
        var obstacle = Make(ObstacleKind.Simple, type, LevelFormat.DefaultSize(type));
        var body = obstacle.meshRenderer!;

        obstacle.Sliced(new Vector3(0.3f, 0.1f, 0f), Vector3.UnitX, Vector3.UnitZ);

        Assert.NotNull(obstacle.hulls);
        foreach (var hull in obstacle.hulls)
        {
            // Order matters: the inside's material comes last, so the last submesh is the cut
            // face. A normal half has 2 + 1 materials and its face at index 2.
            Assert.Equal([.. body.Materials, obstacle.crossSectionMat!], hull.GetComponent<MeshRenderer>()!.Materials);
            // The halves keep the body's scale, so stripes and flutes run on at their size across the cut.
            Assert.Equal(LevelFormat.DefaultSize(type), hull.Transform.LossyScale, new Near(1e-4f));
            var mesh = hull.GetComponent<MeshFilter>()!.Mesh!;
            Assert.True(mesh.GetIndices(mesh.SubMeshCount - 1).Length > 0, "the cut face is there, in the inside's material");
        }
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
