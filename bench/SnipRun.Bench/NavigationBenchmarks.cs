using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Navigation;

namespace SnipRun.Bench;

/// <summary>
/// Path queries on a 100 x 100 grid (a 25 x 25 floor in cells of 0.25, agent radius 0.4): across a floor of
/// staggered walls that force a long zigzag, and between scattered pairs on a floor of random blocks.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly NavPath path = new();
    private NavQuery maze = null!;
    private NavQuery blocks = null!;
    private (Vector3 From, Vector3 To)[] pairs = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new NavGridSettings(new Vector2(-12.5f), new Vector2(12.5f), CellSize: 0.25f, AgentRadius: 0.4f);

        // Five walls across the floor, open at alternate ends.
        var walls = new List<NavBlocker>();
        for (var i = 0; i < 5; i++)
        {
            var z = -10f + i * 5f;
            walls.Add(i % 2 == 0
                ? NavBlocker.Rect(new Vector2(-12.5f, z), new Vector2(9f, z + 0.5f))
                : NavBlocker.Rect(new Vector2(-9f, z), new Vector2(12.5f, z + 0.5f)));
        }
        maze = Build(settings, walls);

        var random = new Random(7);
        var scattered = new List<NavBlocker>();
        for (var i = 0; i < 40; i++)
        {
            var c = new Vector2(random.NextSingle() * 24f - 12f, random.NextSingle() * 24f - 12f);
            var half = new Vector2(0.3f + random.NextSingle() * 1.5f, 0.3f + random.NextSingle() * 1.5f);
            scattered.Add(NavBlocker.Rect(c - half, c + half));
        }
        blocks = Build(settings, scattered);
        var list = new List<(Vector3, Vector3)>();
        while (list.Count < 64)
        {
            var a = new Vector3(random.NextSingle() * 24f - 12f, 0f, random.NextSingle() * 24f - 12f);
            var b = new Vector3(random.NextSingle() * 24f - 12f, 0f, random.NextSingle() * 24f - 12f);
            // Keep pairs whose way is not one straight leg, so each query searches.
            if (Vector3.Distance(a, b) > 12f && blocks.FindPath(a, b, path) != NavPathStatus.NoPath && path.Count > 2)
                list.Add((a, b));
        }
        pairs = [.. list];
        maze.FindPath(new Vector3(-12f, 0f, -12f), new Vector3(12f, 0f, 12f), path);
    }

    [Benchmark]
    public int MazeCornerToCorner() => (int)maze.FindPath(new Vector3(-12f, 0f, -12f), new Vector3(12f, 0f, 12f), path) + path.Count;

    [Benchmark]
    public int RandomBlocksPair()
    {
        var (from, to) = pairs[next++ & 63];
        return (int)blocks.FindPath(from, to, path) + path.Count;
    }

    private static NavQuery Build(NavGridSettings settings, List<NavBlocker> blockers)
    {
        var grid = new NavGrid();
        grid.Build(in settings, blockers.ToArray());
        return new NavQuery(grid);
    }
}
