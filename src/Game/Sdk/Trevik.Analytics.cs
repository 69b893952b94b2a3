using System.Buffers;
using System.Text.Json;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;

namespace SnipRun.Game.Sdk;

/// <summary>
/// Analytics: every event is recorded in memory and, once a data folder is set, appended to
/// <see cref="AnalyticsFileName"/> as one JSON object a line (time, kind, name, value), flushed at once so a
/// crash loses at most the event being written. While the file cannot be written, events wait in order (at
/// most <see cref="MaxPending"/>, the oldest dropped and counted) and go out with the next event that finds
/// it working. A failing streak costs one error; the game never sees an exception.
/// </summary>
public sealed partial class Trevik
{
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>Events kept in memory; past it the oldest quarter is dropped, so a long session stays bounded.</summary>
    public const int MaxRecorded = 10_000;

    private static readonly string[] ProgressionKinds =
    [
        AnalyticsEvent.ProgressionPrefix + "undefined",
        AnalyticsEvent.ProgressionPrefix + "start",
        AnalyticsEvent.ProgressionPrefix + "complete",
        AnalyticsEvent.ProgressionPrefix + "fail",
    ];

    /// <summary>Events kept for the file while it cannot be written; past it the oldest are dropped.</summary>
    public const int MaxPending = 10_000;

    private readonly List<AnalyticsEvent> recorded = [];
    private readonly Queue<AnalyticsEvent> pending = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private bool writeFailing;
    private bool tailChecked;
    private int dropped;

    public IReadOnlyList<AnalyticsEvent> Recorded => recorded;

    /// <summary>Where events are appended; null keeps them in memory only (headless runs without a data folder).</summary>
    public string? AnalyticsPath { get; private set; }

    /// <summary>Writes analytics to <paramref name="folder"/> and reads the ad settings kept there (<see cref="LoadAdsSettings"/>).</summary>
    public void UseDataFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        AnalyticsPath = Path.Combine(folder, AnalyticsFileName);
        tailChecked = false;
        writeFailing = false;
        LoadAdsSettings(folder);
    }

    public void TrackProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score)
    {
        var kind = (uint)progressionStatus < (uint)ProgressionKinds.Length
            ? ProgressionKinds[(int)progressionStatus]
            : ProgressionKinds[0];
        Record(new AnalyticsEvent(Clock.GetUtcNow(), kind, progression01 ?? "", score));
    }

    public void TrackDesignEvent(string eventName, float eventValue) =>
        Record(new AnalyticsEvent(Clock.GetUtcNow(), AnalyticsEvent.DesignKind, eventName ?? "", eventValue));

    private void Record(AnalyticsEvent e)
    {
        if (recorded.Count >= MaxRecorded)
            recorded.RemoveRange(0, MaxRecorded / 4);
        recorded.Add(e);
        if (AnalyticsPath is not { } path)
            return;
        Keep(path, e);
        WritePending(path);
    }

    private void Keep(string path, AnalyticsEvent e)
    {
        if (pending.Count >= MaxPending)
        {
            pending.Dequeue();
            if (dropped++ == 0)
                Log.Info($"Analytics waiting for {path} reached {MaxPending} events; the oldest are dropped until it can be written.");
        }
        pending.Enqueue(e);
    }

    /// <summary>Appends the waiting events in order; each leaves the queue only once it is in the file.</summary>
    private void WritePending(string path)
    {
        var waiting = pending.Count;
        try
        {
            // An earlier crash or failed write may have cut a line short: keep it apart from ours.
            var cutShort = !tailChecked && EndsInsideALine(path);
            using (var stream = RegularFile.OpenAppend(path))
            {
                while (pending.Count > 0)
                {
                    line.ResetWrittenCount();
                    if (cutShort)
                        line.Write("\n"u8);
                    WriteLine(pending.Peek());
                    stream.Write(line.WrittenSpan);
                    stream.Flush();
                    cutShort = false;
                    pending.Dequeue();
                }
            }
            tailChecked = true;
        }
        catch (Exception ex)
        {
            tailChecked = false;
            if (!writeFailing)
                Log.Error($"Analytics could not be written to {path} ({ex.Message}); events are kept in memory and writing will be retried.");
            writeFailing = true;
            return;
        }
        if (writeFailing)
        {
            var lost = dropped > 0 ? $", and the {dropped} oldest were dropped (at most {MaxPending} are kept)" : "";
            Log.Info($"Analytics are written to {path} again: {waiting} waiting events went out in order{lost}.");
        }
        writeFailing = false;
        dropped = 0;
    }

    private void WriteLine(AnalyticsEvent e)
    {
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("time", e.Time);
            writer.WriteString("kind", e.Kind);
            writer.WriteString("name", e.Name);
            // JSON has no NaN or infinity; such a value is written as null rather than losing the event.
            if (float.IsFinite(e.Value))
                writer.WriteNumber("value", e.Value);
            else
                writer.WriteNull("value");
            writer.WriteEndObject();
        }
        line.Write("\n"u8);
    }

    private static bool EndsInsideALine(string path)
    {
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length == 0)
                return false;
            stream.Seek(-1, SeekOrigin.End);
            return stream.ReadByte() != '\n';
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
    }
}
