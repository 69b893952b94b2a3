/*
 * Checks which scene object receives a pointer's events, and in what order, when UI elements
 * overlap, nest, move or refuse input. Tests lay out boxes on a canvas, attach PointerRecorder or
 * ClickRecorder components that append "name.Event" strings to a shared list, feed samples to
 * world.Ui.Process and compare the list. Sharing one list is what makes the order between
 * different objects visible. Samples without an id act on pointer 0, whose state carries over from
 * one sample to the next, so later steps in a test depend on where earlier ones left the pointer.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    private static readonly Vector2 Inside = new(50, 50);

    /// <summary>
    /// Adds a recorder that writes to the caller's list, so several objects can log into one
    /// sequence.
    /// </summary>
    private static PointerRecorder Recorded(Component c, List<string> log)
    {
        var r = c.SceneObject.AddComponent<PointerRecorder>();
        r.Log = log;
        return r;
    }

    /// <summary>
    /// Presses and releases at one point with no move between, so no drag can begin and a click is
    /// possible.
    /// </summary>
    private static void Tap(World world, Vector2 at)
    {
        world.Ui.Process(PointerSample.Down(at));
        world.Ui.Process(PointerSample.Up(at));
    }

    /// <summary>
    /// A higher sort order beats creation order: in the second case canvas A was made first but
    /// still wins with 1 against 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "b")] // same canvas order: the later canvas draws last
    [InlineData(1, 0, "a")]
    [InlineData(0, 1, "b")]
    public void TheCanvasDrawnLastWins(int sortA, int sortB, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        Recorded(ImageBox(Canvas(world, sortA, name: "A").Obj(), "a", 0, 0, 100, 100), log);
        Recorded(ImageBox(Canvas(world, sortB, name: "B").Obj(), "b", 0, 0, 100, 100), log);

        world.Ui.Process(PointerSample.Down(Inside));

        Assert.Contains(expected + ".Down", log);
        // One press goes to one object; the covered canvas must not see it as well.
        Assert.Single(log, e => e.EndsWith(".Down"));
    }

    [Fact]
    public void WithinACanvasTheLaterSiblingAndChildrenAreOnTop()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        var under = ImageBox(root, "under", 0, 0, 100, 100);
        var over = ImageBox(root, "over", 0, 0, 100, 100);
        // A child of the first sibling, so the draw order is under, child, over, and "over" still
        // covers the child.
        var child = ImageBox(under.Obj(), "child", 0, 0, 50, 50);
        Recorded(under, log);
        Recorded(over, log);
        Recorded(child, log);

        world.Ui.Process(PointerSample.Down(new Vector2(10, 10)));
        Assert.Equal(["over.Enter", "over.Down"], log);

        // Moving the first subtree last puts its child on top.
        log.Clear();
        under.Transform.SetAsLastSibling();
        // The release is routed after the reorder. Hover is updated first, leaving "over" and
        // entering "under" and then its child. The Up still goes to "over", which took the press,
        // but without a click because the pointer is now over the child.
        world.Ui.Process(PointerSample.Up(new Vector2(10, 10)));
        world.Ui.Process(PointerSample.Down(new Vector2(10, 10)));
        Assert.Equal(
            ["over.Exit", "under.Enter", "child.Enter", "over.Up", "child.Down"],
            log);
    }

    /// <summary>
    /// Four separate ways to take the top box out of hit testing. In all of them the box below must
    /// get both the hover and the press, and the top box nothing.
    /// </summary>
    [Theory]
    [InlineData("raycast target off")]
    [InlineData("graphic disabled")]
    [InlineData("object inactive")]
    [InlineData("group passes raycasts")]
    public void TopGraphicsThatDoNotCatchThePointerLetItThrough(string how)
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        Recorded(ImageBox(root, "below", 0, 0, 100, 100), log);
        var top = ImageBox(root, "top", 0, 0, 100, 100);
        Recorded(top, log);
        switch (how)
        {
            case "raycast target off":
                top.RaycastTarget = false;
                break;
            case "graphic disabled":
                top.Enabled = false;
                break;
            case "object inactive":
                top.SceneObject.SetActive(false);
                break;
            default:
                // The group sits on the box itself, so it has to apply to its own object and not
                // only to children.
                top.SceneObject.AddComponent<UiGroup>().BlocksRaycasts = false;
                break;
        }

        world.Ui.Process(PointerSample.Down(Inside));

        Assert.Equal(["below.Enter", "below.Down"], log);
    }

    /// <summary>
    /// Being uninteractable differs from letting raycasts pass: the button still covers the box
    /// below, and the press is swallowed instead of falling through.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // a group that ignores its parents starts afresh
    public void AnUninteractableGroupCoversThePointerButTakesNoEvents(bool ignoreParents, bool expectEvents)
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        Recorded(ImageBox(root, "below", 0, 0, 100, 100), log);
        var panel = Box(root, "panel", 0, 0, 100, 100);
        panel.AddComponent<UiGroup>().Interactable = false;
        var button = ImageBox(panel, "button", 0, 0, 100, 100);
        Recorded(button, log);
        // The inner group is interactable itself. Without the ignore flag the panel's setting
        // still wins.
        var inner = button.SceneObject.AddComponent<UiGroup>();
        inner.IgnoreParentGroups = ignoreParents;

        Tap(world, Inside);

        // Holds in both cases, since this asks what is under the pointer and not whether it
        // reacts.
        Assert.True(world.Ui.IsPointerOverUi());
        Assert.DoesNotContain(log, e => e.StartsWith("below"));
        Assert.Equal(expectEvents ? ["button.Enter", "button.Down", "button.Up", "button.Click"] : [], log);
    }

    /// <summary>
    /// A click takes two things: the release has to be over the object that took the press, and no
    /// drag may have begun. The Up goes to the pressed object wherever the pointer is.
    /// </summary>
    [Fact]
    public void AClickNeedsTheReleaseOverTheObjectThatTookThePress()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        ImageBox(root, "a", 0, 0, 100, 100).Obj().AddComponent<ClickRecorder>().Log = log;
        ImageBox(root, "b", 200, 0, 100, 100).Obj().AddComponent<ClickRecorder>().Log = log;

        Tap(world, Inside);
        Assert.Equal(["a.Down", "a.Up", "a.Click"], log);

        log.Clear();
        world.Ui.Process(PointerSample.Down(Inside));
        world.Ui.Process(PointerSample.Up(new Vector2(250, 50)));
        // Box "b" logs nothing although the release was over it, because it never took the press.
        Assert.Equal(["a.Down", "a.Up"], log);

        // Wandering off and back is still a click when nothing takes the drag.
        log.Clear();
        world.Ui.Process(PointerSample.Down(Inside));
        world.Ui.Process(PointerSample.Move(new Vector2(500, 500)));
        world.Ui.Process(PointerSample.Up(Inside));
        Assert.Equal(["a.Down", "a.Up", "a.Click"], log);

        // Releasing over nothing is no click either.
        log.Clear();
        world.Ui.Process(PointerSample.Down(Inside));
        world.Ui.Process(PointerSample.Up(new Vector2(900, 900)));
        Assert.Equal(["a.Down", "a.Up"], log);
    }

    [Fact]
    public void ADragBeginsOnlyPastTheThresholdAndCancelsTheClick()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        // A PointerRecorder takes drag events, which lets a drag begin here.
        Recorded(ImageBox(root, "d", 0, 0, 400, 400), log);
        world.Ui.DragThreshold = 10f;
        world.Ui.Process(PointerSample.Down(new Vector2(100, 100)));
        // Drops the enter and press entries, so the checks below see drag events alone.
        log.Clear();

        // The offset is (6, 8), whose length is the square root of 36 + 64 = 10. The comparison is
        // strict, so this is not yet a drag.
        world.Ui.Process(PointerSample.Move(new Vector2(106, 108))); // exactly 10 px: not past it
        Assert.Empty(log);
        Assert.False(world.Ui.GetPointer(0)!.IsDragging);

        // 11 px from the press point passes the threshold, and this one move yields both the
        // BeginDrag and the first Drag.
        world.Ui.Process(PointerSample.Move(new Vector2(111, 100)));
        world.Ui.Process(PointerSample.Move(new Vector2(111, 100))); // no movement, no drag event
        world.Ui.Process(PointerSample.Move(new Vector2(130, 100)));
        Assert.Equal(["d.BeginDrag", "d.Drag", "d.Drag"], log);
        // Delta counts from the previous sample, 130 - 111 = 19, not from the press point 30 px
        // away.
        Assert.Equal(new Vector2(19, 0), world.Ui.GetPointer(0)!.Delta);

        log.Clear();
        world.Ui.Process(PointerSample.Up(new Vector2(130, 100)));
        // Up comes before EndDrag, and there is no click although the release is over the pressed
        // object.
        Assert.Equal(["d.Up", "d.EndDrag"], log);
    }

    [Fact]
    public void EnterAndExitFollowTheHierarchyUnderThePointer()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        var panel = ImageBox(root, "panel", 0, 0, 200, 200);
        var button = ImageBox(panel.Obj(), "button", 0, 0, 100, 100);
        Recorded(panel, log);
        Recorded(button, log);

        // Entering goes from the outside in. The second hover stays within the same object and
        // adds nothing.
        world.Ui.Process(PointerSample.Hover(new Vector2(50, 50)));
        world.Ui.Process(PointerSample.Hover(new Vector2(60, 60)));
        Assert.Equal(["panel.Enter", "button.Enter"], log);

        log.Clear();
        // Outside the button but still on the panel, so the panel is neither left nor entered
        // again.
        world.Ui.Process(PointerSample.Hover(new Vector2(150, 150)));
        Assert.Equal(["button.Exit"], log);

        log.Clear();
        world.Ui.Process(PointerSample.Hover(new Vector2(50, 50)));
        world.Ui.Process(PointerSample.Hover(new Vector2(500, 500)));
        // The panel was still hovered, so it has no second Enter. Leaving goes from the inside
        // out, the reverse of entering.
        Assert.Equal(["button.Enter", "button.Exit", "panel.Exit"], log);

        // A lifted touch leaves what it hovered.
        log.Clear();
        world.Ui.Process(PointerSample.Hover(new Vector2(50, 50), pointerId: 3));
        // No sample reports the leaving, so removing the pointer has to send the exits itself.
        world.Ui.RemovePointer(3);
        Assert.Equal(["panel.Enter", "button.Enter", "button.Exit", "panel.Exit"], log);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        var outer = Box(root, "outer", 0, 0, 200, 200);
        outer.AddComponent<ClickRecorder>().Log = log;
        var button = Box(outer, "button", 0, 0, 200, 200);
        button.AddComponent<ClickRecorder>().Log = log;
        // The only graphic here, so it is what the pointer hits. It has no handler, and events
        // climb to the button and stop there without reaching "outer".
        var label = ImageBox(button, "label", 0, 0, 100, 100);

        Tap(world, Inside);
        Assert.Equal(["button.Down", "button.Up", "button.Click"], log);
        // PointerCurrent is the object that was hit, not the ancestor that handled the event.
        Assert.Same(label.SceneObject, world.Ui.GetPointer(0)!.PointerCurrent);

        // A disabled handler is passed over.
        log.Clear();
        button.GetComponent<ClickRecorder>()!.Enabled = false;
        Tap(world, Inside);
        Assert.Equal(["outer.Down", "outer.Up", "outer.Click"], log);
    }

    [Fact]
    public void ScrollGoesToTheNearestScrollHandler()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        var list = ImageBox(root, "list", 0, 0, 200, 200);
        Recorded(list, log);
        // Covers the point but has no scroll handler, so the scroll has to climb to the list.
        ImageBox(list.Obj(), "item", 0, 0, 100, 100);

        world.Ui.Process(new PointerSample(Inside, Scroll: new Vector2(0, 1)));

        Assert.Equal(["list.Enter", "list.Scroll"], log);
        Assert.Equal(new Vector2(0, 1), world.Ui.GetPointer(0)!.ScrollDelta);
    }

    [Fact]
    public void IsPointerOverUiTracksEachPointer()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = Canvas(world).Obj();
        ImageBox(root, "a", 0, 0, 100, 100);
        // No sample has been processed yet, so there is no pointer to ask about.
        Assert.False(world.Ui.IsPointerOverUi());

        world.Ui.Process(PointerSample.Hover(Inside, pointerId: 0));
        world.Ui.Process(PointerSample.Hover(new Vector2(500, 500), pointerId: 1));
        Assert.True(world.Ui.IsPointerOverUi(0));
        Assert.False(world.Ui.IsPointerOverUi(1));
        // Without an id the question is whether some pointer is over the UI, so pointer 0 is
        // enough although pointer 1 is not.
        Assert.True(world.Ui.IsPointerOverUi());

        world.Ui.Process(PointerSample.Hover(new Vector2(500, 500), pointerId: 0));
        Assert.False(world.Ui.IsPointerOverUi());
        // An id that was never seen answers false and does not throw.
        Assert.False(world.Ui.IsPointerOverUi(7));
    }

    [Fact]
    public void PressesOfTwoPointersAreIndependent()
    {
        using var world = new World();
        using var scope = world.Enter();
        var log = new List<string>();
        var root = Canvas(world).Obj();
        ImageBox(root, "a", 0, 0, 100, 100).Obj().AddComponent<ClickRecorder>().Log = log;
        ImageBox(root, "b", 200, 0, 100, 100).Obj().AddComponent<ClickRecorder>().Log = log;

        // The two presses overlap in time. Each release has to be matched to its own pointer's
        // press for both clicks to come out.
        world.Ui.Process(PointerSample.Down(Inside, pointerId: 0));
        world.Ui.Process(PointerSample.Down(new Vector2(250, 50), pointerId: 1));
        world.Ui.Process(PointerSample.Up(Inside, pointerId: 0));
        world.Ui.Process(PointerSample.Up(new Vector2(250, 50), pointerId: 1));

        Assert.Equal(["a.Down", "b.Down", "a.Up", "a.Click", "b.Up", "b.Click"], log);
    }

    /// <summary>
    /// Fails on a click, standing in for a handler with a bug.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var world = new World();
        using var scope = world.Enter();
        // Capture makes the entries readable below, and a null output keeps the expected error out
        // of the test's console.
        world.Logger.Capture = true;
        world.Logger.Output = null;
        var log = new List<string>();
        var button = ImageBox(Canvas(world).Obj(), "button", 0, 0, 100, 100).Obj();
        // Both handlers sit on the same object, so the click must be offered to both of them, with
        // the exception contained between calls.
        button.AddComponent<Thrower>();
        button.AddComponent<ClickRecorder>().Log = log;

        Tap(world, Inside);

        Assert.Contains("button.Click", log);
        // One throw gives one error entry, and its message names the component type so that the
        // failing handler can be found.
        var entry = Assert.Single(world.Logger.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("Thrower", entry.Message);
    }
}
