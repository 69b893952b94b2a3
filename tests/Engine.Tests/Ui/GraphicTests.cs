/*
 * Checks how UI graphics, group alpha and text behave when their properties are set to edge values
 * or set again. GraphicTests writes a value and reads it back, or builds a UiDrawList and inspects
 * the colour that reaches it. TextTests watches the cached string and the Version counter of a
 * Text, then the line ranges its Layout returns. A test creates its own World and enters it before
 * making scene objects, because the SceneObject constructor is given no world.
 */
using System.Text;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Engine.Tests.Ui.UiTestKit;

namespace SnipRun.Engine.Tests.Ui;

public sealed class GraphicTests
{
    /// <summary>
    /// NaN must come back as 0. Math.Clamp alone would let it through, since NaN fails both range
    /// comparisons.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountIsClampedToZeroOne(float value, float expected)
    {
        using var world = new World();
        // Using declarations are disposed in reverse order, so the scope is left before the world
        // is disposed.
        using var scope = world.Enter();
        var image = new SceneObject("i").AddComponent<Image>();

        image.FillAmount = value;

        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(false, true, 0.2f)] // 0.5 x 0.5 x 0.8
    [InlineData(true, true, 0.4f)] // the inner group ignores the outer one
    [InlineData(false, false, 0.4f)] // a disabled group does not count
    public void GroupAlphaMultipliesDownTheTree(bool ignoreParents, bool innerEnabled, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = Canvas(world).Obj();
        var panel = Box(root, "panel", 0, 0, 100, 100);
        panel.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = Box(panel, "inner", 0, 0, 100, 100);
        var group = inner.AddComponent<UiGroup>();
        group.Alpha = 0.5f;
        group.IgnoreParentGroups = ignoreParents;
        group.Enabled = innerEnabled;
        var image = ImageBox(inner, "image", 0, 0, 10, 10);
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var list = new UiDrawList();

        UiDrawList.Build(world, 1000, 1000, list);

        // Only the image draws anything. The two group boxes add no items, so a second entry would
        // mean that a group was drawn.
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(expected, item.Color.A, 5);
        // Group alpha scales the alpha channel alone; the colour channels reach the list
        // unmultiplied.
        Assert.Equal((1f, 0.5f, 0.25f), (item.Color.R, item.Color.G, item.Color.B));
    }

    [Fact]
    public void GroupAlphaIsClamped()
    {
        using var world = new World();
        using var scope = world.Enter();
        var group = new SceneObject("g").AddComponent<UiGroup>();
        group.Alpha = 3f;
        Assert.Equal(1f, group.Alpha);
        group.Alpha = -1f;
        Assert.Equal(0f, group.Alpha);
    }
}

public sealed class TextTests
{
    private static Text NewText(World world) => world.CreateObject("t").AddComponent<Text>();

    [Fact]
    public void SettingTheSameCharactersKeepsTheStringAndVersion()
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = NewText(world);
        text.SetText("Score 120".AsSpan());
        var cached = text.Value;
        var version = text.Version;
        // The builder, the array and the second string are made before the measured lambda, so
        // their own allocations do not count against the zero expected below.
        var builder = new StringBuilder("Score ").Append(120);
        var chars = "Score 120".ToCharArray();
        var equal = new string(chars);

        var allocated = Allocations.Fewest(() =>
        {
            text.SetText(chars.AsSpan());
            text.SetText(builder);
            text.Value = equal; // an equal string from elsewhere: the cached instance stays
        });

        Assert.Same(cached, text.Value);
        Assert.Equal(version, text.Version);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SetNumberDoesNotAllocateWhileTheNumberHolds()
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = NewText(world);
        text.SetText(4521);
        var cached = text.Value;

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Formatting the number to a string before comparing would allocate on each pass, so
            // the integer overload has to compare its digits without building one.
            for (var i = 0; i < 100; i++)
                text.SetText(4521);
        }));
        Assert.Same(cached, text.Value);
        Assert.Equal("4521", cached);
    }

    [Fact]
    public void ChangedCharactersMakeANewStringAndBumpTheVersion()
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = NewText(world);
        // The default capacity is 16 characters, so the 100 appended below cannot fit in the first
        // chunk.
        var builder = new StringBuilder();
        // A builder made of several chunks is compared chunk by chunk.
        for (var i = 0; i < 50; i++)
            builder.Append("ab");
        text.SetText(builder);
        var version = text.Version;

        // Index 99 is the last character. The length stays 100, so neither a length check nor a
        // look at the first chunk alone would notice the change.
        builder[99] = 'X';
        text.SetText(builder);
        Assert.Equal(version + 1, text.Version);
        Assert.EndsWith("aX", text.Value);

        // Two more changes take the version from +1 to +3. An empty span gives an empty string,
        // not null.
        text.SetText("ab".AsSpan());
        text.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", text.Value);
        Assert.Equal(version + 3, text.Version);

        // Three writes but two changes: the repeated size is ignored, so size and bold take the
        // version from +3 to +5.
        text.FontSize = 12f;
        text.FontSize = 12f;
        text.Bold = true;
        Assert.Equal(version + 5, text.Version);
    }

    /// <summary>
    /// With 5 px glyphs a 60 px line holds 12 characters: "hello world" is 11, and adding " again"
    /// makes 17, so the break falls before "again". At 10 px two characters fit, so "far" splits
    /// into "fa" and "r". A "\r\n" pair counts as one break, and the "\n" after it yields an empty
    /// line. Double spaces inside a line are kept.
    /// </summary>
    [Theory]
    [InlineData("hello world again", 60f, true, new[] { "hello world", "again" })]
    [InlineData("abcdefghijklmnop", 40f, true, new[] { "abcdefgh", "ijklmnop" })] // a word too long is split
    [InlineData("one\ntwo  three", 1000f, true, new[] { "one", "two  three" })]
    [InlineData("a b\r\n\nc", 1000f, true, new[] { "a b", "", "c" })]
    [InlineData("hello world again", 60f, false, new[] { "hello world again" })]
    [InlineData("go  far", 10f, true, new[] { "go", "fa", "r" })] // runs of spaces at a break are dropped
    public void LayoutBreaksLinesToFitTheWidth(string value, float width, bool wrap, string[] expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var text = NewText(world);
        text.Value = value;
        text.AutoWrap = wrap;

        // 10 px font: every glyph is 5 px wide.
        var lines = text.Layout(width, 10f, ApproximateTextMeasurer.Instance).ToArray();

        // A line is a range into the original string, so its Start and Length must leave out break
        // characters and dropped spaces.
        Assert.Equal(expected, lines.Select(l => value.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(l.Length * 5f, l.Width));
    }
}
