/*
 * Checks how transforms combine along a parent chain, how SetParent treats the existing pose, and
 * how siblings are ordered and looked up by path. The tests enter a World first, because their
 * SceneObjects are constructed without naming one. Poses are compared through Near, since rotation
 * arithmetic rarely gives exact floats.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the combined error of the three components must stay under 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesDownTheChainAndFollowsParentChanges()
    {
        using var world = new World();
        using var scope = world.Enter();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Positive yaw turns forward toward right: the child one unit ahead lands two units to the right.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The cache is refreshed when an ancestor moves.
        parent.Transform.Position = Vector3.Zero;
        // Only the parent's position was reset; its quarter turn and scale of 2 still apply, so
        // the child's local (0, 0, 1) lands at (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0, 0, 1))));
        // The parent maps (0, 0, 1), the child's own local position, to the child's world
        // position, which is the origin of the child's space.
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0, 0, 1))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOnlyWhenAsked(bool keep)
    {
        using var world = new World();
        using var scope = world.Enter();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        b.Transform.SetParent(a.Transform, keep);

        // Without keep, the local position stays (1, 1, 1) and is read in a's space: 5 + 2 * 1 = 7
        // on x, and 2 on y and z.
        Near(keep ? new Vector3(1, 1, 1) : new Vector3(7, 2, 2), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        // b is already under a, so putting a under b would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void SiblingIndexAndFind()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = new SceneObject("root");
        var x = new SceneObject("x", root);
        var y = new SceneObject("y", root);
        var deep = new SceneObject("deep", y);
        // y was created after x, so this call has to swap the two for the indices below to hold.
        y.Transform.SetAsFirstSibling();
        Assert.Equal(0, y.Transform.SiblingIndex);
        Assert.Equal(1, x.Transform.SiblingIndex);
        Assert.Same(deep.Transform, root.Transform.Find("y/deep"));
        Assert.Null(root.Transform.Find("x/deep"));
    }
}
