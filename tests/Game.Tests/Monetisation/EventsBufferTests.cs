/*
 * Checks which analytics events the buffer sends, with what names and values, and how its counters
 * and timers start over. Tests call the buffer's tracking methods, or let it run on scripted
 * input, and then compare the strings from AnalyticsRig.Events. A rig on fresh preferences has
 * already recorded the first-launch event before a test acts, so many tests skip one entry or look
 * at the last. Frames last a quarter of a second, which keeps the expected durations exact.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Storage;
using SnipRun.Game.Levels;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Tests.Content;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Monetisation;

public sealed class EventsBufferTests
{
    /// <summary>
    /// Level events use the rig's "kind|name|value" form too, so this constant can be compared with
    /// its output directly.
    /// </summary>
    private const string FirstLaunch = "design|Level_Progression:First_App_Launch|0";

    [Fact]
    public void TheFirstLaunchIsReportedOncePerInstallation()
    {
        using var folder = new TempFolder();
        var file = folder.File(FilePreferencesStore.DefaultFileName);

        using var first = new AnalyticsRig(new Preferences(new FilePreferencesStore(file)));
        Assert.Equal([FirstLaunch], first.Events());
        Assert.Equal(1, first.World.Preferences.GetInt(EventsBuffer.FirstLaunchKey));
        // The first rig is disposed only when the method ends, so its world is shut down by hand
        // before a second one reads the same preferences file.
        first.World.Shutdown();

        using var later = new AnalyticsRig(new Preferences(new FilePreferencesStore(file)));
        Assert.Empty(later.Events());
    }

    [Fact]
    public void TheBufferSurvivesSceneLoadsAndASecondOneRemovesItself()
    {
        using var rig = new AnalyticsRig();
        // Each load of this scene creates a rival buffer, so two loads test the rule twice. The
        // first buffer must stay the instance, and the newcomers must leave no event behind.
        rig.World.Scenes.Register("game", _ => new SceneObject("Scene Buffer").AddComponent<EventsBuffer>());
        Assert.Null(rig.Buffer.Transform.Parent);

        rig.World.Scenes.Load("game");
        rig.World.Scenes.Load("game");
        rig.World.Step(AnalyticsRig.Frame);

        Assert.True(rig.Buffer.IsAlive);
        Assert.Same(rig.Buffer, EventsBuffer.Instance);
        var buffers = new List<EventsBuffer>();
        rig.World.FindAllActive(buffers);
        Assert.Single(buffers);
        Assert.Equal([FirstLaunch], rig.Events());
    }

    [Fact]
    public void ABufferCreatedUnderAParentMovesToTheSceneRoot()
    {
        // AnalyticsRig would bring its own buffer on a root object, so this test builds a bare
        // world where the child's buffer is the first. Moving to the root goes together with
        // surviving scene loads.
        using var world = new World();
        using var scope = world.Enter();
        var parent = new SceneObject("Monetisation");
        var child = new SceneObject("Analytics", parent);

        child.AddComponent<EventsBuffer>();

        Assert.Null(child.Transform.Parent);
        Assert.True(child.SurvivesSceneLoads);
    }

    // Level start, a few frames of play, stiff failures, level end: the events in order.
    [Theory]
    [InlineData(0, true, false, 0, true,
        "progression:start|Level_1|0", "design|Level_Progression:Level_1:START|0",
        "progression:complete|Level_1|0", "design|Level_Progression:Level_1:COMPLETE|0", "design|Others:Level_Duration:Level_1|1.5")]
    [InlineData(4, false, true, 2, true,
        "progression:start|Level_5|0", "design|Level_Progression:Level_5:START|0",
        "progression:fail|Level_5|0", "design|Level_Progression:Level_5:FAIL|0", "design|Others:Level_Duration:Level_5|1.5",
        "design|Level_Progression:Level_5:FailsCount|2")]
    [InlineData(-1, true, true, 0, false,
        "progression:start|Level_0|0", "design|Level_Progression:Level_0:START|0",
        "progression:complete|Level_0|0", "design|Level_Progression:Level_0:COMPLETE|0", "design|Others:Level_Duration:Level_0|1.5",
        "design|Level_Progression:Level_0:FailsCount|0")]
    [InlineData(9, false, false, 3, false,
        "progression:start|Level_10|0", "design|Level_Progression:Level_10:START|0",
        "progression:fail|Level_10|0", "design|Level_Progression:Level_10:FAIL|0", "design|Others:Level_Duration:Level_10|1.5")]
    public void ALevelSendsItsProgressionAndDesignEvents(int storedID, bool completed, bool reportFails, int fails, bool withBank, params string[] expected)
    {
        using var rig = new AnalyticsRig();
        // The stored ID counts from 0 and the event names from 1: 4 gives Level_5, and -1 gives
        // Level_0. The rows without a bank follow the same numbering.
        rig.World.Preferences.SetInt(LevelsBank.LevelIDKey, storedID);
        rig.Buffer.levelsBank = withBank ? DataAsset.Create<LevelsBank>("Bank") : null;
        rig.Buffer.reportFailsCount = reportFails;
        // Time before the level must not count: the duration has to be 1.5 s from the start, not
        // 4.5 s from launch.
        rig.Seconds(3f);
        // Splits the record, so that only what the level sent is compared, whatever came before
        // it.
        rig.Sdk.TrackDesignEvent("marker", 0f);

        rig.Buffer.TrackLevelStart();
        rig.Seconds(1.5f);
        for (var i = 0; i < fails; i++)
            rig.Buffer.TrackLevelFail();
        rig.Buffer.TrackLevelEnd(completed);

        Assert.Equal(expected, rig.Events().SkipWhile(e => !e.Contains("marker")).Skip(1));
        // The count returns to 0 at the level's end even in the rows that do not report it.
        Assert.Equal(0, rig.Buffer.failsCount);
    }

    /// <summary>
    /// Two failures in an unreported level, then one in a reported level. If the end of the first
    /// did not clear the count, the second would send 3 instead of 1.
    /// </summary>
    [Fact]
    public void FailsAreCountedPerLevelEvenWhenNotReported()
    {
        using var rig = new AnalyticsRig();
        rig.Buffer.TrackLevelFail();
        rig.Buffer.TrackLevelFail();
        rig.Buffer.TrackLevelEnd(0, completed: false);

        rig.Buffer.reportFailsCount = true;
        rig.Buffer.TrackLevelStart(1);
        rig.Buffer.TrackLevelFail();
        rig.Buffer.TrackLevelEnd(1, completed: true);

        Assert.DoesNotContain(rig.Events(), e => e.Contains("Level_1:FailsCount"));
        Assert.Contains("design|Level_Progression:Level_2:FailsCount|1", rig.Events());
    }

    /// <summary>
    /// The first end comes 2 s after launch. The 5 s under the hold add nothing and one more second
    /// makes 3, since an end does not restart the measurement; only a start does, which gives the
    /// final 0.5. TrackLevelDuration puts its number in the name as it is, while TrackLevelEnd adds
    /// 1.
    /// </summary>
    [Fact]
    public void LevelDurationCountsScaledTimeFromTheLastStartOrFromLaunch()
    {
        using var rig = new AnalyticsRig();
        rig.Seconds(2f);
        rig.Buffer.TrackLevelEnd(0, completed: true);
        rig.World.Time.Hold("ad");
        rig.Seconds(5f);
        rig.World.Time.Release("ad");
        rig.Seconds(1f);
        rig.Buffer.TrackLevelEnd(0, completed: true);
        rig.Buffer.TrackLevelDuration(7, EventsBuffer.Status.Start);
        rig.Seconds(0.5f);
        rig.Buffer.TrackLevelDuration(7, EventsBuffer.Status.End);

        var durations = rig.Events().Where(e => e.Contains("Level_Duration")).ToList();
        Assert.Equal(["design|Others:Level_Duration:Level_1|2", "design|Others:Level_Duration:Level_1|3", "design|Others:Level_Duration:Level_7|0.5"], durations);
    }

    // Seconds without touch before a press, and the one inactivity event it sends (none below 10 s).
    [Theory]
    [InlineData(9.75f, null)]
    [InlineData(10f, "10s")]
    [InlineData(19.75f, "10s")]
    [InlineData(25f, "20s")]
    [InlineData(30f, "30s")]
    [InlineData(95f, "30s")]
    public void APressAfterInactivitySendsTheHighestThresholdReached(float idle, string? threshold)
    {
        // The press falls on the frame after the wait and does not count as idle: 9.75 s is 39
        // frames and stays below the first threshold, 10 s is 40 frames and reaches it.
        var frames = (int)(idle / AnalyticsRig.Frame);
        var input = new ScriptedInputSource().Wait(frames).Press(Vector2.Zero).Release();
        using var rig = new AnalyticsRig(input: input);
        rig.World.Logger.Clear();
        var before = rig.Events().Count;

        // The last frame stepped is the press itself. It sends a single event for the highest
        // threshold, so 95 s gives just "30s", and sets the idle time back to 0.
        rig.World.Run(frames + 1, AnalyticsRig.Frame);

        var sent = rig.Events().Skip(before).ToList();
        Assert.Equal(threshold is null ? [] : ["design|Others:Inactivity_Time:" + threshold + "|0"], sent);
        Assert.Equal(0f, rig.Buffer.inactivityTime);
    }

    [Fact]
    public void HoldingTheFingerDownIsNotInactivityAndTheCountRestartsAtRelease()
    {
        var input = new ScriptedInputSource()
            .Press(Vector2.Zero).Wait(200).Release() // 50 s held
            .Wait(40).Press(Vector2.Zero).Release(); // 10.25 s free (the release frame counts)
        using var rig = new AnalyticsRig(input: input);

        rig.World.Run(input.Length, AnalyticsRig.Frame);

        // Had the 50 s hold counted, the second press would have sent "30s".
        Assert.Equal(["design|Others:Inactivity_Time:10s|0"], rig.Events().Skip(1));
    }

    [Theory]
    [InlineData("RV_Impression", "RV:shop:Impression")]
    [InlineData("RV_Click", "RV:shop:Click")]
    [InlineData("RV_Reward", "RV:shop:Reward")]
    [InlineData("IS_Show", "IS:shop:Show")]
    [InlineData("IS_Close", "IS:shop:Close")]
    [InlineData("Design", "shop")]
    public void AdEventsAreNamedAfterTheirPlacement(string operation, string expected)
    {
        using var rig = new AnalyticsRig();
        var buffer = rig.Buffer;
        // The buffer's methods share one signature, so a single body can test them all. The last
        // arm serves "Design", which sends the name unchanged.
        Action<string> track = operation switch
        {
            "RV_Impression" => buffer.Track_RV_Impression,
            "RV_Click" => buffer.Track_RV_Click,
            "RV_Reward" => buffer.Track_RV_Reward,
            "IS_Show" => buffer.Track_IS_Show,
            "IS_Close" => buffer.Track_IS_Close,
            _ => buffer.TrackDesignEvent,
        };

        track("shop");

        Assert.Equal("design|" + expected + "|0", rig.Events()[^1]);
    }

    /// <summary>
    /// Both steps send a design event, but the load time goes out only with the end; the 0 passed
    /// at the start is not reported.
    /// </summary>
    [Fact]
    public void SceneLoadsSendTheirStepAndTheLoadTime()
    {
        using var rig = new AnalyticsRig();

        rig.Buffer.TrackScenesLoading(EventsBuffer.Status.Start, "game", 0f);
        rig.Buffer.TrackScenesLoading(EventsBuffer.Status.End, "game", 1.25f);

        Assert.Equal(
            ["design|Level_Progression:game_Load:Start|0", "design|Level_Progression:game_Load:End|0", "design|Others:Load_Time:game|1.25"],
            rig.Events().Skip(1));
    }

    /// <summary>
    /// The average divides by the gaps, one fewer than the shows: 3 shows over 12 s give 12 / 2 =
    /// 6. With fewer than two shows, or a total of 0, nothing is sent and the total stays as it
    /// was. After a report the field holds the average, and the show count is 0 in every row.
    /// </summary>
    [Theory]
    [InlineData(0, 12f, null, 12f)]
    [InlineData(1, 12f, null, 12f)]
    [InlineData(3, 12f, 6f, 6f)]
    [InlineData(2, 0f, null, 0f)]
    public void TheAverageBetweenInterstitialsNeedsTwoShows(int shown, float total, float? sent, float totalAfter)
    {
        using var rig = new AnalyticsRig();
        rig.Buffer.interstitialsShown = shown;
        rig.Buffer.timeSpendBtwIS = total;

        rig.Buffer.TrackTimeSpendBtwIS(4);

        var events = rig.Events().Skip(1).ToList();
        Assert.Equal(sent is { } v ? ["design|Others:Average_Time_Btw_IS:Level_4|" + v] : [], events);
        Assert.Equal(totalAfter, rig.Buffer.timeSpendBtwIS);
        Assert.Equal(0, rig.Buffer.interstitialsShown);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var input = new ScriptedInputSource().Wait(400);
        using var rig = new AnalyticsRig(input: input);
        // Twenty frames first, so that one-time allocations are over before measuring. The script
        // holds no press, so no inactivity event is sent and only the idle path is measured.
        rig.World.Run(20, 1f / 60f);

        Assert.Equal(0, Allocations.Fewest(() => rig.World.Run(100, 1f / 60f)));
    }
}
