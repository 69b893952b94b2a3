/*
 * Tests a fixed pool of pop-ups copied from a template and shown in rotation. The helper wakes a
 * system whose copies are probes, and each probe records the text and local position it had when
 * shown. Tests call the system's show methods and read those records, the copies' parents and the
 * index of the next entry. The chosen space decides whether copies sit under the holder, at the
 * scene root, or are not made at all.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class PopupPoolTests
{
    /// <summary>A pop-up that only notes how it was shown.</summary>
    public sealed class ProbePopup : DiegeticFeedbackBase
    {
        public List<(string Text, Vector3 Position)> shows = [];

        /// <summary>
        /// Reading both values at the moment of the call proves that the system sets text and place
        /// before it shows the entry.
        /// </summary>
        public override void Show() => shows.Add((optionalText, Transform.LocalPosition));
    }

    /// <summary>
    /// Away from the origin, so a copy that lost the template's place would be noticed.
    /// </summary>
    private static readonly Vector3 TemplatePlace = new(4f, 5f, 6f);

    private static DiegeticFeedbackSystem Pool(World world, DiegeticFeedbackSystem.FeedbackSpace space, int count = 3)
    {
        var template = world.CreateTemplate("probe");
        template.Transform.LocalPosition = TemplatePlace;
        var probe = template.AddComponent<ProbePopup>();
        var holder = world.CreateObject("holder");
        // The offset of 100 makes local and world positions differ, so tests can tell which of
        // them was set.
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        // The pool is filled on waking, so template, count and space must be assigned while the
        // holder is inactive.
        holder.SetActive(false);
        var system = holder.AddComponent<DiegeticFeedbackSystem>();
        system.feedbackTemplate = probe;
        system.poolCount = count;
        system.space = space;
        system.feedbacksHolder = holder.Transform;
        holder.SetActive(true);
        return system;
    }

    private static ProbePopup Entry(DiegeticFeedbackSystem system, int i) => (ProbePopup)system.feedbacks[i]!;

    [Fact]
    public void DefaultsAreAPoolOfThreeInTheWorld()
    {
        var system = new DiegeticFeedbackSystem();
        Assert.Equal((3, DiegeticFeedbackSystem.FeedbackSpace.World, 0), (system.poolCount, system.space, system.currentID));
    }

    [Theory]
    [InlineData(DiegeticFeedbackSystem.FeedbackSpace.World)]
    [InlineData(DiegeticFeedbackSystem.FeedbackSpace.Local)]
    public void CopiesLiveUnderTheHolderInLocalSpaceAndAtTheTemplatesPlaceInTheWorld(DiegeticFeedbackSystem.FeedbackSpace space)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var system = Pool(world, space);

        Assert.Equal(3, system.feedbacks.Length);
        Assert.Equal(3, system.feedbacks.Distinct().Count());
        foreach (var entry in system.feedbacks)
        {
            var local = space == DiegeticFeedbackSystem.FeedbackSpace.Local;
            // Local copies are children of the holder and world copies have no parent; in both
            // cases the local position equals the template's.
            Assert.Same(local ? system.Transform : null, entry!.Transform.Parent);
            Assert.Equal(TemplatePlace, entry.Transform.LocalPosition);
            Assert.False(entry.SceneObject.IsTemplate);
        }
    }

    [Fact]
    public void ShowsTakeThePoolInTurnSoTheFourthReusesTheFirst()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var system = Pool(world, DiegeticFeedbackSystem.FeedbackSpace.Local);

        for (var i = 0; i < 4; i++)
            system.ShowFeedback(new Vector3(i, 2f * i, 0f), "show " + i);

        // With three entries, show i goes to entry i % 3, so show 3 lands on entry 0 again and the
        // next index becomes 1.
        Assert.Equal([("show 0", Vector3.Zero), ("show 3", new Vector3(3f, 6f, 0f))], Entry(system, 0).shows);
        Assert.Equal([("show 1", new Vector3(1f, 2f, 0f))], Entry(system, 1).shows);
        Assert.Equal([("show 2", new Vector3(2f, 4f, 0f))], Entry(system, 2).shows);
        Assert.Equal(1, system.currentID);
        // Local to the holder: the world position follows the holder's.
        Assert.Equal(new Vector3(103f, 6f, 0f), Entry(system, 0).Transform.Position);
    }

    [Fact]
    public void ShowingWithoutArgumentsShowsAnEmptyTextAtTheOrigin()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var system = Pool(world, DiegeticFeedbackSystem.FeedbackSpace.World);
        // Three shows use up the pool, so the call without arguments returns to entry 0 and must
        // replace its old text and position.
        system.ShowFeedback(new Vector3(9f), "earlier");
        system.ShowFeedback(new Vector3(9f), "earlier");
        system.ShowFeedback(new Vector3(9f), "earlier");

        system.ShowFeedback();

        Assert.Equal(("", Vector3.Zero), Entry(system, 0).shows[^1]);
        Assert.Equal(Vector3.Zero, Entry(system, 0).Transform.Position);
    }

    [Fact]
    public void AUiPopUpIsPlacedByItsAnchoredPosition()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var system = Pool(world, DiegeticFeedbackSystem.FeedbackSpace.Local, count: 1);
        // Added after the pool was built, so the system has to notice the rect when it shows the
        // entry, not when it copies it.
        var rect = Entry(system, 0).SceneObject.AddComponent<RectTransform>();

        system.ShowFeedback(new Vector3(30f, -40f, 0f), "");

        // Only x and y reach the anchored position.
        Assert.Equal(new Vector2(30f, -40f), rect.AnchoredPosition);
    }

    [Fact]
    public void AnUnknownSpaceBuildsNoCopiesAndShowsNothing()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // The value 5 is neither World nor Local, so no copy is made, yet the array is still
        // created with empty slots.
        var system = Pool(world, (DiegeticFeedbackSystem.FeedbackSpace)5);

        Assert.All(system.feedbacks, Assert.Null);
        system.ShowFeedback(Vector3.One, "x");
        // The index advances past an empty slot too, so a show without a copy does nothing but
        // take its turn.
        Assert.Equal(1, system.currentID);
        var found = new List<ProbePopup>();
        // Neither a copy nor the template itself may turn up among the active objects.
        world.FindAllActive(found);
        Assert.Empty(found);
    }
}
