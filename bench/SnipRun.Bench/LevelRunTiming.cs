using System.Diagnostics;
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;

namespace SnipRun.Bench;

/// <summary>
/// Frame times of headless autopilot play (game logic and physics, no rendering) over several levels, with
/// the median, p99 and worst frame. Percentiles of single frames need every frame timed, which a
/// BenchmarkDotNet benchmark averages away, so this runs as its own mode: `-- level-run`.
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

    private static long Play(int levels, int seed, List<double>? times)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(GameScene.Name);
        var director = world.FindFirstActive<RunDirector>()!;
        world.InputSource = new Autopilot(director, seed);
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (director.LevelsWon < levels && world.Time.FrameCount < levels * 60 * 90)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
