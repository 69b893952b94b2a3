/*
 * Tests the two components that write a value into a label between a prefix and a suffix. One is
 * told by a data asset when its value changes; the other reads a stored preference when it is
 * enabled and, if asked to, in each frame. Each test class has a Bind helper that sets up label
 * and link while activation is held, so the link wakes fully configured. The tests then change the
 * source value and compare the label's text.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

/// <summary>
/// Covers the link that listens to data assets. It writes nothing until a value changes, so
/// changing the asset is enough and most checks need no step.
/// </summary>
public sealed class LinkTextWithDataBankTests
{
    /// <summary>
    /// The data arguments may be left null, which is how the tests cover a link with no asset for
    /// some or all types. The link's textMesh is left unset for it to find.
    /// </summary>
    private static (Text Label, LinkTextWithDataBank Link) Bind(
        World world, LinkTextWithDataBank.Type type, string before, string after,
        FloatData? f = null, IntData? i = null, StringData? s = null)
    {
        Text label;
        LinkTextWithDataBank link;
        using (world.HoldActivation())
        {
            var obj = new SceneObject("label");
            label = obj.AddComponent<Text>();
            // A marker text: a label that still shows it has not been written to by the link.
            label.Value = "authored";
            link = obj.AddComponent<LinkTextWithDataBank>();
            link.type = type;
            link.before = before;
            link.after = after;
            link.floatData = f;
            link.intData = i;
            link.stringData = s;
        }
        return (label, link);
    }

    [Fact]
    public void AnIntegerShowsBetweenPrefixAndSuffixOnceItChanges()
    {
        using var world = new World();
        using var scope = world.Enter();
        var coins = DataAsset.Create<IntData>("Coins");
        var (label, link) = Bind(world, LinkTextWithDataBank.Type.Int, "x", "", i: coins);
        // The link found the label on its own object, since Bind never assigns textMesh.
        Assert.Same(label, link.textMesh);

        coins.Value = 0; // already holds 0: no notification, the authored text stays
        Assert.Equal("authored", label.Value);

        coins.Value = 12;
        Assert.Equal("x12", label.Value);
        coins.Value = -3;
        Assert.Equal("x-3", label.Value);
    }

    [Fact]
    public void EachTypeFollowsOnlyItsOwnValue()
    {
        using var world = new World();
        using var scope = world.Enter();
        var f = DataAsset.Create<FloatData>("Speed");
        var i = DataAsset.Create<IntData>("Level");
        var s = DataAsset.Create<StringData>("Name");
        // All three links get all three assets, so the type alone decides which one a label
        // follows.
        var (floatLabel, _) = Bind(world, LinkTextWithDataBank.Type.Float, "<", ">", f, i, s);
        var (intLabel, _) = Bind(world, LinkTextWithDataBank.Type.Int, "<", ">", f, i, s);
        var (textLabel, _) = Bind(world, LinkTextWithDataBank.Type.String, "<", ">", f, i, s);

        f.Value = 1.5f;
        Assert.Equal(("<1.5>", "authored", "authored"), (floatLabel.Value, intLabel.Value, textLabel.Value));
        i.Value = 7;
        Assert.Equal(("<1.5>", "<7>", "authored"), (floatLabel.Value, intLabel.Value, textLabel.Value));
        s.Value = "go";
        Assert.Equal(("<1.5>", "<7>", "<go>"), (floatLabel.Value, intLabel.Value, textLabel.Value));
    }

    [Fact]
    public void AFloatBindingWithoutAnIntegerValueStillFollowsItsFloat()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The integer and string assets stay null here; a link that touched them regardless of its
        // type would fail.
        var f = DataAsset.Create<FloatData>("Ratio");
        var (label, _) = Bind(world, LinkTextWithDataBank.Type.Float, "", "%", f: f);

        // Floats show at most seven significant digits, so 12345678 is rounded to 1.234568E+07.
        f.Value = 12345678f;
        Assert.Equal("1.234568E+07%", label.Value);
        f.Value = 0.1f + 0.2f;
        Assert.Equal("0.3%", label.Value);
    }

    [Fact]
    public void FloatsReadTheSameUnderACommaCulture()
    {
        // Under a culture with a decimal comma, plain formatting would give 2,5. The scope is
        // opened first and therefore outlasts the world.
        using var culture = new CultureScope();
        using var world = new World();
        using var scope = world.Enter();
        var f = DataAsset.Create<FloatData>("Ratio");
        var (label, _) = Bind(world, LinkTextWithDataBank.Type.Float, "", "", f: f);
        f.Value = 2.5f;
        Assert.Equal("2.5", label.Value);
        f.Value = -12345678f;
        Assert.Equal("-1.234568E+07", label.Value);
    }

    [Fact]
    public void ADestroyedLabelIsNoLongerTold()
    {
        using var world = new World();
        using var scope = world.Enter();
        var coins = DataAsset.Create<IntData>("Coins");
        var (label, link) = Bind(world, LinkTextWithDataBank.Type.Int, "", "", i: coins);
        // Shows that the link works before it is destroyed, so the unchanged text at the end means
        // something.
        coins.Value = 1;

        SceneObject.Destroy(link.SceneObject);
        // The step lets the destruction take effect before the value changes again.
        world.Step(0.02f);
        coins.Value = 2;

        // The label object can still be read after its destruction and keeps the last text it was
        // given.
        Assert.Equal("1", label.Value);
    }

    [Fact]
    public void AMissingValueOrLabelIsSkipped()
    {
        using var world = new World();
        using var scope = world.Enter();
        // Silences the log output; the error count is still available for the check at the end.
        world.Logger.Output = null;
        var (label, _) = Bind(world, LinkTextWithDataBank.Type.String, "a", "b");
        // This object has no Text, so the link has nothing to write to, whether it is woken,
        // stepped or called directly.
        var orphan = new SceneObject("no label").AddComponent<LinkTextWithDataBank>();

        orphan.SetText(3);
        world.Step(0.02f);

        Assert.Equal("authored", label.Value);
        // Skipping has to be silent: a failure that was caught and logged would raise this count.
        Assert.Equal(0, world.Logger.ErrorCount);
    }
}

/// <summary>
/// Covers the link that reads preferences. It gets no notice of changes, so the tests turn on when
/// it reads.
/// </summary>
public sealed class LinkTextWithPlayerPrefTests
{
    /// <summary>
    /// Releasing the hold enables the link, which reads its key at once. A preference has to be set
    /// before this call to appear in the label without a refresh.
    /// </summary>
    private static (Text Label, LinkTextWithPlayerPref Link) Bind(
        World world, LinkTextWithPlayerPref.Type type, string key, bool everyFrame = false)
    {
        Text label;
        LinkTextWithPlayerPref link;
        using (world.HoldActivation())
        {
            var obj = new SceneObject("label");
            label = obj.AddComponent<Text>();
            link = obj.AddComponent<LinkTextWithPlayerPref>();
            link.type = type;
            link.before = "[";
            link.playerPrefName = key;
            link.after = "]";
            link.updateInUpdate = everyFrame;
        }
        return (label, link);
    }

    [Theory]
    [InlineData(LinkTextWithPlayerPref.Type.Int, "[0]")]
    [InlineData(LinkTextWithPlayerPref.Type.Float, "[0]")]
    [InlineData(LinkTextWithPlayerPref.Type.String, "[]")]
    public void AMissingKeyShowsTheDefault(LinkTextWithPlayerPref.Type type, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        // The numeric types fall back to 0 and the string type to an empty text, which leaves just
        // the two brackets.
        var (label, _) = Bind(world, type, "missing");
        Assert.Equal(expected, label.Value);
    }

    [Theory]
    [InlineData(LinkTextWithPlayerPref.Type.Int, "[42]")]
    [InlineData(LinkTextWithPlayerPref.Type.Float, "[2.5]")]
    [InlineData(LinkTextWithPlayerPref.Type.String, "[abc]")]
    public void EachTypeReadsItsOwnKindOfValue(LinkTextWithPlayerPref.Type type, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetInt("i", 42);
        world.Preferences.SetFloat("f", 2.5f);
        world.Preferences.SetString("s", "abc");
        // Each type gets the key that holds its own kind of value; the last arm is the string
        // case.
        var key = type switch
        {
            LinkTextWithPlayerPref.Type.Int => "i",
            LinkTextWithPlayerPref.Type.Float => "f",
            _ => "s",
        };

        var (label, _) = Bind(world, type, key);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void AKeyOfAnotherTypeReadsAsMissing()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The key exists but holds text, so the integer link shows 0, as for a missing key, and
        // does not throw.
        world.Preferences.SetString("bestscore", "lots");
        var (label, _) = Bind(world, LinkTextWithPlayerPref.Type.Int, "bestscore");
        Assert.Equal("[0]", label.Value);
    }

    [Fact]
    public void WithoutEveryFrameRefreshItWaitsForTheNextEnable()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetInt("bestscore", 5);
        var (label, link) = Bind(world, LinkTextWithPlayerPref.Type.Int, "bestscore");

        world.Preferences.SetInt("bestscore", 9);
        // Three frames pass without the new 9 showing, which proves that the link does not poll
        // when updateInUpdate is false.
        world.Run(3, 0.02f);
        Assert.Equal("[5]", label.Value);

        // Switching the object off and on enables the link again, and that makes it read the key
        // anew.
        link.SceneObject.SetActive(false);
        link.SceneObject.SetActive(true);
        Assert.Equal("[9]", label.Value);
    }

    [Fact]
    public void WithEveryFrameRefreshItFollowsTheStoreWithoutAllocating()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetInt("bestscore", 5);
        var (label, _) = Bind(world, LinkTextWithPlayerPref.Type.Int, "bestscore", everyFrame: true);
        // Lets the first frames pass before anything is measured.
        world.Run(3, 0.02f);

        world.Preferences.SetInt("bestscore", 9);
        world.Step(0.02f);
        Assert.Equal("[9]", label.Value);

        // The stored 9 does not change during these 70 frames, so a link that formatted its text
        // anew in each frame would show up here as allocations.
        Assert.Equal(0, Allocations.Fewest(() => world.Run(70, 0.02f)));
    }

    [Fact]
    public void FloatsReadTheSameUnderACommaCulture()
    {
        // In force before Bind, because the label is formatted as soon as the link is enabled.
        using var culture = new CultureScope();
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetFloat("volume", 0.75f);
        var (label, _) = Bind(world, LinkTextWithPlayerPref.Type.Float, "volume");
        Assert.Equal("[0.75]", label.Value);
    }
}
