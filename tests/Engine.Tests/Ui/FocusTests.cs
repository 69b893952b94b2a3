/*
 * Checks which element has the keyboard and gamepad focus, how it moves, what a press does to it
 * and when the highlight ring shows. Grid supplies five probes in an open scope; a probe logs the
 * presses and releases it gets, so a test can compare the exact sequence. Some tests call the
 * world's Focus directly, while others feed keys, buttons or pointer states through an input
 * source and step the world, which also covers the way from input to focus. Frame numbers given to
 * those sources start at 0.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Tests.Inputs;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class FocusTests
{
    /// <summary>
    /// Five elements on an open scope, in this hierarchy order:
    /// <code>
    ///   A . . B
    ///   C . . D
    ///     E
    /// </code>
    /// </summary>
    private sealed class Grid
    {
        /// <summary>
        /// Holds the probes by name, including those a test adds later.
        /// </summary>
        public readonly Dictionary<string, FocusProbe> Probes = [];
        public readonly FocusScope Scope;
        public readonly Canvas Canvas;

        /// <summary>
        /// The order of the Add calls is the hierarchy order that Next and Tab follow, so
        /// reordering them changes the results of several tests. The scope is opened here, which
        /// means that of two grids the one built later was opened last.
        /// </summary>
        public Grid(World world, int sortOrder = 0, string name = "grid")
        {
            Canvas = UiTestKit.Canvas(world, sortOrder, name: name);
            Scope = Canvas.Obj().AddComponent<FocusScope>();
            Scope.IsOpen = true;
            Add("A", 100, 100, 200, 100);
            Add("B", 600, 100, 200, 100);
            Add("C", 100, 400, 200, 100);
            Add("D", 600, 400, 200, 100);
            Add("E", 350, 700, 300, 100);
        }

        public FocusProbe this[string name] => Probes[name];

        /// <summary>
        /// The position is relative to the parent, which is the canvas when none is given. The
        /// probe sits on an image, so the element also yields a draw item, which the ring test
        /// relies on. Adding a name twice replaces the dictionary entry but leaves both elements in
        /// the scene.
        /// </summary>
        public FocusProbe Add(string name, float x, float y, float w, float h, SceneObject? parent = null)
        {
            var box = ImageBox(parent ?? Canvas.Obj(), name, x, y, w, h);
            return Probes[name] = box.Obj().AddComponent<FocusProbe>();
        }
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(World world) => world.Ui.Focus.CurrentComponent?.Name;

    /// <summary>
    /// From E, centered at x 500, both C at 200 and D at 700 lie above at the same height. D is 200
    /// away sideways and C is 300, so D wins.
    /// </summary>
    [Theory]
    [InlineData("A", FocusDirection.Right, "B")]
    [InlineData("A", FocusDirection.Down, "C")]
    [InlineData("B", FocusDirection.Down, "D")]
    [InlineData("D", FocusDirection.Left, "C")]
    [InlineData("C", FocusDirection.Down, "E")]
    [InlineData("E", FocusDirection.Up, "D")] // the nearer in line of the two above
    [InlineData("A", FocusDirection.Up, "A")] // nothing that way: it stays
    [InlineData("A", FocusDirection.Left, "A")]
    public void ArrowsGoToTheNearestElementThatWay(string from, FocusDirection direction, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        Assert.True(world.Ui.Focus.SetFocus(grid[from]));

        world.Ui.Focus.Navigate(direction);

        Assert.Equal(expected, Focused(world));
    }

    /// <summary>
    /// Frame 1 only reveals the highlight on A, which is why the second Tab is the first to move,
    /// to B. Shift+Tab goes back to A and then wraps round from the first element to the last, E.
    /// The frames with Tab up make each Tab a new press.
    /// </summary>
    [Fact]
    public void TabAndShiftTabStepThroughTheScopeInOrderAndTheFirstKeyOnlyShowsTheHighlight()
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        // Frames: 0 nothing, 1 Tab, 2 up, 3 Tab, 4 up, 5 Shift+Tab, 6 up, 7 Shift+Tab.
        world.InputSource = new DelegateSource((w, frame) =>
        {
            if (frame is 1 or 3 or 5 or 7)
                w.SetKey(Key.Tab, true);
            if (frame >= 5)
                w.SetKey(Key.LeftShift, true);
        });
        var seen = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            world.Step(1f / 60f);
            // Records a dash while the highlight is hidden, whether or not an element already has
            // the focus.
            seen.Add(world.Ui.Focus.IsVisible ? Focused(world) : "-");
        }

        Assert.Equal(["-", "A", "A", "B", "B", "A", "A", "E"], seen);
    }

    /// <summary>
    /// Sort order decides before opening time: reopening the hud does not take the focus from the
    /// menu above it. Once the menu closes, the hud takes over. The popup shares the hud's sort
    /// order, so there the later opening decides, and its DefaultFocus puts the focus on D instead
    /// of on the first element.
    /// </summary>
    [Fact]
    public void TheScopeOnTheTopCanvasHasTheFocusThenTheLastOpened()
    {
        using var world = new World();
        using var scope = world.Enter();
        var menu = new Grid(world, sortOrder: 5, name: "menu");
        var hud = new Grid(world, sortOrder: 0, name: "hud");
        var focus = world.Ui.Focus;

        hud.Scope.IsOpen = false;
        hud.Scope.IsOpen = true; // opened last, but on a lower canvas
        focus.Refresh();
        Assert.Same(menu.Scope, focus.ActiveScope);
        Assert.Same(menu["A"], focus.CurrentComponent);

        menu.Scope.IsOpen = false;
        focus.Refresh();
        Assert.Same(hud.Scope, focus.ActiveScope);
        Assert.Same(hud["A"], focus.CurrentComponent);

        var popup = new Grid(world, sortOrder: 0, name: "popup");
        popup.Scope.DefaultFocus = popup["D"];
        focus.Refresh();
        Assert.Same(popup.Scope, focus.ActiveScope);
        Assert.Same(popup["D"], focus.CurrentComponent);
    }

    /// <summary>
    /// Four elements are ruled out in different ways: disabled, unwilling, in a group that is not
    /// interactable, and inactive. F is ruled out because it sits in a nested scope. That leaves D,
    /// so stepping on wraps round to D itself.
    /// </summary>
    [Fact]
    public void OnlyReachableElementsTakeTheFocus()
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        grid["A"].Enabled = false;
        grid["B"].Willing = false;
        grid["C"].SceneObject.AddComponent<UiGroup>().Interactable = false;
        grid["E"].SceneObject.SetActive(false);
        // An element inside a scope of its own belongs to that scope.
        var inner = Box(grid.Canvas.Obj(), "inner", 0, 0, 1000, 1000);
        inner.AddComponent<FocusScope>();
        grid.Add("F", 0, 900, 100, 50, inner);
        var focus = world.Ui.Focus;

        var visited = new List<string?>();
        focus.Next();
        for (var i = 0; i < 3; i++)
        {
            focus.Next();
            visited.Add(Focused(world));
        }

        Assert.Equal(["D", "D", "D"], visited);
        // A direct request obeys the same rules as stepping, and the result tells the caller that
        // it was refused.
        Assert.False(focus.SetFocus(grid["A"]));
        Assert.False(focus.SetFocus(grid["F"]));

        // With the last reachable element gone, the focus must become empty rather than stay on an
        // inactive one.
        grid["D"].SceneObject.SetActive(false);
        focus.Next();
        Assert.Null(focus.CurrentComponent);
    }

    /// <summary>
    /// The first pair is a full press, so A gets a release with True. The second press is cut short
    /// by Navigate, so A gets False and the focus goes to B.
    /// </summary>
    [Fact]
    public void SubmitPressesTheFocusedElementAndMovingAwayEndsThePressWithoutActing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        var focus = world.Ui.Focus;
        focus.SetFocus(grid["A"]);

        focus.Press();
        focus.Release();
        focus.Press();
        focus.Navigate(FocusDirection.Right);
        // The press already ended when the focus moved, so this release must reach neither A nor
        // B.
        focus.Release();
        focus.Press();
        grid["B"].Enabled = false; // disabled mid-press: it is told nothing more
        focus.Release();
        // B can no longer hold the focus, so this press lands on A, which accounts for the last
        // entry in A's log.
        focus.Press();

        Assert.Equal(["B.Press"], grid["B"].Log);
        Assert.Equal("A", Focused(world));
        Assert.Equal(["A.Press", "A.Release(True)", "A.Press", "A.Release(False)", "A.Press"], grid["A"].Log);
    }

    /// <summary>
    /// The button goes down and up within frame 1, so comparing its held state between frames would
    /// show no change. The counted edges have to produce both the press and the release.
    /// </summary>
    [Fact]
    public void SubmitDownAndUpBetweenTwoFramesIsAWholePress()
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        world.Ui.Focus.SetFocus(grid["A"]);
        world.InputSource = new DelegateSource((w, frame) =>
        {
            w.SetScreenSize(1000, 1000);
            if (frame == 1)
                w.AddButtonEdges(ButtonNames.Submit, 1, 1);
        });

        world.Run(2, 1f / 60f);

        Assert.Equal(["A.Press", "A.Release(True)"], grid["A"].Log);
    }

    /// <summary>
    /// The first Down only reveals the highlight on A, the second moves to C, and Right moves to D,
    /// which Submit then presses. Both scopes are open, but the upper canvas has the focus, so only
    /// its OnBack hears Cancel.
    /// </summary>
    [Fact]
    public void KeysAndPadButtonsDriveTheFocusAndBackGoesToTheFocusedScope()
    {
        using var world = new World();
        using var scope = world.Enter();
        var lower = new Grid(world, sortOrder: 0, name: "lower");
        var upper = new Grid(world, sortOrder: 1, name: "upper");
        var backs = new List<string>();
        lower.Scope.OnBack.AddListener(() => backs.Add("lower"));
        upper.Scope.OnBack.AddListener(() => backs.Add("upper"));
        world.InputSource = new ScriptedInputSource(1000, 1000)
            .HoldButton(ButtonNames.NavigateDown).Wait().ReleaseButton(ButtonNames.NavigateDown).Wait()
            .HoldButton(ButtonNames.NavigateDown).Wait().ReleaseButton(ButtonNames.NavigateDown).Wait()
            .HoldButton(ButtonNames.NavigateRight).Wait().ReleaseButton(ButtonNames.NavigateRight).Wait()
            .HoldButton(ButtonNames.Submit).Wait().ReleaseButton(ButtonNames.Submit).Wait()
            .HoldButton(ButtonNames.Cancel).Wait().ReleaseButton(ButtonNames.Cancel).Wait();

        world.Run(12, 1f / 60f);

        Assert.Equal("D", Focused(world));
        Assert.Equal(["D.Press", "D.Release(True)"], upper["D"].Log);
        Assert.Equal(["upper"], backs);
    }

    /// <summary>
    /// The list of rings holds the ring's index for each frame, or -1 without one. Tab shows it at
    /// index 1, right after A's image. The pointer moves in frames 3 and 4 too, but is marked
    /// synthetic, so the ring stays; the unmarked move in frame 5 hides it.
    /// </summary>
    [Fact]
    public void TheRingShowsOverTheFocusedElementOnlyOnceKeysAreUsedAndTheRealPointerHidesIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var grid = new Grid(world);
        var focus = world.Ui.Focus;
        // 1: Tab; 3: the steering drag moves a stand-in pointer; 5: the mouse moves.
        world.InputSource = new DelegateSource((w, frame) =>
        {
            w.SetScreenSize(1000, 1000);
            w.SetKey(Key.Tab, frame == 1);
            var steering = frame is 3 or 4;
            w.SetPointer(steering, new Vector2(frame >= 3 ? 500 + frame : 0, 500));
            if (steering)
                w.MarkPointerSynthetic();
        });
        var list = new UiDrawList();
        var rings = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            world.Step(1f / 60f);
            UiDrawList.Build(world, 1000, 1000, list);
            rings.Add(IndexOfRing(list));
        }

        Assert.Equal([-1, 1, 1, 1, 1, -1], rings);
        UiDrawList.Build(world, 1000, 1000, list);
        // As with Tab, the first step after hiding only shows the ring on A again, and the second
        // moves it to B.
        focus.Next();
        focus.Next();
        UiDrawList.Build(world, 1000, 1000, list);
        var ring = list[IndexOfRing(list)];
        Assert.Same(grid["B"].SceneObject, list[IndexOfRing(list) - 1].Source.SceneObject);
        // The ring extends 8 pixels beyond the element on each side, so width and height grow by
        // 16.
        Assert.Equal(new UiRect(600 - 8, 100 - 8, 216, 116), ring.Rect);
    }

    /// <summary>
    /// Gives -1 when the list has no ring, which the test above uses to tell a hidden highlight
    /// from a visible one.
    /// </summary>
    private static int IndexOfRing(UiDrawList list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == UiDrawKind.Ring)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Hovering has to work for the synthetic pointer, so IsPointerOverUi is true while the log is
    /// still empty. In frame 3 that pointer is let go, and this must not count as a release or
    /// click either: the final log holds just the three entries of the real tap.
    /// </summary>
    [Fact]
    public void AStandInPointerHoversButNeverPressesTheUi()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = UiTestKit.Canvas(world, screen: 1000);
        var recorder = ImageBox(canvas.Obj(), "button", 400, 700, 200, 100).Obj().AddComponent<ClickRecorder>();
        var at = new Vector2(500, 750);
        // Frames 0-2 the steering drag holds a stand-in pointer over the button; 4-5 the mouse taps it.
        world.InputSource = new DelegateSource((w, frame) =>
        {
            w.SetScreenSize(1000, 1000);
            w.SetPointer(frame is 0 or 1 or 2 or 4, at);
            if (frame < 3)
                w.MarkPointerSynthetic();
        });

        world.Run(3, 1f / 60f);
        Assert.Empty(recorder.Log);
        Assert.True(world.Ui.IsPointerOverUi());

        world.Run(3, 1f / 60f);
        Assert.Equal(["button.Down", "button.Up", "button.Click"], recorder.Log);
    }

    /// <summary>
    /// The claim is shared by the whole world and renewed by the next step. The tuple's parts are
    /// evaluated left to right, so the first call wins and the second is refused.
    /// </summary>
    [Fact]
    public void OneActionIsClaimedPerFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var focus = world.Ui.Focus;

        world.Step(1f / 60f);
        var first = (focus.TryClaimAction(), focus.TryClaimAction());
        world.Step(1f / 60f);
        var next = focus.TryClaimAction();

        Assert.Equal((true, false), first);
        Assert.True(next);
    }
}
