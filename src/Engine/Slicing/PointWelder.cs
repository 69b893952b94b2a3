using System.Numerics;

namespace SnipRun.Engine.Slicing;

/// <summary>
/// Gives points closer than a tolerance the same id, so cut loops close even when the
/// same corner is reached through different vertices or rounding paths.
/// </summary>
internal sealed class PointWelder
{
    private readonly Dictionary<long, int> _cellHeads = [];
    private readonly List<int> _next = [];
    private readonly List<Vector3> _points = [];
    private float _tolerance;
    private float _inverseCell;

    public int Count => _points.Count;

    public Vector3 this[int id] => _points[id];

    public void Reset(float tolerance)
    {
        _cellHeads.Clear();
        _next.Clear();
        _points.Clear();
        _tolerance = tolerance;
        // Cells two tolerances wide: a point's neighbourhood spans at most two cells per axis.
        _inverseCell = 1f / (2f * tolerance);
    }

    public int Weld(Vector3 p)
    {
        var t = _tolerance;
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
                    if (!_cellHeads.TryGetValue(Key(x, y, z), out var id))
                    {
                        continue;
                    }

                    // Hash collisions only add candidates; the distance test decides.
                    for (; id >= 0; id = _next[id])
                    {
                        if (Vector3.DistanceSquared(_points[id], p) <= toleranceSquared)
                        {
                            return id;
                        }
                    }
                }
            }
        }

        var created = _points.Count;
        _points.Add(p);
        var key = Key(Cell(p.X), Cell(p.Y), Cell(p.Z));
        _next.Add(_cellHeads.TryGetValue(key, out var head) ? head : -1);
        _cellHeads[key] = created;
        return created;
    }

    private long Cell(float v) => (long)MathF.Floor(v * _inverseCell);

    private static long Key(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);
}
