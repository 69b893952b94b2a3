/*
 * Checks how a world's canvases are flattened into the list of items a renderer draws: their
 * order, what is left out, and the rectangle, sprite region, clip and text of each item. Tests
 * build a small hierarchy with the UiTestKit helpers, turn it into items for a 1000 by 1000 screen
 * and compare pixel rectangles. Positions are relative to the parent element and y grows downward.
 * The last test differs: it reuses one list over many frames, because it measures allocations as
 * well as content.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class DrawListTests
{
    /// <summary>
    /// Copies the items into an array, so a test can query them freely and a later build, into a
    /// list of its own, leaves them as they were.
    /// </summary>
    private static UiDrawItem[] Build(World world)
    {
        var list = new UiDrawList();
        UiDrawList.Build(world, 1000, 1000, list);
        return list.Items.ToArray();
    }

    /// <summary>
    /// The canvas with the lower sort order comes first, though it was created second. Within a
    /// canvas a parent comes before its children and siblings follow in order, so a later item is
    /// drawn over an earlier one. The label's box has no image and adds only its text line.
    /// </summary>
    [Fact]
    public void ItemsFollowCanvasSortOrderThenHierarchyOrder()
    {
        using var world = new World();
        using var scope = world.Enter();
        var overlay = Canvas(world, sortOrder: 5, name: "overlay").Obj();
        var main = Canvas(world, sortOrder: 0, name: "main").Obj();
        ImageBox(overlay, "popup", 0, 0, 10, 10);
        var panel = ImageBox(main, "panel", 0, 0, 100, 100);
        ImageBox(panel.Obj(), "first", 0, 0, 10, 10);
        var second = ImageBox(panel.Obj(), "second", 0, 0, 10, 10);
        var label = Box(panel.Obj(), "label", 0, 50, 100, 20).AddComponent<Text>();
        label.Value = "hi";
        ImageBox(main, "after", 0, 0, 10, 10);
        // Moves the element after creation, so the expected order can only come from the hierarchy
        // and not from the order of creation.
        second.Transform.SetAsFirstSibling();

        var items = Build(world);

        Assert.Equal(
            ["panel", "second", "first", "label", "after", "popup"],
            items.Select(i => i.Source.Name).ToArray());
        Assert.Equal(UiDrawKind.TextLine, items[3].Kind);
    }

    /// <summary>
    /// Each element but the last has one reason to draw nothing: a clear color, a disabled
    /// component, an inactive object, a group alpha of 0, no width, a fill of 0 or no text. The
    /// last one is the control that shows the canvas itself is drawn.
    /// </summary>
    [Fact]
    public void HiddenThingsAreLeftOut()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = Canvas(world).Obj();
        ImageBox(root, "clear", 0, 0, 10, 10).Color = Color.Clear;
        ImageBox(root, "disabled", 0, 0, 10, 10).Enabled = false;
        ImageBox(root, "inactive", 0, 0, 10, 10).SceneObject.SetActive(false);
        ImageBox(root, "faded", 0, 0, 10, 10).SceneObject.AddComponent<UiGroup>().Alpha = 0f;
        ImageBox(root, "flat", 0, 0, 0, 10);
        var empty = ImageBox(root, "empty", 0, 0, 10, 10);
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0f;
        Box(root, "blank", 0, 0, 10, 10).AddComponent<Text>();
        new SceneObject("hidden canvas").AddComponent<Canvas>().Enabled = false;
        ImageBox(root, "shown", 0, 0, 10, 10);

        Assert.Equal(["shown"], Build(world).Select(i => i.Source.Name).ToArray());
    }

    /// <summary>
    /// The sprite is a bare object, so the list has to pass the handle on untouched without knowing
    /// its type. A simple image covers the whole sprite, which is a Uv from (0, 0) to (1, 1).
    /// </summary>
    [Fact]
    public void QuadsCarryTheSpriteHandleAndNameAndColor()
    {
        using var world = new World();
        using var scope = world.Enter();
        var sprite = new object();
        var image = ImageBox(Canvas(world).Obj(), "i", 10, 20, 30, 40);
        image.Sprite = sprite;
        image.SpriteName = "coin";
        image.Color = new Color(0.1f, 0.2f, 0.3f);

        var item = Assert.Single(Build(world));

        Assert.Equal(UiDrawKind.Quad, item.Kind);
        Assert.Equal(new UiRect(10, 20, 30, 40), item.Rect);
        Assert.Same(sprite, item.Sprite);
        Assert.Equal("coin", item.SpriteName);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), item.Color);
        Assert.Equal(new Vector4(0, 0, 1, 1), item.Uv);
        Assert.False(item.Clipped);
    }

    /// <summary>
    /// Rect holds position and size, but Uv holds two corners, so the numbers differ in kind. A
    /// quarter of a 100 by 200 bar filled from the right keeps x 75 to 100: Rect is (75, 0, 25,
    /// 200) and Uv runs from 0.75 to 1. Filled from the bottom it keeps y 150 to 200.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, UiRect, Vector4> LinearFills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, new(0, 0, 25, 200), new(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new(75, 0, 25, 200), new(0.75f, 0, 1, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, new(0, 150, 100, 50), new(0, 0.75f, 1, 1) },
        { FillMethod.Vertical, FillOrigin.Top, new(0, 0, 100, 50), new(0, 0, 1, 0.25f) },
    };

    /// <summary>
    /// Cropping both by the same share keeps the sprite unstretched while the bar shrinks. The
    /// comparisons can be exact because 0.25 and 0.75 have exact float values.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinearFills))]
    public void LinearFillsCropTheRectAndTheSpriteRegion(FillMethod method, FillOrigin origin, UiRect rect, Vector4 uv)
    {
        using var world = new World();
        using var scope = world.Enter();
        var image = ImageBox(Canvas(world).Obj(), "bar", 0, 0, 100, 200);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        var item = Assert.Single(Build(world));

        Assert.Equal(UiDrawKind.Quad, item.Kind);
        Assert.Equal(rect, item.Rect);
        Assert.Equal(uv, item.Uv);
    }

    /// <summary>
    /// A wedge cannot be expressed by cropping a rectangle, so the item keeps the full rect and
    /// carries amount, origin and direction for the renderer to cut with.
    /// </summary>
    [Fact]
    public void RadialFillsAreLeftToTheRendererWithTheirParameters()
    {
        using var world = new World();
        using var scope = world.Enter();
        var image = ImageBox(Canvas(world).Obj(), "timer", 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = false;
        image.FillAmount = 0.3f;

        var item = Assert.Single(Build(world));

        Assert.Equal(UiDrawKind.RadialQuad, item.Kind);
        Assert.Equal(new UiRect(0, 0, 100, 100), item.Rect);
        Assert.Equal((0.3f, FillOrigin.Top, false), (item.FillAmount, item.FillOrigin, item.FillClockwise));

        // A full radial fill is a plain quad.
        image.FillAmount = 1f;
        Assert.Equal(UiDrawKind.Quad, Assert.Single(Build(world)).Kind);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios and the result is centered. For 200 by 100 in a
    /// 100 square that is min(0.5, 1) = 0.5, so 100 by 50 at y = (100 - 50) / 2 = 25. A size of
    /// zero has no ratio, so the rect is kept whole.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 0f, 25f, 100f, 50f)] // wide sprite in a square: bars above and below
    [InlineData(50f, 100f, 25f, 0f, 50f, 100f)] // tall sprite: bars left and right
    [InlineData(0f, 0f, 0f, 0f, 100f, 100f)] // size unknown: stretched
    public void PreserveAspectFitsTheSpriteInsideTheRect(float spriteW, float spriteH, float x, float y, float w, float h)
    {
        using var world = new World();
        using var scope = world.Enter();
        var image = ImageBox(Canvas(world).Obj(), "icon", 0, 0, 100, 100);
        image.PreserveAspect = true;
        image.SpriteSize = new Vector2(spriteW, spriteH);

        Assert.Equal(new UiRect(x, y, w, h), Assert.Single(Build(world)).Rect);
    }

    /// <summary>
    /// On screen the outer mask spans x 100 to 300 and the inner one x 250 to 450. The inner image
    /// is clipped by the outer mask only, while its child gets the overlap of both, x 250 to 300,
    /// which is 50 wide. The far image lands at 600, outside the 10 pixel clip of its parent, and
    /// is dropped.
    /// </summary>
    [Fact]
    public void MasksClipTheirDescendantsNotThemselves()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = Canvas(world).Obj();
        var outer = ImageBox(root, "outer", 100, 100, 200, 200);
        outer.SceneObject.AddComponent<RectMask>();
        var inner = ImageBox(outer.Obj(), "inner", 150, 0, 200, 200);
        inner.SceneObject.AddComponent<RectMask>();
        ImageBox(inner.Obj(), "deep", 0, 0, 500, 500);
        var gone = ImageBox(outer.Obj(), "gone", 0, 0, 10, 10);
        gone.SceneObject.AddComponent<RectMask>();
        ImageBox(gone.Obj(), "far", 500, 500, 10, 10);

        // Keying by name needs unique names, since ToDictionary throws on a duplicate.
        var items = Build(world).ToDictionary(i => i.Source.Name);

        Assert.False(items["outer"].Clipped);
        Assert.Equal(new UiRect(100, 100, 200, 200), items["inner"].Clip);
        Assert.True(items["deep"].Clipped);
        Assert.Equal(new UiRect(250, 100, 50, 200), items["deep"].Clip);
        Assert.False(items.ContainsKey("far")); // wholly outside its clip
    }

    /// <summary>
    /// The lines are 10 and 20 wide and together 24 high in a 100 pixel box. Centered, they start
    /// at x 45 and 40 and at y (100 - 24) / 2 = 38; at the lower right they start at x 90 and 80
    /// and at y 76. Each line becomes an item of its own, placed by its own width.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 40f, 38f)]
    [InlineData(TextAlignment.LowerRight, 90f, 80f, 76f)]
    public void TextLinesArePlacedByAlignment(TextAlignment alignment, float firstX, float secondX, float firstY)
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = Box(Canvas(world).Obj(), "t", 0, 0, 100, 100).AddComponent<Text>();
        text.FontSize = 10f; // 5 px glyphs, 12 px lines
        text.Alignment = alignment;
        text.Value = "ab\nabcd";
        text.Color = new Color(1f, 0f, 0f);

        var items = Build(world);

        Assert.Equal(2, items.Length);
        Assert.Equal(new UiRect(firstX, firstY, 10, 12), items[0].Rect);
        Assert.Equal(new UiRect(secondX, firstY + 12f, 20, 12), items[1].Rect);
        Assert.Equal("ab", items[0].TextSpan.ToString());
        Assert.Equal("abcd", items[1].TextSpan.ToString());
        Assert.All(items, i => Assert.Equal((10f, alignment, new Color(1f, 0f, 0f)), (i.FontSize, i.Alignment, i.Color)));
    }

    [Fact]
    public void TextSizeFollowsTheCanvasScaleAndTheRenderersMetrics()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        canvas.ReferenceResolution = new Vector2(500, 500); // two pixels a unit on the 1000 px screen
        var text = Box(canvas.Obj(), "t", 0, 0, 100, 100).AddComponent<Text>();
        text.FontSize = 10f;
        text.Value = "abc";
        world.Ui.TextMeasurer = new WideMeasurer();

        var item = Assert.Single(Build(world));

        Assert.Equal(20f, item.FontSize);
        Assert.Equal(new UiRect(0, 0, 60, 20), item.Rect);
    }

    /// <summary>
    /// Makes a character as wide and a line as high as the font size, so the expected sizes can be
    /// read off directly and differ from the default metrics.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// The scene mixes what changes from frame to frame in a real interface: a dragged scroll view
    /// with text rows, a faded overlay, a number and a fill bar.
    /// </summary>
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = Canvas(world).Obj();
        var overlay = Canvas(world, sortOrder: 2).Obj();
        var view = ImageBox(root, "view", 0, 0, 300, 300).SceneObject.AddComponent<ScrollView>();
        var content = Box(view.SceneObject, "content", 0, 0, 300, 2000).GetComponent<RectTransform>()!;
        view.Content = content;
        view.Horizontal = false;
        for (var i = 0; i < 40; i++)
        {
            var row = ImageBox(content.SceneObject, "row" + i, 0, i * 50, 300, 50);
            var label = Box(row.Obj(), "label", 0, 0, 300, 50).AddComponent<Text>();
            label.Value = "Row number " + i + " with enough words to wrap";
        }
        overlay.AddComponent<UiGroup>().Alpha = 0.5f;
        var score = Box(overlay, "score", 0, 0, 400, 100).AddComponent<Text>();
        var bar = ImageBox(overlay, "bar", 0, 100, 400, 20);
        bar.Type = ImageType.Filled;
        var list = new UiDrawList();

        // One frame in working order: pointer input, world step, content changes, then the build
        // into the shared list. The pointer moves between y 250 and 221 and so keeps the drag
        // going; the bar's fill runs from 0 to 0.9, so its item comes and goes.
        void Frame(int i)
        {
            world.Ui.Process(PointerSample.Move(new Vector2(100, 250 - (i % 30))));
            world.Step(1f / 60f);
            score.SetText(1234);
            bar.FillAmount = (i % 10) / 10f;
            UiDrawList.Build(world, 1000, 1000, list);
        }

        // Starts the drag inside the view and below the overlay's score and bar, which end at y
        // 120. The pointer is not released, so the drag lasts through the measured frames.
        world.Ui.Process(PointerSample.Down(new Vector2(100, 250)));
        // Warm-up frames, so that one-time costs such as growing the empty list fall outside the
        // measurement.
        for (var i = 0; i < 60; i++)
            Frame(i);
        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 300; i++)
                Frame(i);
        });

        Assert.Equal(0, allocated);
        Assert.True(view.IsDragging);
        // Without culling, the 40 rows and their labels alone would make at least 80 items.
        Assert.InRange(list.Count, 8, 40); // the rows scrolled out of the view are culled
    }
}
