/*
 * Exercises the ambient World, the one World.Current returns, through nested scopes, scopes ended
 * out of order and worlds disposed while entered. Enter makes a world current and disposing the
 * returned scope brings back an earlier one that is still alive. The Watcher component records
 * which world its callbacks see, which shows that stepping a world or loading its scene runs in
 * that world even while another is current. Further tests cover use after Dispose and the
 * allocation cost of scopes.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Core;

/// <summary>A world is current only inside its scopes, and disposing it releases what it owns.</summary>
public sealed class WorldLifetimeTests
{
    [Fact]
    public void DisposingReleasesThePhysicsAndRefusesFurtherUse()
    {
        var world = new World();
        world.CreateObject("floor").AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        world.Step(1f / 50f);
        // Taken before Dispose, because the Physics property itself throws afterwards.
        var physics = world.Physics;
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, ~0, out _));

        world.Dispose();
        world.Dispose(); // a second dispose does nothing

        Assert.True(physics.IsDisposed);
        // A query on disposed physics reports no hit, whereas the members of the world below
        // throw. The ray is the one that hit the floor before.
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, ~0, out _));
        Assert.Throws<ObjectDisposedException>(() => world.Step(0.01f));
        Assert.Throws<ObjectDisposedException>(() => world.Enter());
        Assert.Throws<ObjectDisposedException>(() => world.CreateObject("late"));
        Assert.Throws<ObjectDisposedException>(() => world.Physics);
    }

    [Fact]
    public void ScopesNestAndEachRestoresTheWorldBeforeIt()
    {
        // The starting value is read, not assumed to be null, so the test holds whatever world is
        // current when it begins.
        var before = World.CurrentOrNull;
        using var a = new World();
        using var b = new World();
        Assert.Same(before, World.CurrentOrNull); // creating a world leaves the ambient alone

        using (a.Enter())
        {
            Assert.Same(a, World.Current);
            using (b.Enter())
            {
                Assert.Same(b, World.Current);
                using (a.Enter())
                    Assert.Same(a, World.Current);
                Assert.Same(b, World.Current);
                using (b.Enter()) // already current: changes nothing
                    Assert.Same(b, World.Current);
                Assert.Same(b, World.Current);
            }
            Assert.Same(a, World.Current);
        }
        Assert.Same(before, World.CurrentOrNull);

        // An outer scope that ends first ends the ones inside it; their own end then changes nothing.
        var outer = a.Enter();
        var inner = b.Enter();
        outer.Dispose();
        Assert.Same(before, World.CurrentOrNull);
        inner.Dispose();
        Assert.Same(before, World.CurrentOrNull);
    }

    [Fact]
    public void EnteringAndLeavingAllocatesNothing()
    {
        using var a = new World();
        using var b = new World();
        // Runs the scopes once before measuring, so that first-use costs stay out of the count.
        using (a.Enter())
        using (b.Enter())
        {
        }

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // Re-enters a while it is already further down the nest, so this case is measured
                // along with plain nesting.
                using (a.Enter())
                using (b.Enter())
                using (a.Enter())
                {
                }
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DisposingTheCurrentWorldRestoresTheOneBeforeIt()
    {
        var before = World.CurrentOrNull;
        using var a = new World();
        // b and c have no using declaration because the test disposes them itself at chosen
        // moments.
        var b = new World();
        var c = new World();
        using (a.Enter())
        {
            using (b.Enter())
            {
                using (c.Enter())
                {
                    // A world disposed while entered lower down is skipped when an inner scope ends.
                    b.Dispose();
                    Assert.Same(c, World.Current);
                }
                // c's scope was opened over b, but b is gone by now, so control returns to a, the
                // next live world down.
                Assert.Same(a, World.Current);
                c.Dispose();
                Assert.Same(a, World.Current);
            }
            Assert.Same(a, World.Current);

            var d = new World();
            using (d.Enter())
            {
                // Here the disposed world is the current one, so a takes over at once, before the
                // scope ends; the scope's own end then leaves a in place.
                d.Dispose();
                Assert.Same(a, World.Current);
            }
            Assert.Same(a, World.Current);
        }
        Assert.Same(before, World.CurrentOrNull);
    }

    /// <summary>
    /// Notes the current world in its callbacks. Awake also creates an object without naming a
    /// world, so that object's World shows where such creation ends up.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public World? seenInAwake;
        public World? seenInUpdate;
        public SceneObject? madeInAwake;

        protected override void Awake()
        {
            seenInAwake = World.Current;
            madeInAwake = new SceneObject("made in awake");
        }

        protected override void Update() => seenInUpdate = World.Current;
    }

    [Fact]
    public void AnotherWorldsFrameAndCallsRunInThatWorldAndLeaveTheCurrentOneInPlace()
    {
        using var a = new World();
        using var b = new World();
        using var scope = a.Enter();

        var watcher = b.CreateObject("watcher").AddComponent<Watcher>();
        // a is current here, yet the child joins its parent's world b.
        var child = new SceneObject("child", watcher.SceneObject);
        b.Step(0.01f);

        Assert.Same(a, World.Current);
        Assert.Same(b, watcher.seenInAwake);
        Assert.Same(b, watcher.seenInUpdate);
        Assert.Same(b, watcher.madeInAwake!.World);
        Assert.Same(b, child.World);
        Assert.Empty(a.Objects);
        // Awake runs inside AddComponent, so its object comes before the child, which is created
        // only afterwards.
        Assert.Equal(["watcher", "made in awake", "child"], b.Objects.Select(o => o.Name));
        // The parent belongs to b, so a refuses it, and the failed call must leave no half-made
        // object behind in a.
        Assert.Throws<ArgumentException>(() => a.CreateObject("stray", watcher.SceneObject));
        Assert.Empty(a.Objects);
    }

    [Fact]
    public void ScenesBuildInTheWorldThatLoadsThem()
    {
        using var a = new World();
        using var b = new World();
        World? builtIn = null;
        b.Scenes.Register("s", world =>
        {
            builtIn = World.Current;
            world.CreateObject("root").AddComponent<Watcher>();
        });

        // a is current during the load, so the builder sees b only if Load switches worlds for it.
        using (a.Enter())
            b.Scenes.Load("s");

        Assert.Same(b, builtIn);
        Assert.Empty(a.Objects);
        // The second name comes from Watcher.Awake, which shows that components added by a scene
        // builder also create their objects in b.
        Assert.Equal(["root", "made in awake"], b.Objects.Select(o => o.Name));
    }
}
