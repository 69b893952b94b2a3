/*
 * Checks how the SDK records analytics events in memory and appends them to a file as one JSON
 * object a line, including when that file is damaged, unusable or absent. Events come from the
 * rig's buffer or straight from TrackDesignEvent; the tests then compare Sdk.Recorded with the
 * lines read back. The buffer's first-launch event is always the first, so expected counts and
 * indexes are one higher than the test's own calls suggest. A folder or a pipe at the file's path
 * stands for an outage.
 */
using System.Text.Json;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Sdk;
using SnipRun.Game.Tests.Content;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Monetisation;

public sealed class TrevikAnalyticsTests
{
    /// <summary>
    /// Parsing throws on a broken line, so reading the file also proves that each line is complete
    /// JSON. Clone lets an element live on without its document.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void EventsAreRecordedAndAppendedOneJsonObjectALine()
    {
        using var folder = new TempFolder();
        using var rig = new AnalyticsRig(dataFolder: folder.Path);

        rig.Buffer.TrackLevelStart(2);
        // The quote and the line break must be escaped, or this event would spread over two lines
        // and the count would be off. 2.5 is exact in binary, so float and double compare equal.
        rig.Sdk.TrackDesignEvent("Odd \"name\"\n", 2.5f);

        var lines = ReadLines(folder.File(Trevik.AnalyticsFileName));
        Assert.Equal(rig.Sdk.Recorded.Count, lines.Length);
        Assert.All(lines, l => Assert.Equal(["time", "kind", "name", "value"], l.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(
            rig.Sdk.Recorded.Select(e => (e.Kind, e.Name, (double)e.Value)),
            lines.Select(l => (l.GetProperty("kind").GetString()!, l.GetProperty("name").GetString()!, l.GetProperty("value").GetDouble())));
        Assert.Equal("progression:start", lines[1].GetProperty("kind").GetString());
        Assert.Equal(AnalyticsRig.Now, lines[0].GetProperty("time").GetDateTimeOffset());
    }

    [Fact]
    public void LaterRunsAppendAndALineCutShortByACrashStaysApart()
    {
        using var folder = new TempFolder();
        var path = folder.File(Trevik.AnalyticsFileName);
        // The second line ends mid-string with no line break, so a plain append would glue the
        // next event onto it and spoil both.
        File.WriteAllText(path, "{\"time\":\"2030-01-01T00:00:00Z\",\"kind\":\"design\",\"name\":\"ok\",\"value\":0}\n{\"time\":\"20");

        using var rig = new AnalyticsRig(dataFolder: folder.Path);
        rig.Sdk.TrackDesignEvent("after", 1f);

        var lines = File.ReadAllLines(path);
        // The old line, the cut one, the first launch and "after".
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"20", lines[1]);
        Assert.Equal("after", JsonDocument.Parse(lines[3]).RootElement.GetProperty("name").GetString());
    }

    /// <summary>
    /// JSON has no notation for NaN, so the file gets null, while the record in memory keeps the
    /// value as given.
    /// </summary>
    [Fact]
    public void ANonFiniteValueIsWrittenAsNull()
    {
        using var folder = new TempFolder();
        using var rig = new AnalyticsRig(dataFolder: folder.Path);

        rig.Sdk.TrackDesignEvent("broken", float.NaN);

        Assert.Equal(JsonValueKind.Null, ReadLines(folder.File(Trevik.AnalyticsFileName))[^1].GetProperty("value").ValueKind);
        Assert.True(float.IsNaN(rig.Sdk.Recorded[^1].Value));
    }

    [Fact]
    public void DuringAnOutageEventsAreKeptAndWrittenInOrderOnceTheFileWorksAgain()
    {
        using var folder = new TempFolder();
        var path = folder.File(Trevik.AnalyticsFileName);
        // A folder where the file should be: no process can open it for writing, whatever its rights.
        Directory.CreateDirectory(path);
        using var rig = new AnalyticsRig(dataFolder: folder.Path);

        for (var i = 0; i < 200; i++)
        {
            rig.Buffer.TrackLevelStart(i);
            rig.World.Step(AnalyticsRig.Frame);
            rig.Buffer.TrackLevelEnd(i, completed: true);
        }

        // One entry for some thousand failed events: an outage is logged when it begins, not at
        // each event.
        var error = Assert.Single(rig.World.Logger.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(Trevik.AnalyticsFileName, error.Message);
        // The first launch, then five events a round: two from the start and three from the end
        // (progression, design, duration).
        Assert.Equal(1 + 200 * 5, rig.Sdk.Recorded.Count);
        Assert.Equal(200, rig.World.Time.FrameCount);

        Directory.Delete(path);
        // The next event finds the path free, writes the whole backlog ahead of itself and logs
        // the recovery. The full comparison needs MaxPending and MaxRecorded to be at least 1002.
        rig.Sdk.TrackDesignEvent("back", 0f);
        Assert.Equal(LogLevel.Info, rig.World.Logger.Entries[^1].Level);
        Assert.Equal(
            rig.Sdk.Recorded.Select(e => e.Name),
            ReadLines(path).Select(l => l.GetProperty("name").GetString()));
    }

    [Fact]
    public void AnOutageKeepsTheNewestEventsAndLogsHowManyOlderOnesWereDropped()
    {
        using var folder = new TempFolder();
        var path = folder.File(Trevik.AnalyticsFileName);
        Directory.CreateDirectory(path);
        var rig = new AnalyticsRig(dataFolder: folder.Path);
        const int extra = 37;

        // With the buffer's first-launch event and the one that finds the file working again, these overflow
        // the queue by exactly `extra`.
        for (var i = 1; i <= Trevik.MaxPending + extra - 2; i++)
            rig.Sdk.TrackDesignEvent("e" + i, i);
        Directory.Delete(path);
        rig.Sdk.TrackDesignEvent("back", 0f);

        var names = ReadLines(path).Select(l => l.GetProperty("name").GetString()).ToArray();
        Assert.Equal(Trevik.MaxPending, names.Length);
        // The 37 dropped are the first launch and e1 to e36, so e37 is the oldest one left.
        Assert.Equal("e" + extra, names[0]);
        Assert.Equal("back", names[^1]);
        Assert.Single(rig.World.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(rig.World.Logger.Entries, e => e.Message.Contains($"{extra} oldest"));
    }

    [Fact]
    public void ANamedPipeInPlaceOfTheFileNeverBlocksTheGame()
    {
        using var folder = new TempFolder();
        var path = folder.File(Trevik.AnalyticsFileName);
        SpecialFiles.MakeFifo(path);

        // Opening a pipe for writing can block until someone reads from it. The rig is built
        // inside the guard because its buffer already writes an event while being constructed.
        var rig = SpecialFiles.WithoutHanging(() =>
        {
            var r = new AnalyticsRig(dataFolder: folder.Path);
            r.Buffer.TrackLevelStart(0);
            return r;
        }, "writing analytics");

        Assert.Equal(3, rig.Sdk.Recorded.Count);
        Assert.Contains("not a regular file", Assert.Single(rig.World.Logger.Entries).Message);
    }

    /// <summary>
    /// Having no data folder is a normal setup, not an outage, so nothing is logged.
    /// </summary>
    [Fact]
    public void WithoutADataFolderEventsStayInMemory()
    {
        using var rig = new AnalyticsRig();

        rig.Buffer.TrackLevelStart(0);

        Assert.Null(rig.Sdk.AnalyticsPath);
        Assert.Equal(3, rig.Sdk.Recorded.Count);
        Assert.Empty(rig.World.Logger.Entries);
    }

    [Fact]
    public void TheMemoryRecordStaysBounded()
    {
        using var rig = new AnalyticsRig();

        for (var i = 0; i < Trevik.MaxRecorded + 10; i++)
            rig.Sdk.TrackDesignEvent("e" + i, i);

        // An upper bound rather than an exact count, which leaves open how many old events are
        // dropped at a time; the newest must still be last.
        Assert.True(rig.Sdk.Recorded.Count <= Trevik.MaxRecorded);
        Assert.Equal("e" + (Trevik.MaxRecorded + 9), rig.Sdk.Recorded[^1].Name);
    }

    [Fact]
    public void EachWorldHasItsOwnSdk()
    {
        // Both rigs are alive and the second world was entered last. Each SDK holds its own first
        // launch, and the extra event reaches only the world whose buffer sent it.
        using var first = new AnalyticsRig();
        using var second = new AnalyticsRig();

        second.Buffer.TrackDesignEvent("only here");

        Assert.Single(first.Sdk.Recorded);
        Assert.Equal(2, second.Sdk.Recorded.Count);
        Assert.NotSame(first.Sdk, second.Sdk);
    }
}
