/*
 * Drives a ScrollView with pointer samples and world steps, then reads back where its content
 * ended up. The tests build their tree with VerticalList, and those that drag go through Drag,
 * which leaves the pointer down so that the test decides when to release. Screen Y grows downward
 * while AnchoredPosition.Y grows upward, so dragging up gives a larger anchored Y. With the usual
 * 900-unit list in a 300-unit view, the anchored Y runs from 0 at the top to 600 at the bottom.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A 200x300 view at (100, 100) over a 900-unit-tall list whose top starts at the view's top.</summary>
    private static (ScrollView View, RectTransform Content) VerticalList(World world, ScrollMovement movement, float contentHeight = 900f)
    {
        var view = ImageBox(Canvas(world).Obj(), "view", 100, 100, 200, 300).SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("content", view.SceneObject).AddComponent<RectTransform>();
        // Anchors and pivot sit on the view's top edge, so an anchored Y of 0 means the list's top
        // meets the view's top. The anchors also span the full width, which is why a SizeDelta.X
        // of 0 gives a list 200 units wide.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        new SceneObject("rows", content.SceneObject).AddComponent<Image>().RectTransform.Stretch();
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = movement;
        // With inertia off, nothing coasts after release and the expected positions follow from
        // the pointer alone. The fling tests turn it back on.
        view.Inertia = false;
        return (view, content);
    }

    /// <summary>
    /// Presses at fromY and moves in equal steps with one frame after each, so 350 to 150 in four
    /// steps visits 300, 250, 200 and 150. The frames matter to the fling tests, since speed needs
    /// elapsed time. X stays at 200, the middle of the view. The pointer is still down on return,
    /// so the caller must send the Up.
    /// </summary>
    private static void Drag(World world, float fromY, float toY, int steps = 4)
    {
        world.Ui.Process(PointerSample.Down(new Vector2(200, fromY)));
        for (var i = 1; i <= steps; i++)
        {
            world.Ui.Process(PointerSample.Move(new Vector2(200, fromY + (toY - fromY) * i / steps)));
            world.Step(Frame);
        }
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointer()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, content) = VerticalList(world, ScrollMovement.Clamped);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);

        Drag(world, 350, 150);
        world.Ui.Process(PointerSample.Up(new Vector2(200, 150)));

        // Dragging up by 200 px lifts the list 200 units; the lower rows come into view.
        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition);
        // The list's top was at screen Y 100, and lifting it by 200 puts it at -100. Its size does
        // not change.
        Assert.Equal(new UiRect(100, -100, 200, 900), content.ScreenRect);
        // The scrollable range is 900 - 300 = 600 units and 1 means the top, so 200 units down
        // reads 1 - 200/600, about 0.667.
        Assert.Equal(1f - 200f / 600f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ClampedContentStopsAtItsEdges()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, content) = VerticalList(world, ScrollMovement.Clamped);

        // The pointer travels 1190 pixels, nearly twice the 600-unit range, so only the clamp can
        // produce exactly 600.
        Drag(world, 390, -800);
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);

        world.Ui.Process(PointerSample.Up(new Vector2(200, -800)));
        // The wheel sample lies inside the view and must carry the list back over all 600 units,
        // so the result also checks the clamp at the top edge.
        world.Ui.Process(new PointerSample(new Vector2(200, 200), Scroll: new Vector2(0, 100)));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ElasticContentResistsOvershootAndSpringsBack()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, content) = VerticalList(world, ScrollMovement.Elastic);

        Drag(world, 150, 350); // pulling the top of the list down, past its edge
        var pulled = content.AnchoredPosition.Y;
        // The pointer moved 200 pixels past the edge. Without resistance the content would sit at
        // -200, and with a hard clamp at 0, so the range excludes both.
        Assert.InRange(pulled, -199f, -1f);
        // The offset is the correction that would bring the content back inside. The list hangs
        // too low here, so it has to be positive, meaning up.
        Assert.True(view.CalculateOffset(Vector2.Zero).Y > 0f);

        world.Ui.Process(PointerSample.Up(new Vector2(200, 350)));
        // Sixty frames are one second for the spring to settle. It has to work with inertia off,
        // as VerticalList leaves it.
        world.Run(60, Frame);

        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, view.CalculateOffset(Vector2.Zero));
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void AFlingCoastsAndSlowsToAStop()
    {
        using var world = new World();
        using var scope = world.Enter();
        // A 20000-unit list leaves 19700 units of travel, so friction ends the fling and not an
        // edge.
        var (view, content) = VerticalList(world, ScrollMovement.Clamped, contentHeight: 20000f);
        view.Inertia = true;
        // The drag covers 240 pixels in six frames, 40 per frame, which gives the view a clear
        // upward speed to release with.
        Drag(world, 390, 150, steps: 6);
        world.Ui.Process(PointerSample.Up(new Vector2(200, 150)));
        var released = content.AnchoredPosition.Y;
        var speed = view.Velocity.Y;
        Assert.True(speed > 0f);

        world.Step(Frame);
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(view.Velocity.Y < speed);

        world.Run(600, Frame);
        // After ten seconds the velocity must equal zero exactly, not merely be tiny. The extra
        // frame below then shows that the content really rests.
        Assert.Equal(Vector2.Zero, view.Velocity);
        var stopped = content.AnchoredPosition.Y;
        world.Step(Frame);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
    }

    [Fact]
    public void AFlingIntoAClampedEdgeStopsThere()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, content) = VerticalList(world, ScrollMovement.Clamped);
        view.Inertia = true;
        // The drag moves the list 290 units and leaves 310 before the bottom edge, which the fling
        // has to cover within the two seconds run below. The velocity must then be gone too, not
        // keep pushing against the edge.
        Drag(world, 390, 100, steps: 3);
        world.Ui.Process(PointerSample.Up(new Vector2(200, 100)));

        world.Run(120, Frame);

        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    /// <summary>
    /// The anchored Y is (1 - normalized) × 600, so 0.5 gives 300. A value of 2 is first limited to
    /// 1 and lands at the top.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)] // clamped
    public void NormalizedPositionPlacesTheContent(float normalized, float anchoredY)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, content) = VerticalList(world, ScrollMovement.Clamped);
        var changes = new List<Vector2>();
        view.ValueChanged.AddListener(changes.Add);

        view.VerticalNormalizedPosition = normalized;

        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 3);
        Assert.Equal(Math.Clamp(normalized, 0f, 1f), view.VerticalNormalizedPosition, 4);
        // The list starts at the top, so the cases that end at 0 move nothing and must raise no
        // event. The others raise exactly one.
        Assert.Equal(anchoredY == 0f ? 0 : 1, changes.Count);
    }

    [Fact]
    public void TheViewportClipsTheContentForDrawingAndForThePointer()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, _) = VerticalList(world, ScrollMovement.Clamped);
        var log = new List<string>();
        // The row covers screen Y 350 to 450, while the view ends at 400.
        var row = ImageBox(view.Content!.SceneObject, "row", 0, 250, 200, 100); // half below the view
        row.SceneObject.AddComponent<ClickRecorder>().Log = log;
        var list = new UiDrawList();

        UiDrawList.Build(world, 1000, 1000, list);
        // Y 450 is below the view's bottom edge, so this press and release must log nothing. The
        // second pair at 380 is inside both the view and the row and accounts for the whole
        // expected log.
        world.Ui.Process(PointerSample.Down(new Vector2(150, 450)));
        world.Ui.Process(PointerSample.Up(new Vector2(150, 450)));
        world.Ui.Process(PointerSample.Down(new Vector2(150, 380)));
        world.Ui.Process(PointerSample.Up(new Vector2(150, 380)));

        var drawn = list.Items.ToArray().Single(i => i.Source.Name == "row");
        // The item carries the view's rect as its clip, so the row's lower half is cut off when
        // drawn.
        Assert.Equal(new UiRect(100, 100, 200, 300), drawn.Clip);
        Assert.Equal(["row.Down", "row.Up", "row.Click"], log);
    }

    [Fact]
    public void ADragThatStartsOnAButtonScrollsAndDoesNotClick()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (_, content) = VerticalList(world, ScrollMovement.Clamped);
        var log = new List<string>();
        // ClickRecorder handles no drag events, so the drag is left for the scroll view above it
        // to take.
        ImageBox(content.SceneObject, "button", 0, 0, 200, 100).SceneObject.AddComponent<ClickRecorder>().Log = log;

        // The button starts at screen Y 100 to 200 and moves up by 30 with the list. The release
        // at 120 is therefore still over it, and the missing click comes from the drag, not from
        // leaving the button.
        Drag(world, 150, 120);
        world.Ui.Process(PointerSample.Up(new Vector2(200, 120)));

        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
        Assert.Equal(["button.Down", "button.Up"], log);
    }

    [Fact]
    public void AnInstantiatedScrollViewDrivesItsOwnCopyOfTheContent()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (view, content) = VerticalList(world, ScrollMovement.Clamped);
        var copy = SceneObject.Instantiate(view, view.SceneObject.Transform.Parent);

        // Content has to be remapped to the cloned child. If the copy kept the old reference,
        // scrolling it would move the first view's list.
        Assert.NotSame(content, copy.Content);
        Assert.Same(copy.SceneObject, copy.Content!.SceneObject.Transform.Parent!.SceneObject);
        copy.VerticalNormalizedPosition = 0f;

        Assert.Equal(600f, copy.Content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(new UiRect(100, -500, 200, 900), copy.Content.ScreenRect);
        // VerticalList adds no RectMask itself, so the mask comes with the view and the copy must
        // have it as well.
        Assert.NotNull(copy.GetComponent<RectMask>());
    }
}
