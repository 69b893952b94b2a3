using System.Diagnostics;
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;

namespace SnipRun.Bench;

/// <summary>
/// Frame times of headless autopilot play (game logic and physics, no rendering) over several levels, with
/// the median, p99 and worst frame. Percentiles of single frames need every frame timed, which a
/// BenchmarkDotNet benchmark averages away, so this runs as its own mode: `-- level-run`. With `crowd N`
/// (`-- level-run crowd 8`) it plays one level of <see cref="CrowdedLevel"/> in stacks of N instead, once,
/// with the physics' pair and contact counts and the process's peak working set.
/// </summary>
public static class LevelRunTiming
{
    public static void Run(TextWriter output, int levels = 5, int seed = 7)
    {
        // A first pass warms the JIT and the pools; the second is measured.
        Play(levels, seed, null);
        var times = new List<double>(60 * 60 * levels);
        var allocated = Play(levels, seed, times);
        times.Sort();
        double At(double q) => times[Math.Min(times.Count - 1, (int)(times.Count * q))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level-run: {levels} levels, {times.Count} frames; median {At(0.5):F3} ms, p99 {At(0.99):F3} ms, worst {times[^1]:F3} ms; {allocated / (double)times.Count:F0} bytes/frame allocated"));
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
            var times = new List<double>(60 * 90);
            var peaks = new Peaks();
            var allocated = Play(1, seed, times, dir, peaks);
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

    private static long Play(int levels, int seed, List<double>? times, string? levelsDir = null, Peaks? peaks = null)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world, levelsDir);
        world.Scenes.Load(GameScene.Name);
        var director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = new Autopilot(director, seed);
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (director.LevelsWon < levels && world.Time.FrameCount < levels * 60 * 90)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            peaks?.Sample(world, director.LevelsWon);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
