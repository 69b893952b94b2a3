/*
 * Compares frame times and allocations of autopilot play with and without a recording. Run
 * discards one warm-up pass, then alternates the two kinds; Play gives each pass a new world and
 * session and times its steps one by one, and Describe pools the passes of one kind into a line of
 * text. Recorded passes share one temporary path, which is deleted at the end even when a pass
 * throws.
 */
using System.Diagnostics;
using System.Globalization;
using SnipRun.Desktop;
using SnipRun.Desktop.Replays;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;

namespace SnipRun.Bench;

/// <summary>
/// What recording costs a frame: the same headless autopilot play with and without --record, in one process, in
/// turns (plain, recorded, plain, recorded...) after a warm-up pass, so that the machine's noise falls on both.
/// Every frame is timed, as in <see cref="LevelRunTiming"/>. `-- record-run [levels] [rounds]`.
/// </summary>
public static class RecordRunTiming
{
    private sealed record Pass(List<double> Times, long Allocated, long Bytes);

    /// <summary>
    /// Needs at least one level and one round, since the report averages the frames and reads the
    /// first recorded pass.
    /// </summary>
    public static void Run(TextWriter output, int levels = 3, int rounds = 4, int seed = 7)
    {
        var file = Path.Combine(Path.GetTempPath(), $"sniprun-bench-{Guid.NewGuid():N}.snipreplay");
        try
        {
            Play(levels, seed, null);
            var plain = new List<Pass>();
            var recorded = new List<Pass>();
            for (var round = 0; round < rounds; round++)
            {
                plain.Add(Play(levels, seed, null));
                recorded.Add(Play(levels, seed, file));
            }
            output.WriteLine(Describe("plain   ", plain));
            output.WriteLine(Describe("recorded", recorded));
            // Frames and bytes come from the same pass; Play read the file's length before the
            // next pass reused the path.
            var frames = recorded[0].Times.Count;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"file: {recorded[0].Bytes} bytes for {frames} frames, {recorded[0].Bytes / (double)frames:F2} bytes/frame"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string Describe(string name, List<Pass> passes)
    {
        var times = passes.SelectMany(p => p.Times).Order().ToList();
        // Picks by index from the sorted times: of 1,000 frames, the median is item 500 and p99
        // item 990. The Min keeps a q of 1 in range.
        double At(double q) => times[Math.Min(times.Count - 1, (int)(times.Count * q))];
        var frames = passes.Sum(p => p.Times.Count);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {passes.Count} passes, {frames} frames; mean {times.Average():F4} ms, median {At(0.5):F4} ms, p99 {At(0.99):F4} ms; per pass median {string.Join(" ", passes.Select(p => p.Times.Order().ElementAt(p.Times.Count / 2).ToString("F4", CultureInfo.InvariantCulture)))} ms; {passes.Sum(p => p.Allocated) / (double)frames:F0} bytes/frame allocated");
    }

    private static Pass Play(int levels, int seed, string? record)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        var content = GameScenes.RegisterAll(world);
        var line = new Desktop.CommandLine { Headless = true, Autoplay = Autopilot.Style.Steer, LevelsToPlay = levels, Seed = seed, Record = record };
        using var session = RunSession.Start(world, line, content, GameScene.Name, RunLineKind.Game, window: false, TextWriter.Null);
        world.Scenes.Load(GameScene.Name);
        var director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = new Autopilot(director, seed);
        // One untimed step, then a wait for the director's warming task if there is one, so that
        // neither counts as a frame time.
        session.Step(1f / 60f);
        director.CutsWarmed?.Wait();
        var times = new List<double>(60 * 60 * levels);
        // Counts this thread's allocations only. The list above already has room for 3,600 frames
        // a level; a longer pass grows it inside the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Gives up after 5,400 frames a level, 90 seconds of game time, so a pass that stops
        // winning still ends.
        while (director.LevelsWon < levels && world.Time.FrameCount < levels * 60 * 90)
        {
            var start = Stopwatch.GetTimestamp();
            session.Step(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        session.Finish(HeadlessRunner.Summary(world, director));
        // Ends the session before the file's length is read. The using declaration disposes it
        // again on return, so Dispose has to bear a second call.
        session.Dispose();
        return new Pass(times, allocated, record is null ? 0 : new FileInfo(record).Length);
    }
}
