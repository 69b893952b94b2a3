/*
 * Checks how a RectTransform becomes a pixel rectangle from its anchors, pivot, offsets, parents
 * and canvas scale. Tests set the properties, then read ScreenRect and compare it through
 * AssertRect, mostly on the half-scale canvas from HalfScaleCanvas. Layout input is in canvas
 * units with Y up from the bottom, whereas ScreenRect is in pixels with Y down from the top, so
 * expected values are both scaled and flipped. The last tests change the layout after reading it
 * and compare the lazily read rectangle with the one in a draw list.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares the four components with a small tolerance, since scaling and flipping can leave
    /// rounding errors, and prints both rectangles on failure.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        const float tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>A half-size screen (540x960 for a 1080x1920 reference): every canvas unit is half a pixel.</summary>
    private static Canvas HalfScaleCanvas(World world)
    {
        world.Ui.SetScreenSize(540, 960);
        return new SceneObject("canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// The canvas is 1080 x 1920 units. Case "centre": (540, 960) plus (100, 200) is (640, 1160)
    /// units, which is pixel x 320 and y (1920 - 1160) / 2 = 380; less half of 100 x 50 px, that
    /// gives (270, 355). In "top bar" the anchors span the width, so a size delta of 0 means the
    /// full 540 px. In "off-centre pivot" a pivot Y of 0.75 from the bottom is 0.25 from the top:
    /// 480 - 25 = 455.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, screen rect
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 200), new(200, 100), new(270, 355, 100, 50) },
        { "bottom-left", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(5, 925, 50, 25) },
        { "top-right", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(485, 10, 50, 25) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(0, 200), new(0, 0, 540, 100) },
        { "off-centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.25f, 0.75f), new(0, 0), new(200, 200), new(245, 455, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotAndOffsetsPlaceTheRectUnderAScaledCanvas(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        // Only labels the case in the test results; the discard marks the parameter as used.
        _ = name;
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        var rt = new SceneObject("r", canvas.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;

        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void StretchInsetsFromEachEdgeAndReportsItsOffsets()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        var rt = new SceneObject("r", canvas.SceneObject).AddComponent<RectTransform>();
        rt.Stretch(left: 20, bottom: 40, right: 60, top: 80);

        // Insets are halved to pixels: left 20 gives x 10, and top 80 gives y 40. The width is 540
        // - 10 - 30 = 500 and the height 960 - 20 - 40 = 900.
        AssertRect(new UiRect(10, 40, 500, 900), rt.ScreenRect);
        Assert.Equal(new Vector2(20, 40), rt.OffsetMin);
        // Offsets from the upper-right anchor point inwards, so positive right and top insets read
        // back as negative values.
        Assert.Equal(new Vector2(-60, -80), rt.OffsetMax);
        // Size is in canvas units, not pixels: 1080 - 80 by 1920 - 120.
        Assert.Equal(new Vector2(1000, 1800), rt.Size);
    }

    /// <summary>
    /// A match of 0 uses the width scale, 1080 / 1080 = 1, and a match of 1 the height scale, 1080
    /// / 1920 = 0.5625. Halfway is the square root of 1 x 0.5625, which is 0.75. When both scales
    /// are 2, the match has no effect. A zero-sized screen falls back to 1 instead of giving a zero
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)] // geometric mean of the width and height scales
    [InlineData(2160, 3840, 0.3f, 2f)]
    [InlineData(0, 0, 0.5f, 1f)] // a minimised window
    public void ScaleFactorBlendsWidthAndHeightMatch(int width, int height, float match, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Ui.SetScreenSize(width, height);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheScreen()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Ui.SetScreenSize(333, 777);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 1.5f;
        var rt = new SceneObject("r", canvas.SceneObject).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);

        Assert.Equal(1.5f, canvas.ScaleFactor);
        // 100 units become 150 px around the screen centre: 333 / 2 - 75 = 91.5 and 777 / 2 - 75 =
        // 313.5.
        AssertRect(new UiRect(91.5f, 313.5f, 150, 150), rt.ScreenRect);
    }

    [Fact]
    public void ChildrenLayOutInsideTheParentRectWithTheParentsScale()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        var panel = new SceneObject("panel", canvas.SceneObject);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.SizeDelta = new Vector2(400, 400); // 200 px, centred at (270, 480)

        var inner = new SceneObject("inner", panel).AddComponent<RectTransform>();
        inner.Stretch(10, 10, 10, 10);
        var corner = new SceneObject("corner", inner.SceneObject).AddComponent<RectTransform>();
        // Anchor and pivot are both the top-left corner, so this rectangle shares its origin with
        // the inner one in the checks below.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0, 1);
        corner.SizeDelta = new Vector2(20, 20);

        AssertRect(new UiRect(170, 380, 200, 200), panelRect.ScreenRect);
        // The 10 unit inset is 5 px on each side of the panel's 200 px, which leaves 190.
        AssertRect(new UiRect(175, 385, 190, 190), inner.ScreenRect);
        AssertRect(new UiRect(175, 385, 10, 10), corner.ScreenRect);

        // Scaling the panel scales it about its pivot, and everything inside along with it.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The centre stays at (270, 480) while the size doubles to 400, so the left edge moves to
        // 270 - 200 = 70 and the top to 480 - 200 = 280.
        AssertRect(new UiRect(70, 280, 400, 400), panelRect.ScreenRect);
        AssertRect(new UiRect(80, 290, 380, 380), inner.ScreenRect);
        AssertRect(new UiRect(80, 290, 20, 20), corner.ScreenRect);
        // The canvas scale of 0.5 times the panel's scale of 2.
        Assert.Equal(new Vector2(1f), corner.PixelsPerUnit);
    }

    [Fact]
    public void AnObjectWithoutARectPassesItsParentsRectThrough()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        // Has no RectTransform, so the child's parent rectangle has to be found further up, at the
        // canvas.
        var group = new SceneObject("plain", canvas.SceneObject);
        var rt = new SceneObject("r", group).AddComponent<RectTransform>();
        // Without arguments the insets are zero, so the child fills whatever rectangle it is
        // given.
        rt.Stretch();

        AssertRect(new UiRect(0, 0, 540, 960), rt.ScreenRect);
    }

    [Fact]
    public void LayoutFollowsScreenResizesEditsAndReparenting()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        var rt = new SceneObject("r", canvas.SceneObject).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        AssertRect(new UiRect(220, 455, 100, 50), rt.ScreenRect);

        // From here the scale is 1, so units equal pixels. The reads after this line must reflect
        // each change with no explicit layout call.
        world.Ui.SetScreenSize(1080, 1920);
        AssertRect(new UiRect(440, 910, 200, 100), rt.ScreenRect);

        rt.AnchoredPosition = new Vector2(0, 100);
        // 100 units up moves the rectangle from y 910 to 810.
        AssertRect(new UiRect(440, 810, 200, 100), rt.ScreenRect);

        var side = new SceneObject("side", canvas.SceneObject).AddComponent<RectTransform>();
        side.AnchorMin = side.AnchorMax = side.Pivot = Vector2.Zero;
        side.SizeDelta = new Vector2(400, 400);
        // The anchored offset of (0, 100) is kept and now counts from the new parent. Its 400 px
        // square has its centre at (200, 1720), so the child's centre goes to (200, 1620) and its
        // corner to (100, 1570).
        rt.Transform.SetParent(side.Transform, keepWorldPose: false);
        AssertRect(new UiRect(100, 1570, 200, 100), rt.ScreenRect);
    }

    [Fact]
    public void DrawListLayoutMatchesTheLazyRect()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = HalfScaleCanvas(world);
        var image = new SceneObject("i", canvas.SceneObject).AddComponent<Image>();
        image.RectTransform.AnchoredPosition = new Vector2(50, 50);
        var list = new UiDrawList();

        // The size passed here replaces the 540 x 960 set by the helper, so the scale becomes 1.
        UiDrawList.Build(world, 1080, 1920, list);

        // Compared exactly: the rectangle read after the build has to use the same screen size and
        // the same arithmetic as the list.
        Assert.Equal(image.RectTransform.ScreenRect, list[0].Rect);
        AssertRect(new UiRect(540, 860, 100, 100), list[0].Rect);
    }
}
