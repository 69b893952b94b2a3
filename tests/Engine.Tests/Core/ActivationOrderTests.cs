/*
 * Builds small object trees and records their callbacks in a shared Trace to check the order of
 * waking and disabling. Activate brings a tree to life by one of the routes listed in Paths, and
 * one theory holds them all to the same result. Seeker sits at the root and looks at its
 * descendants from inside its own callbacks, which reveals whether they were already marked active
 * or inactive at that moment.
 */
using System.Collections;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Tests.Core;

/// <summary>Activating a tree marks all of it active first, then wakes it parents first, in hierarchy order.</summary>
public sealed class ActivationOrderTests
{
    /// <summary>Shared by reference, so a copied tree writes to the same trace.</summary>
    private sealed class Trace
    {
        public readonly List<string> Entries = [];
    }

    private sealed class Lens : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent, so it is still null if the component wakes while being
        /// added. That Awake then goes unrecorded instead of throwing.
        /// </summary>
        public Trace? trace;
        protected override void Awake() => trace?.Entries.Add(Name + ".Awake");
        /// <summary>
        /// The active flag is read during the callback, so the entry shows whether the flag was
        /// cleared before OnDisable ran.
        /// </summary>
        protected override void OnDisable() => trace?.Entries.Add($"{Name}.OnDisable active {SceneObject.ActiveInHierarchy}");
    }

    private sealed class Seeker : Behaviour
    {
        public Trace? trace;
        public Lens? found;
        public SceneObject? hideOnAwake;

        /// <summary>
        /// The lookup happens in Awake itself, so found records what could be reached at that
        /// moment. Hiding comes last so that it cannot affect the lookup.
        /// </summary>
        protected override void Awake()
        {
            trace?.Entries.Add(Name + ".Awake");
            found = GetComponentInChildren<Lens>();
            hideOnAwake?.SetActive(false);
        }

        /// <summary>
        /// The routine never ends by itself, so World.Routines.Count tells whether something
        /// stopped it.
        /// </summary>
        protected override void OnEnable() => StartRoutine(Forever());

        protected override void OnDisable()
        {
            // Reads the child, not this object. The parent is disabled first, so an inactive child
            // here means that the whole tree was marked before any callback. It requires at least
            // one child.
            var child = Transform.GetChild(0).SceneObject;
            trace?.Entries.Add($"{Name}.OnDisable child active {child.ActiveInHierarchy}");
        }

        private static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    /// <summary>root {Seeker} / child {Lens} / child/grand {Lens}, root/sibling {Lens}; the root is returned.</summary>
    private static Seeker BuildTree(Trace trace, SceneObject? parent = null, SceneObject? root = null)
    {
        // parent matters only when no root is passed in; a given root stays where it is.
        root ??= new SceneObject("root", parent);
        // Creation order sets the child indexes: child is 0 and sibling is 1. The tests fetch them
        // by these indexes.
        var child = new SceneObject("child", root);
        var grand = new SceneObject("grand", child);
        var sibling = new SceneObject("sibling", root);
        child.AddComponent<Lens>().trace = trace;
        grand.AddComponent<Lens>().trace = trace;
        sibling.AddComponent<Lens>().trace = trace;
        // Seeker goes on last. On a live root it wakes inside this call and searches for a Lens at
        // once, so the descendants must already have theirs.
        var seeker = root.AddComponent<Seeker>();
        seeker.trace = trace;
        return seeker;
    }

    /// <summary>
    /// Each name must match a case in Activate, which throws for an unknown one. The first name is
    /// also compared literally in the theory.
    /// </summary>
    public static TheoryData<string> Paths => ["new object under an active parent", "SetActive", "SetParent", "Instantiate", "Instantiate while holding", "HoldActivation"];

    private static Seeker Activate(string path, World world, Trace trace)
    {
        switch (path)
        {
            case "new object under an active parent":
            {
                // Built bottom-up under a live parent: each component wakes as it is added.
                var parent = new SceneObject("parent");
                var root = new SceneObject("root", parent);
                var child = new SceneObject("child", root);
                child.AddComponent<Lens>().trace = trace;
                var grand = new SceneObject("grand", child);
                grand.AddComponent<Lens>().trace = trace;
                // Awake runs in this call, before trace is set. found is filled in but root.Awake
                // is not logged, which is why the theory does not compare the trace for this
                // route.
                var seeker = root.AddComponent<Seeker>();
                seeker.trace = trace;
                new SceneObject("sibling", root).AddComponent<Lens>().trace = trace;
                return seeker;
            }
            case "SetActive":
            {
                var root = new SceneObject("root");
                // Switched off before the tree is built, so every trace is assigned by the time
                // SetActive(true) wakes the tree.
                root.SetActive(false);
                var seeker = BuildTree(trace, root: root);
                root.SetActive(true);
                return seeker;
            }
            case "SetParent":
            {
                var shelf = new SceneObject("shelf");
                // The inactive shelf keeps the tree asleep although the root itself was not
                // switched off. Moving the root under the active stage is what wakes it.
                shelf.SetActive(false);
                var seeker = BuildTree(trace, parent: shelf);
                seeker.Transform.SetParent(new SceneObject("stage").Transform);
                return seeker;
            }
            case "Instantiate":
            {
                // Objects under a template stay inactive, so the original writes nothing and the
                // trace holds the copy's entries alone.
                var template = SceneObject.CreateTemplate("root");
                var original = BuildTree(trace, root: template);
                return SceneObject.Instantiate(original);
            }
            case "Instantiate while holding":
            {
                var template = SceneObject.CreateTemplate("root");
                var original = BuildTree(trace, root: template);
                using (world.HoldActivation())
                {
                    // A copy made during a build waits for the build's other roots.
                    var copy = SceneObject.Instantiate(original);
                    Assert.False(copy.SceneObject.ActiveInHierarchy);
                    // The hold is released as the return leaves the using block, so the copy is
                    // asleep in the assertion above but awake when the caller receives it.
                    return copy;
                }
            }
            case "HoldActivation":
            {
                using (world.HoldActivation())
                    return BuildTree(trace);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(path));
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void AwakeFindsAChildsComponentAndWakesParentsFirst(string path)
    {
        using var world = new World();
        using var scope = world.Enter();
        var trace = new Trace();

        var seeker = Activate(path, world, trace);

        Assert.NotNull(seeker.found);
        // The match must be the first child's Lens, not the one on grand or sibling.
        Assert.Same(seeker.Transform.GetChild(0).SceneObject, seeker.found.SceneObject);
        if (path != "new object under an active parent")
            Assert.Equal(["root.Awake", "child.Awake", "grand.Awake", "sibling.Awake"], trace.Entries);
    }

    private sealed class Finder : Behaviour
    {
        public Lens? seen;
        protected override void Awake() => seen = World.FindFirstActive<Lens>();
    }

    [Fact]
    public void HeldRootsAreAllActiveBeforeAnyWakes()
    {
        using var world = new World();
        using var scope = world.Enter();
        Finder finder;
        using (world.HoldActivation())
        {
            // Finder is on the first root and wakes before the Lens on the second. It can see that
            // Lens only if both roots were marked active before either woke.
            finder = new SceneObject("first").AddComponent<Finder>();
            new SceneObject("second").AddComponent<Lens>();
        }
        Assert.NotNull(finder.seen);
    }

    [Fact]
    public void AChildHiddenByItsParentsAwakeNeverWakes()
    {
        using var world = new World();
        using var scope = world.Enter();
        var trace = new Trace();
        Seeker seeker;
        using (world.HoldActivation())
        {
            seeker = BuildTree(trace);
            // This must be set while activation is held; otherwise Seeker's Awake would already
            // have run with null. Index 1 is sibling, the last to wake, so there is still time to
            // hide it.
            seeker.hideOnAwake = seeker.Transform.GetChild(1).SceneObject;
        }

        Assert.Equal(["root.Awake", "child.Awake", "grand.Awake"], trace.Entries);
        Assert.False(seeker.hideOnAwake.ActiveInHierarchy);
    }

    [Fact]
    public void DeactivationMarksTheTreeFirstThenDisablesParentsFirstAndStopsRoutines()
    {
        using var world = new World();
        using var scope = world.Enter();
        var trace = new Trace();
        var seeker = BuildTree(trace);
        // The tree was built live, so Seeker's OnEnable has already started its one endless
        // routine.
        Assert.Equal(1, world.Routines.Count);
        trace.Entries.Clear();

        seeker.SceneObject.SetActive(false);

        Assert.Equal(
            [
                "root.OnDisable child active False",
                "child.OnDisable active False",
                "grand.OnDisable active False",
                "sibling.OnDisable active False",
            ],
            trace.Entries);
        world.Step(0.01f);
        Assert.Equal(0, world.Routines.Count);
    }
}
