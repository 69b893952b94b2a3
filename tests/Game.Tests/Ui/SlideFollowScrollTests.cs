/*
 * Tests three pointer and motion components in a quiet world: a rect that slides between two
 * offsets, a marker that follows the pointer, and an object that passes its drags on to a scroll
 * view. The canvas, buttons, scripted pointer and frame counts come from UiFixture. Each test
 * wires a component, steps simulated frames and compares the resulting rect positions, so the
 * results depend on simulated time only.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.Tests.Ui.UiFixture;

namespace SnipRun.Game.Tests.Ui;

/// <summary>The sliding rect, the pointer marker and the scroll forwarding.</summary>
public sealed class SlideFollowScrollTests
{
    /// <summary>
    /// Runs setup while activation is held, so the delay, duration and speed mode are in place
    /// before the slide wakes. The target is not set here; the component has it by the time the
    /// hold is released and the method returns.
    /// </summary>
    private static UI_MoveTween Slider(World world, Action<UI_MoveTween> setup)
    {
        using var hold = world.HoldActivation();
        var obj = new SceneObject("slider", Canvas(world).SceneObject);
        obj.AddComponent<RectTransform>();
        var slide = obj.AddComponent<UI_MoveTween>();
        slide.pointA_offset = new Vector2(0f, 0f);
        slide.pointB_offset = new Vector2(200f, 0f);
        setup(slide);
        return slide;
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)] // half a second after the delay, half way
    [InlineData(true, 100f, 0.125f)] // 100 units a second over 200 units: 2 s, an eighth of the way
    public void TheRectWaitsThenSlidesFromAToBAndStartsOverWhenLooped(bool speedBased, float duration, float expectedShare)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var slide = Slider(world, s =>
        {
            s.speedBased = speedBased;
            s.duration = duration;
            s.delay = 0.5f;
        });
        var rect = slide.target!;

        Step(world, Frames(0.5f));
        // The delay has just run out, so the rect must still be at A.
        var afterDelay = rect.AnchoredPosition.X;
        Step(world, Frames(0.25f));
        var share = rect.AnchoredPosition.X / 200f;

        Assert.Equal(0f, afterDelay, 3);
        Assert.Equal(expectedShare, share, 3);
        // To the end, then back to the start for the next delay.
        Step(world, Frames(speedBased ? 1.75f : 0.25f));
        // The slide has now run its full length, 0.25 + 0.25 = 0.5 s or 0.25 + 1.75 = 2 s. The
        // position reads 0 and not 200 because the loop has already put the rect back.
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        // Two frames beyond the delay, so that the second slide has visibly begun.
        Step(world, Frames(0.5f) + 2);
        Assert.True(rect.AnchoredPosition.X > 0f);
    }

    [Fact]
    public void DisablingStopsTheSlideAndANonPositiveSpeedStaysAtTheStart()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var slide = Slider(world, s => s.delay = 0f);
        Step(world, Frames(0.25f));
        // Disabled in the middle of the slide; the position taken next must still hold after all
        // the later steps.
        slide.Enabled = false;
        var stopped = slide.target!.AnchoredPosition;
        Step(world, Frames(0.5f));
        // With speedBased set, duration is a speed, and 200 units at speed 0 would never arrive.
        // No tween is created and the rect stays at A.
        var still = Slider(world, s =>
        {
            s.speedBased = true;
            s.duration = 0f;
            s.delay = 0f;
        });
        Step(world, Frames(0.5f));

        Assert.Equal(stopped, slide.target.AnchoredPosition);
        Assert.Equal(Vector2.Zero, still.target!.AnchoredPosition);
        Assert.Null(still.currentTween);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void TheMarkerSitsUnderThePointerWhateverItsAnchorsAndTheCanvasScale(float anchorX, float anchorY)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        // A reference resolution of its own makes canvas units differ from screen pixels, so a
        // marker that copied the pointer position without converting it would miss.
        canvas.ReferenceResolution = new Vector2(2000f, 2000f);
        var marker = new SceneObject("marker", canvas.SceneObject).AddComponent<RectTransform>();
        // Both anchors are the same point, so the rect keeps its 40 by 40 size and only its origin
        // moves between the cases.
        marker.AnchorMin = marker.AnchorMax = new Vector2(anchorX, anchorY);
        marker.SizeDelta = new Vector2(40f, 40f);
        marker.SceneObject.AddComponent<CursorFollow>().rt = marker;
        Script(world).MoveTo(new Vector2(700f, 300f));

        Step(world, 1);

        Assert.Equal(new Vector2(700f, 300f), marker.ScreenPivot);
    }

    [Fact]
    public void DragsOnTheForwardingObjectScrollItsScrollView()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        var view = Button(canvas.SceneObject, 100, 100, 200, 300, data: null).SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("content", view.SceneObject).AddComponent<RectTransform>();
        // Anchored and pivoted at the top edge, so scrolling down the list shows as a positive Y
        // offset. At a height of 900 the content is much longer than the drag, which therefore
        // never reaches the end.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 900f);
        view.Content = content;
        view.Horizontal = false;
        // Without inertia the list stops where the release leaves it, so the offset can be
        // compared with the drag distance.
        view.Inertia = false;
        // A handle outside the view's hierarchy: only the forwarding can move the list.
        var handle = Button(canvas.SceneObject, 500, 100, 200, 300, data: null).SceneObject.AddComponent<FixScrollRect>();
        handle.MainScroll = view;
        Script(world).Press(new Vector2(600f, 350f)).Drag(new Vector2(600f, 150f), frames: 4).Release();

        // Enough frames for the press, the four frames of dragging and the release.
        world.Run(6, Frame);

        // The pointer went from 350 to 150, and the content moved by the same 200.
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
    }
}
