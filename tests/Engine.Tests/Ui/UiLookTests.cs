/*
 * Builds a draw list from a small canvas and inspects the resulting items instead of rendered
 * pixels. Each test sets look properties in canvas units, calls Build, and compares the items with
 * values scaled to pixels. The scale is the screen size divided by the canvas's reference
 * resolution, so tests that need a scale other than 1 override the reference that the Canvas
 * helper sets.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

/// <summary>Rounded corners, drop shadows and text outlines reach the renderer in pixels, under the groups' alpha.</summary>
public sealed class UiLookTests
{
    private static UiDrawItem[] Build(World world, int size = 1000)
    {
        var list = new UiDrawList();
        UiDrawList.Build(world, size, size, list);
        return list.Items.ToArray();
    }

    [Fact]
    public void ARoundedImageWithAShadowDrawsTheSoftShapeBelowIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        // A 2000-unit reference on a 1000-pixel screen: half a pixel per unit.
        var canvas = Canvas(world, screen: 1000);
        canvas.ReferenceResolution = new Vector2(2000f, 2000f);
        var panel = ImageBox(canvas.Obj(), "panel", 200, 200, 400, 100);
        panel.CornerRadius = 40f;
        panel.Shadow = new UiShadow(new Color(0f, 0f, 0f, 0.5f), new Vector2(6f, -10f), 20f);
        panel.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f;

        var items = Build(world);

        // Order matters here: the shadow comes before the quad so that the panel is painted over
        // it.
        Assert.Equal([UiDrawKind.Shadow, UiDrawKind.Quad], items.Select(i => i.Kind).ToArray());
        var shadow = items[0];
        var quad = items[1];
        // At half a pixel per unit, 200 becomes 100 and 400 × 100 becomes 200 × 50. The radius of
        // 40 becomes 20 in the same way.
        Assert.Equal(new UiRect(100f, 100f, 200f, 50f), quad.Rect);
        Assert.Equal(20f, quad.CornerRadius);
        // Y up in canvas units: -10 drops it 5 pixels down the screen.
        Assert.Equal(new UiRect(103f, 105f, 200f, 50f), shadow.Rect);
        Assert.Equal(10f, shadow.Softness);
        Assert.Equal(20f, shadow.CornerRadius);
        // The shadow colour's own alpha of 0.5 is multiplied by the group's 0.5.
        Assert.Equal(0.25f, shadow.Color.A, 5);
    }

    /// <summary>
    /// The shape is 200 × 50, so its largest radius is 50 / 2 = 25. Negative and NaN radii both
    /// come out as 0, meaning square corners.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(500f, 25f)] // never more than half the shorter side
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void CornersAreClampedToTheShape(float radius, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var image = ImageBox(Canvas(world).Obj(), "pill", 0, 0, 200, 50);
        image.CornerRadius = radius;

        var quad = Assert.Single(Build(world));

        Assert.Equal(expected, quad.CornerRadius);
    }

    [Fact]
    public void WithoutAShadowOrRadiusAnImageStaysOnePlainQuad()
    {
        using var world = new World();
        using var scope = world.Enter();
        ImageBox(Canvas(world).Obj(), "plain", 0, 0, 100, 100);

        var quad = Assert.Single(Build(world));

        Assert.Equal(UiDrawKind.Quad, quad.Kind);
        Assert.Equal(0f, quad.CornerRadius);
    }

    [Fact]
    public void AnOutlinedTextCarriesItsOutlineInPixelsOnEveryLine()
    {
        using var world = new World();
        using var scope = world.Enter();
        var canvas = Canvas(world, screen: 1000);
        // A 500-unit reference on a 1000-pixel screen makes two pixels per unit, so the outline of
        // 3 becomes 6.
        canvas.ReferenceResolution = new Vector2(500f, 500f);
        var text = Box(canvas.Obj(), "label", 0, 0, 400, 400).AddComponent<Text>();
        text.Value = "one\ntwo";
        text.Outline = new TextOutline(new Color(0.2f, 0.1f, 0f, 0.8f), 3f);
        text.Color = new Color(1f, 1f, 1f, 0.5f);

        var lines = Build(world);

        // The line break splits the text into two draw items, and each has to carry the outline
        // itself.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line =>
        {
            Assert.Equal(6f, line.OutlineWidth);
            // The text's alpha fades its outline too: 0.8 × 0.5 = 0.4.
            Assert.Equal(0.4f, line.OutlineColor.A, 5);
        });
    }
}
