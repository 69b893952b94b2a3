using System.Buffers;
using System.Text.Json;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Game.Sdk;

/// <summary>
/// Analytics: every event is recorded in memory and, once a data folder is set, appended to
/// <see cref="AnalyticsFileName"/> as one JSON object a line (time, kind, name, value), flushed at once so a
/// crash loses at most the event being written. A file that cannot be written costs one error per failing
/// streak; the game never sees an exception.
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

    private readonly List<AnalyticsEvent> recorded = [];
    private readonly ArrayBufferWriter<byte> line = new(256);
    private bool writeFailing;
    private bool tailChecked;

    public IReadOnlyList<AnalyticsEvent> Recorded => recorded;

    /// <summary>Where events are appended; null keeps them in memory only (headless runs without a data folder).</summary>
    public string? AnalyticsPath { get; private set; }

    public void UseDataFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        AnalyticsPath = Path.Combine(folder, AnalyticsFileName);
        tailChecked = false;
        writeFailing = false;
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
        if (AnalyticsPath is { } path)
            Append(path, e);
    }

    private void Append(string path, AnalyticsEvent e)
    {
        try
        {
            line.ResetWrittenCount();
            if (!tailChecked && EndsInsideALine(path))
                line.Write("\n"u8); // an earlier crash cut a line short: keep it apart from this one
            WriteLine(e);
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                stream.Write(line.WrittenSpan);
                stream.Flush();
            }
            tailChecked = true;
        }
        catch (Exception ex)
        {
            if (!writeFailing)
                Log.Error($"Analytics could not be written to {path} ({ex.Message}); events are kept in memory and writing will be retried.");
            writeFailing = true;
            return;
        }
        if (writeFailing)
            Log.Info($"Analytics are written to {path} again.");
        writeFailing = false;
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
        if (!File.Exists(path))
            return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0)
            return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }
}
