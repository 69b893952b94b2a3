using System.Text.Json;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Sdk;
using SnipRun.Game.Tests.Content;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Monetisation;

public sealed class TrevikAnalyticsTests
{
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void EventsAreRecordedAndAppendedOneJsonObjectALine()
    {
        using var folder = new TempFolder();
        using var rig = new AnalyticsRig(dataFolder: folder.Path);

        rig.Buffer.TrackLevelStart(2);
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
        File.WriteAllText(path, "{\"time\":\"2030-01-01T00:00:00Z\",\"kind\":\"design\",\"name\":\"ok\",\"value\":0}\n{\"time\":\"20");

        using var rig = new AnalyticsRig(dataFolder: folder.Path);
        rig.Sdk.TrackDesignEvent("after", 1f);

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"20", lines[1]);
        Assert.Equal("after", JsonDocument.Parse(lines[3]).RootElement.GetProperty("name").GetString());
    }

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
    public void AnUnwritableFileLogsOneErrorAndTheGameCarriesOn()
    {
        using var folder = new TempFolder();
        // A folder where the file should be: no process can open it for writing, whatever its rights.
        Directory.CreateDirectory(folder.File(Trevik.AnalyticsFileName));
        using var rig = new AnalyticsRig(dataFolder: folder.Path);

        for (var i = 0; i < 50; i++)
        {
            rig.Buffer.TrackLevelStart(i);
            rig.World.Step(AnalyticsRig.Frame);
            rig.Buffer.TrackLevelEnd(i, completed: true);
        }

        var error = Assert.Single(rig.World.Logger.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(Trevik.AnalyticsFileName, error.Message);
        Assert.Equal(1 + 50 * 5, rig.Sdk.Recorded.Count);
        Assert.Equal(50, rig.World.Time.FrameCount);

        Directory.Delete(folder.File(Trevik.AnalyticsFileName));
        rig.Sdk.TrackDesignEvent("back", 0f);
        Assert.Equal(LogLevel.Info, rig.World.Logger.Entries[^1].Level);
        Assert.Equal("back", Assert.Single(ReadLines(folder.File(Trevik.AnalyticsFileName))).GetProperty("name").GetString());
    }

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

        Assert.True(rig.Sdk.Recorded.Count <= Trevik.MaxRecorded);
        Assert.Equal("e" + (Trevik.MaxRecorded + 9), rig.Sdk.Recorded[^1].Name);
    }

    [Fact]
    public void EachWorldHasItsOwnSdk()
    {
        using var first = new AnalyticsRig();
        using var second = new AnalyticsRig();

        second.Buffer.TrackDesignEvent("only here");

        Assert.Single(first.Sdk.Recorded);
        Assert.Equal(2, second.Sdk.Recorded.Count);
        Assert.NotSame(first.Sdk, second.Sdk);
    }
}
