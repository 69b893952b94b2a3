using System.Numerics;

namespace SnipRun.Engine.Slicing;

/// <summary>
/// Gives points closer than a tolerance the same id, so cut loops close even when the
/// same corner is reached through different vertices or rounding paths.
/// </summary>
internal sealed class PointWelder
{
    private readonly Dictionary<long, int> cellHeads = [];
    private readonly List<int> next = [];
    private readonly List<Vector3> weldedPoints = [];
    private float weldTolerance;
    private float inverseCell;

    public int Count => weldedPoints.Count;

    public Vector3 this[int id] => weldedPoints[id];

    public void Reset(float tolerance)
    {
        cellHeads.Clear();
        next.Clear();
        weldedPoints.Clear();
        weldTolerance = tolerance;
        // Cells two tolerances wide: a point's neighbourhood spans at most two cells per axis.
        inverseCell = 1f / (2f * tolerance);
    }

    public int Weld(Vector3 p)
    {
        var t = weldTolerance;
        long x0 = Cell(p.X - t), x1 = Cell(p.X + t);
        long y0 = Cell(p.Y - t), y1 = Cell(p.Y + t);
        long z0 = Cell(p.Z - t), z1 = Cell(p.Z + t);
        var toleranceSquared = t * t;
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!cellHeads.TryGetValue(Key(x, y, z), out var id))
                    {
                        continue;
                    }

                    // Hash collisions only add candidates; the distance test decides.
                    for (; id >= 0; id = next[id])
                    {
                        if (Vector3.DistanceSquared(weldedPoints[id], p) <= toleranceSquared)
                        {
                            return id;
                        }
                    }
                }
            }
        }

        var created = weldedPoints.Count;
        weldedPoints.Add(p);
        var key = Key(Cell(p.X), Cell(p.Y), Cell(p.Z));
        next.Add(cellHeads.TryGetValue(key, out var head) ? head : -1);
        cellHeads[key] = created;
        return created;
    }

    private long Cell(float v) => (long)MathF.Floor(v * inverseCell);

    private static long Key(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);
}
