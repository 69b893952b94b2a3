using System.Diagnostics;
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;

namespace SnipRun.Bench;

/// <summary>
/// Frame times of headless autopilot play (game logic and physics, no rendering) over several levels, with
/// the median, p99 and worst frame. Percentiles of single frames need every frame timed, which a
/// BenchmarkDotNet benchmark averages away, so this runs as its own mode: `-- level-run`. The first pass runs
/// in a fresh process, so it also shows what the first cuts cost against later ones (compilation, first use).
/// With `crowd N` (`-- level-run crowd 8`) it plays one level of <see cref="CrowdedLevel"/> in stacks of N
/// instead, once, with the physics' pair and contact counts and the process's peak working set.
/// </summary>
public static class LevelRunTiming
{
    /// <summary>Frames from a cut that count as its cost: the slice, and the falling halves' first steps.</summary>
    public const int CutWindow = 10;

    private sealed record Pass(List<double> Times, List<int> CutFrames, long Allocated);

    public static void Run(TextWriter output, int levels = 5, int seed = 7)
    {
        var startup = Stopwatch.StartNew();
        // A first pass warms the JIT and the pools; the second is measured.
        var cold = Play(levels, seed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold pass ({startup.Elapsed.TotalSeconds:F1} s): {CutCosts(cold)}"));
        var warm = Play(levels, seed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm pass: {CutCosts(warm)}"));
        var times = warm.Times.ToList();
        times.Sort();
        double At(double q) => times[Math.Min(times.Count - 1, (int)(times.Count * q))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level-run: {levels} levels, {times.Count} frames; median {At(0.5):F3} ms, p99 {At(0.99):F3} ms, worst {times[^1]:F3} ms; {warm.Allocated / (double)times.Count:F0} bytes/frame allocated"));
    }

    /// <summary>The worst frame of each cut's window: the first, the tenth, and the median of the rest.</summary>
    private static string CutCosts(Pass pass)
    {
        var costs = pass.CutFrames.Select(f => pass.Times.Skip(f).Take(CutWindow).Max()).ToList();
        if (costs.Count < 10)
            return $"{costs.Count} cuts";
        var later = costs.Skip(9).Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{costs.Count} cuts; worst frame of a cut's {CutWindow}: first {costs[0]:F2} ms, second {costs[1]:F2} ms, tenth {costs[9]:F2} ms, median from the tenth on {later[later.Count / 2]:F2} ms");
    }

    public static void RunCrowd(TextWriter output, int perSpot, int seed = 7)
    {
        var dir = CrowdedLevel.WriteFolder(perSpot);
        try
        {
            var pack = LevelPack.LoadFolder(dir);
            foreach (var error in pack.Errors)
                output.WriteLine("refused: " + error);
            if (pack.Errors.Count > 0)
                return;
            var peaks = new Peaks();
            var pass = Play(1, seed, dir, peaks);
            var times = pass.Times.ToList();
            var allocated = pass.Allocated;
            times.Sort();
            double At(double q) => times[Math.Min(times.Count - 1, (int)(times.Count * q))];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level-run crowd: {CrowdedLevel.Obstacles} obstacles in stacks of {perSpot}, {times.Count} frames, won {peaks.Won}; median {At(0.5):F3} ms, p99 {At(0.99):F3} ms, worst {times[^1]:F3} ms; {allocated / (double)times.Count:F0} bytes/frame allocated"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peaks: {peaks.Bodies} bodies, {peaks.Pairs} broad-phase pairs, {peaks.Contacts} contacts, {peaks.TriggerChecks} trigger checks a step, working set {peaks.WorkingSet / (1024 * 1024)} MiB"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Peaks
    {
        public int Bodies, Pairs, Contacts, TriggerChecks, Won;
        public long WorkingSet;

        public void Sample(World world, int won)
        {
            var physics = world.Physics;
            Bodies = Math.Max(Bodies, physics.BodyCount);
            Pairs = Math.Max(Pairs, physics.BroadPhasePairCount);
            Contacts = Math.Max(Contacts, physics.ContactCount);
            TriggerChecks = Math.Max(TriggerChecks, physics.TriggerCandidateCount);
            WorkingSet = Math.Max(WorkingSet, Environment.WorkingSet);
            Won = won;
        }
    }

    private static Pass Play(int levels, int seed, string? levelsDir = null, Peaks? peaks = null)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world, levelsDir);
        world.Scenes.Load(GameScene.Name);
        var director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = new Autopilot(director, seed);
        // Play spends a second or more in the menu and the run-up before the first cut; headless frames fly
        // through that, so wait here for what loading starts in the background.
        world.Step(1f / 60f);
        director.CutsWarmed?.Wait();
        var times = new List<double>(60 * 60 * levels);
        var cutFrames = new List<int>();
        var cuts = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (director.LevelsWon < levels && world.Time.FrameCount < levels * 60 * 90)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            peaks?.Sample(world, director.LevelsWon);
            var now = director.GoodCuts + director.Jams + director.HardCuts;
            if (now != cuts)
                cutFrames.Add(times.Count - 1);
            cuts = now;
        }
        return new Pass(times, cutFrames, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
