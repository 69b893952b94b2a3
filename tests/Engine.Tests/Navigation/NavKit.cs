using System.Numerics;
using SnipRun.Engine.Navigation;

namespace SnipRun.Engine.Tests.Navigation;

/// <summary>Small floors for the path tests: 20 x 20 around the origin, cells of 0.25, agent radius 0.5.</summary>
internal static class NavKit
{
    public const float Cell = 0.25f;
    public const float Radius = 0.5f;

    public static NavQuery Floor(params NavBlocker[] blockers) => Floor(new Vector2(-10), new Vector2(10), blockers);

    public static NavQuery Floor(Vector2 min, Vector2 max, params NavBlocker[] blockers)
    {
        var grid = new NavGrid();
        grid.Build(new NavGridSettings(min, max, Cell, Radius), blockers);
        return new NavQuery(grid);
    }

    public static NavBlocker Rect(float x0, float z0, float x1, float z1) => NavBlocker.Rect(new Vector2(x0, z0), new Vector2(x1, z1));

    /// <summary>Four walls of thickness 0.5 around the square from -half to half about (cx, cz).</summary>
    public static NavBlocker[] Room(float cx, float cz, float half) =>
    [
        Rect(cx - half - 0.5f, cz - half - 0.5f, cx + half + 0.5f, cz - half),
        Rect(cx - half - 0.5f, cz + half, cx + half + 0.5f, cz + half + 0.5f),
        Rect(cx - half - 0.5f, cz - half, cx - half, cz + half),
        Rect(cx + half, cz - half, cx + half + 0.5f, cz + half),
    ];

    public static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>The distance on the floor plane from a point to an axis-aligned rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector2 p, Vector2 min, Vector2 max)
    {
        var d = Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero);
        return d.Length();
    }

    /// <summary>The least distance from any point of the path's legs to the rectangle, sampled finely.</summary>
    public static float Clearance(NavPath path, Vector2 min, Vector2 max)
    {
        var least = float.PositiveInfinity;
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            for (var t = 0f; t <= 1f; t += 1f / 256f)
            {
                var p = Vector3.Lerp(a, b, t);
                least = MathF.Min(least, DistanceToRect(new Vector2(p.X, p.Z), min, max));
            }
        }
        return least;
    }
}
