/*
 * Checks how a place the player is pointed to shows itself, joins the registry of targets and
 * leaves it again. Place builds a hidden target with its own registry and a two-state marker, and
 * the tests call the target's methods and step the world so the marker can react to its triggers.
 * The registry keeps two parallel lists, the transforms and their path flags, which must stay
 * matched by index.
 */
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Game.TopDown;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.TopDown;

public sealed class PointerTargetTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Each trigger works from one state only: Close out of Open, and Open out of Closed. A test
    /// must therefore close the marker before it can see it reopen.
    /// </summary>
    private static readonly AnimationGraph Marker = new AnimationGraphBuilder()
        .State("Open")
        .State("Closed")
        .Transition("Open", "Closed", when => when.Trigger("Close"))
        .Transition("Closed", "Open", when => when.Trigger("Open"))
        .Build();

    /// <summary>A place with its arrow graphic as first child and a marker machine, built as a scene would.</summary>
    private static (PointerTarget Target, PointerTargetsRuntimeRef Registry, AnimationStateMachine Animator) Place(World world, bool showArrow = true)
    {
        // Holds back activation until the method returns, so the target wakes with its fields set
        // and its arrow child present. By the time the caller has the tuple, the place has already
        // hidden itself.
        using var hold = world.HoldActivation();
        var registry = DataAsset.Create<PointerTargetsRuntimeRef>("targets");
        var obj = world.CreateObject("place");
        new SceneObject("arrow", obj);
        var animator = obj.AddComponent<AnimationStateMachine>();
        animator.Graph = Marker;
        var target = obj.AddComponent<PointerTarget>();
        target.pointerTargetsRuntimeRef = registry;
        target.animator = animator;
        target.showArrow = showArrow;
        return (target, registry, animator);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlaceStartsHiddenAndActivationShowsAndRegistersIt(bool showArrow)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (target, registry, animator) = Place(world, showArrow);
        Assert.False(target.SceneObject.ActiveSelf);
        // Reads the arrow's own flag, since the hidden parent makes it inactive in the hierarchy
        // in both rows.
        Assert.Equal(showArrow, target.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Empty(registry.currentTargets);

        // Leaves a Close trigger pending before activation. Without a reset it would shut the
        // marker on the step below.
        animator.SetTrigger(PointerTarget.CloseId);
        target.Activation();
        world.Step(Dt);

        Assert.True(target.SceneObject.ActiveInHierarchy);
        Assert.Equal([target.Transform], registry.currentTargets);
        // The target asks for a path in both rows, so showArrow affects the graphic and not the
        // registration.
        Assert.Equal([true], registry.isPathTargets);
        // Reset on activation: a close left over from before does not shut the new marker.
        Assert.True(animator.IsInState("Open"));
    }

    [Fact]
    public void ObjectTakenClosesTheMarkerButOnlyDeactivationOrDisablingUnregisters()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (target, registry, animator) = Place(world);
        target.Activation();
        world.Step(Dt);

        target.ObjectTaken();
        // The marker acts on its trigger during a step, so the state is checked after one. The
        // registry entry outlives the closing.
        world.Step(Dt);
        Assert.True(animator.IsInState("Closed"));
        Assert.Equal([target.Transform], registry.currentTargets);

        target.Deactivation();
        Assert.Empty(registry.currentTargets);

        target.Activation();
        Assert.Single(registry.currentTargets);
        // Switches the object off without calling Deactivation. The target must still take itself
        // out of both lists.
        target.SceneObject.SetActive(false);
        Assert.Empty(registry.currentTargets);
        Assert.Empty(registry.isPathTargets);
    }

    [Fact]
    public void ReActivateWithDelayOpensTheMarkerASecondLater()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (target, _, animator) = Place(world);
        target.Activation();
        target.ObjectTaken();
        world.Step(Dt);
        Assert.True(animator.IsInState("Closed"));

        target.StartRoutine(target.ReActivateWithDelay());
        // 55 frames are about 0.92 s, just short of the second. The 10 that follow bring it to
        // about 1.08 s, so the opening must fall between the two checks.
        world.Run(55, Dt);
        Assert.True(animator.IsInState("Closed"));
        world.Run(10, Dt);
        Assert.True(animator.IsInState("Open"));
    }

    [Fact]
    public void RemovingAPlaceThatIsNotRegisteredChangesNothing()
    {
        var registry = DataAsset.Create<PointerTargetsRuntimeRef>("targets");
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        registry.AddPointerTarget(a, true);
        registry.AddPointerTarget(b, false);
        // Registers the same place twice with different flags. The registry keeps both entries: a
        // true, b false, a false.
        registry.AddPointerTarget(a, false);

        registry.RemovePointerTarget(world.CreateObject("c").Transform);
        Assert.Equal(3, registry.currentTargets.Count);
        // Takes out the first entry for a together with its flag at the same index. Had another
        // flag gone instead, true would still be in the flag list.
        registry.RemovePointerTarget(a);
        Assert.Equal([b, a], registry.currentTargets);
        Assert.Equal([false, false], registry.isPathTargets);
    }
}
