/*
 * Tests component lookups on a small tree: their order, and how they treat inactive, disabled and
 * destroyed components. Tag1 and Tag2 are empty behaviours that exist just to be searched for. The
 * main test changes one tree step by step, so each group of assertions depends on the state left
 * by the one before.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

public sealed class LookupTests
{
    private sealed class Tag1 : Behaviour { }

    private sealed class Tag2 : Behaviour { }

    [Fact]
    public void LookupsFollowHierarchyOrderAndSkipInactiveAndDestroyed()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var a1 = new SceneObject("a1", a);
        var b = new SceneObject("b", root);
        var ta = a.AddComponent<Tag1>();
        var ta1 = a1.AddComponent<Tag1>();
        var tb = b.AddComponent<Tag1>();
        var t2 = a1.AddComponent<Tag2>();

        // The order is depth first: a1 comes before b because it lies below a. Going level by
        // level would give a, b, a1.
        Assert.Equal([ta, ta1, tb], root.GetComponentsInChildren<Tag1>());
        // The search starts at the object itself, so from a1 it must return ta1. The conditional
        // turns any other result into null, which fails the assertion.
        Assert.Same(ta, a1.GetComponentInParent<Tag1>() is Tag1 own && own == ta1 ? ta : null);
        Assert.Same(ta, t2.SceneObject.Transform.Parent!.SceneObject.GetComponentInParent<Tag1>());

        a.SetActive(false);
        // Deactivating a also hides a1 beneath it, which leaves b's component.
        Assert.Equal([tb], root.GetComponentsInChildren<Tag1>());
        Assert.Equal([ta, ta1, tb], root.GetComponentsInChildren<Tag1>(includeInactive: true));
        Assert.Same(tb, world.FindFirstActive<Tag1>());

        SceneObject.Destroy(tb);
        Assert.False(tb.IsAlive);
        Assert.Null(b.GetComponent<Tag1>());
        Assert.Null(world.FindFirstActive<Tag1>());
        // Enabling a destroyed component must not bring it back; the step still removes it from b.
        tb.Enabled = true;
        world.Step(0.01f);
        Assert.Empty(b.Components);
    }

    [Fact]
    public void DisabledBehaviourIsNotFoundAsActive()
    {
        using var world = new World();
        using var scope = world.Enter();
        var first = new SceneObject("first").AddComponent<Tag1>();
        var second = new SceneObject("second").AddComponent<Tag1>();
        // first would win by order, so finding second shows that disabled components are skipped.
        first.Enabled = false;
        Assert.Same(second, world.FindFirstActive<Tag1>());
        Assert.False(first.IsActiveAndEnabled);
    }

    [Fact]
    public void InstanceIdsAreUniqueWithinAWorld()
    {
        using var world = new World();
        using var scope = world.Enter();
        var o = new SceneObject("o");
        var c = o.AddComponent<Tag1>();
        var d = o.AddComponent<Tag2>();
        // A set drops duplicates, so a count of 3 means the object and its two components all have
        // different ids.
        Assert.Equal(3, new HashSet<int> { o.InstanceId, c.InstanceId, d.InstanceId }.Count);
    }
}
