/*
 * Tests how SceneObject.Instantiate copies a tree. References to objects inside the tree must
 * point into the copy, while outside objects and assets stay shared. Holder has a field for each
 * kind of value concerned, and the tests fill it on an inactive template, copy that and compare
 * both sides.
 */
using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

public sealed class InstantiateTests
{
    private sealed class SharedAsset : DataAsset { }

    private sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Anchor;
        public SharedAsset? Asset;
        public List<SceneObject> Items = [];
        public int[] Numbers = [1, 2, 3];
        public int Value;
        public readonly BoundEvent Clicked = new();
        /// <summary>
        /// Stays −1 until Awake runs. Awake then stores 0 for no Peer, 1 if Peer sits on this
        /// object's first child and 2 if it is anywhere else.
        /// </summary>
        public int AwakeSawPeer = -1;
        public int Clicks;

        public void Click() => Clicks++;

        /// <summary>
        /// The first child is looked up only when Peer is set, so a Holder without children is fine
        /// as long as its Peer is null.
        /// </summary>
        protected override void Awake() => AwakeSawPeer = Peer is null ? 0 : Peer.SceneObject == SceneObject.Transform.GetChild(0).SceneObject ? 1 : 2;
    }

    [Fact]
    public void ReferencesInsideTheTreeAreRemappedAndOutsideStayShared()
    {
        using var world = new World();
        using var scope = world.Enter();
        var outside = new SceneObject("outside");
        var asset = DataAsset.Create<SharedAsset>("asset");

        var template = SceneObject.CreateTemplate("root");
        var child = new SceneObject("child", template);
        var rootHolder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.Peer = childHolder;
        rootHolder.Target = outside;
        rootHolder.Anchor = child.Transform;
        rootHolder.Asset = asset;
        // One entry from inside the tree and one from outside, so the copied list must remap the
        // first and keep the second.
        rootHolder.Items.AddRange([child, outside]);
        rootHolder.Value = 42;
        // The handler is bound to the template's child. The copied event must call the copied
        // child instead.
        rootHolder.Clicked.AddPersistent(childHolder.Click);

        Assert.False(template.ActiveInHierarchy);
        // The template is inactive, so its Holders do not turn up in a search for active
        // components.
        Assert.Null(world.FindFirstActive<Holder>());

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var copyChildHolder = copyChild.GetComponent<Holder>()!;

        Assert.NotSame(rootHolder, copyHolder);
        Assert.Same(copyChildHolder, copyHolder.Peer);
        Assert.Same(copyChild.Transform, copyHolder.Anchor);
        Assert.Same(outside, copyHolder.Target);
        Assert.Same(asset, copyHolder.Asset);
        Assert.Equal([copyChild, outside], copyHolder.Items);
        Assert.NotSame(rootHolder.Items, copyHolder.Items);
        Assert.NotSame(rootHolder.Numbers, copyHolder.Numbers);
        Assert.Equal(42, copyHolder.Value);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        // Awake ran after the remap, with the whole tree in place.
        Assert.Equal(1, copyHolder.AwakeSawPeer);

        copyHolder.Clicked.Invoke();
        // The click must reach the copy's child once and the template's child not at all.
        Assert.Equal(1, copyChildHolder.Clicks);
        Assert.Equal(0, childHolder.Clicks);
        Assert.NotEqual(rootHolder.InstanceId, copyHolder.InstanceId);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponentUnderTheParent()
    {
        using var world = new World();
        using var scope = world.Enter();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("t");
        // This local offset is kept under the new parent: 10 + 1 gives a world X of 11. Keeping
        // the world position instead would leave X at 1.
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var holder = template.AddComponent<Holder>();

        var copy = SceneObject.Instantiate(holder, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
        Assert.Same(copy, world.FindFirstActive<Holder>());
    }
}
