namespace SnipRun.Engine.Slicing;

/// <summary>
/// Fills closed 2D loops with triangles by ear clipping. Outer loops run counterclockwise
/// (positive area), holes clockwise; each hole is bridged into the smallest outer loop that
/// contains it. Output triangles are counterclockwise.
/// </summary>
/// <remarks>
/// Whatever the geometry, every loop edge ends up in exactly one triangle and every added
/// diagonal in two with opposite directions, so the caller's closed-surface bookkeeping holds
/// even when degenerate input forces a poor (sliver) triangle.
/// </remarks>
internal sealed class CapTriangulator
{
    private double[] _x = [];
    private double[] _y = [];

    private readonly List<double> _loopArea = [];
    private readonly List<int> _loopOwner = [];
    private readonly List<int> _holes = [];
    private readonly List<int> _ring = [];
    private readonly List<int> _splice = [];
    private int[] _prev = [];
    private int[] _next = [];

    private double _areaEpsilon;

    /// <summary>Point coordinates by id; valid for ids below the count given to <see cref="Prepare"/>.</summary>
    public double[] X => _x;
    public double[] Y => _y;

    public void Prepare(int pointCount, double lengthTolerance)
    {
        if (_x.Length < pointCount)
        {
            var size = Math.Max(pointCount, _x.Length * 2);
            _x = new double[size];
            _y = new double[size];
        }

        _areaEpsilon = lengthTolerance * lengthTolerance;
    }

    /// <summary>
    /// Triangulates the loops <c>loopVertices[loopStarts[i]..loopStarts[i + 1]]</c>, appending
    /// point-id triples to <paramref name="triangles"/>. Returns false when a hole lies in no outer loop.
    /// </summary>
    public bool Triangulate(List<int> loopVertices, List<int> loopStarts, List<int> triangles)
    {
        var loopCount = loopStarts.Count - 1;
        _loopArea.Clear();
        _loopOwner.Clear();
        for (var l = 0; l < loopCount; l++)
        {
            _loopArea.Add(LoopArea(loopVertices, loopStarts[l], loopStarts[l + 1]));
            _loopOwner.Add(-1);
        }

        // Holes go to the tightest outer loop around them; near-zero loops are filled on their own.
        for (var h = 0; h < loopCount; h++)
        {
            if (_loopArea[h] >= -_areaEpsilon || loopStarts[h + 1] - loopStarts[h] < 3)
            {
                continue;
            }

            var owner = -1;
            for (var o = 0; o < loopCount; o++)
            {
                if (_loopArea[o] > _areaEpsilon
                    && (owner < 0 || _loopArea[o] < _loopArea[owner])
                    && Contains(loopVertices, loopStarts[o], loopStarts[o + 1], loopVertices, loopStarts[h], loopStarts[h + 1]))
                {
                    owner = o;
                }
            }

            if (owner < 0)
            {
                return false;
            }

            _loopOwner[h] = owner;
        }

        for (var o = 0; o < loopCount; o++)
        {
            if (_loopArea[o] < -_areaEpsilon || loopStarts[o + 1] - loopStarts[o] < 3)
            {
                continue;
            }

            _ring.Clear();
            for (var i = loopStarts[o]; i < loopStarts[o + 1]; i++)
            {
                _ring.Add(loopVertices[i]);
            }

            _holes.Clear();
            for (var h = 0; h < loopCount; h++)
            {
                if (_loopOwner[h] == o)
                {
                    _holes.Add(h);
                }
            }

            // Rightmost holes first, so later bridges never have to cross earlier ones.
            _holes.Sort((a, b) => MaxX(loopVertices, loopStarts[b], loopStarts[b + 1])
                .CompareTo(MaxX(loopVertices, loopStarts[a], loopStarts[a + 1])));
            foreach (var h in _holes)
            {
                Bridge(loopVertices, loopStarts[h], loopStarts[h + 1]);
            }

            ClipEars(triangles);
        }

        return true;
    }

    private double LoopArea(List<int> ids, int start, int end)
    {
        double twice = 0;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            twice += (_x[ids[j]] * _y[ids[i]]) - (_x[ids[i]] * _y[ids[j]]);
        }

        return twice * 0.5;
    }

    private double MaxX(List<int> ids, int start, int end)
    {
        var max = double.NegativeInfinity;
        for (var i = start; i < end; i++)
        {
            max = Math.Max(max, _x[ids[i]]);
        }

        return max;
    }

    /// <summary>Whether the inner loop lies inside the outer one, judged by its first vertex off the outer loop.</summary>
    private bool Contains(List<int> outer, int oStart, int oEnd, List<int> inner, int iStart, int iEnd)
    {
        for (var i = iStart; i < iEnd; i++)
        {
            var id = inner[i];
            var shared = false;
            for (var k = oStart; k < oEnd && !shared; k++)
            {
                shared = outer[k] == id;
            }

            if (!shared)
            {
                return PointInLoop(outer, oStart, oEnd, _x[id], _y[id]);
            }
        }

        // Every vertex is on the outer loop: a hole touching it all round, inside by construction.
        return true;
    }

    private bool PointInLoop(List<int> ids, int start, int end, double px, double py)
    {
        var inside = false;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            double xi = _x[ids[i]], yi = _y[ids[i]], xj = _x[ids[j]], yj = _y[ids[j]];
            if ((yi > py) != (yj > py) && px < ((xj - xi) * (py - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Splices a hole into <see cref="_ring"/> through a zero-width cut to a visible ring vertex.</summary>
    private void Bridge(List<int> ids, int start, int end)
    {
        var count = end - start;
        int holeAt, ringAt;
        if (!FindSharedVertex(ids, start, end, out holeAt, out ringAt))
        {
            holeAt = start;
            for (var i = start + 1; i < end; i++)
            {
                if (_x[ids[i]] > _x[ids[holeAt]])
                {
                    holeAt = i;
                }
            }

            ringAt = FindVisibleRingVertex(ids[holeAt]);
            _splice.Clear();
            for (var k = 0; k <= count; k++)
            {
                _splice.Add(ids[start + ((holeAt - start + k) % count)]);
            }

            _splice.Add(_ring[ringAt]);
        }
        else
        {
            // The hole touches the ring: enter and leave it through the shared vertex itself.
            _splice.Clear();
            for (var k = 1; k <= count; k++)
            {
                _splice.Add(ids[start + ((holeAt - start + k) % count)]);
            }
        }

        _ring.InsertRange(ringAt + 1, _splice);
    }

    private bool FindSharedVertex(List<int> ids, int start, int end, out int holeAt, out int ringAt)
    {
        for (var i = start; i < end; i++)
        {
            var nextId = ids[i + 1 < end ? i + 1 : start];
            for (var r = 0; r < _ring.Count; r++)
            {
                if (_ring[r] == ids[i] && LocallyInside(r, _x[nextId], _y[nextId]))
                {
                    holeAt = i;
                    ringAt = r;
                    return true;
                }
            }
        }

        holeAt = ringAt = -1;
        return false;
    }

    private int FindVisibleRingVertex(int holeId)
    {
        double mx = _x[holeId], my = _y[holeId];
        var n = _ring.Count;

        // Cast a ray towards +x and take the nearest ring edge crossed from inside (upward edges
        // of a counterclockwise ring).
        var hitX = double.PositiveInfinity;
        var candidate = -1;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            double ax = _x[_ring[i]], ay = _y[_ring[i]], bx = _x[_ring[j]], by = _y[_ring[j]];
            if (!(ay <= my && my <= by && ay < by))
            {
                continue;
            }

            var x = ax + ((my - ay) * (bx - ax) / (by - ay));
            if (x < mx || x >= hitX)
            {
                continue;
            }

            hitX = x;
            candidate = my == ay ? i : my == by ? j : (ax > bx ? i : j);
        }

        if (candidate < 0)
        {
            return NearestRingVertex(mx, my);
        }

        // A ring vertex inside the triangle (M, hit, candidate) may block the view; the one
        // closest in angle to the ray cannot be blocked.
        double cx = _x[_ring[candidate]], cy = _y[_ring[candidate]];
        var best = candidate;
        var bestTan = double.PositiveInfinity;
        var bestDistance = double.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var id = _ring[i];
            double px = _x[id], py = _y[id];
            if (i == candidate || px < mx || !InTriangle(mx, my, hitX, my, cx, cy, px, py))
            {
                continue;
            }

            var dx = px - mx;
            var tan = dx > 0 ? Math.Abs(py - my) / dx : double.PositiveInfinity;
            var distance = (dx * dx) + ((py - my) * (py - my));
            if ((tan < bestTan || (tan == bestTan && distance < bestDistance)) && LocallyInside(i, mx, my))
            {
                best = i;
                bestTan = tan;
                bestDistance = distance;
            }
        }

        return PreferLocallyInside(best, mx, my);
    }

    private int NearestRingVertex(double mx, double my)
    {
        var best = 0;
        var bestDistance = double.PositiveInfinity;
        for (var i = 0; i < _ring.Count; i++)
        {
            double dx = _x[_ring[i]] - mx, dy = _y[_ring[i]] - my;
            var distance = (dx * dx) + (dy * dy);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return PreferLocallyInside(best, mx, my);
    }

    /// <summary>A vertex repeated by earlier bridges must be entered from the copy whose corner faces the hole.</summary>
    private int PreferLocallyInside(int index, double px, double py)
    {
        if (LocallyInside(index, px, py))
        {
            return index;
        }

        var id = _ring[index];
        for (var i = 0; i < _ring.Count; i++)
        {
            if (_ring[i] == id && LocallyInside(i, px, py))
            {
                return i;
            }
        }

        return index;
    }

    /// <summary>Whether the direction from ring vertex <paramref name="index"/> towards p points into the ring's interior corner.</summary>
    private bool LocallyInside(int index, double px, double py)
    {
        var n = _ring.Count;
        int a = _ring[index == 0 ? n - 1 : index - 1], b = _ring[index], c = _ring[index + 1 == n ? 0 : index + 1];
        double bx = _x[b], by = _y[b];
        double e0x = _x[a] - bx, e0y = _y[a] - by;
        double e1x = _x[c] - bx, e1y = _y[c] - by;
        double dx = px - bx, dy = py - by;
        var convex = (e1x * e0y) - (e1y * e0x) >= 0;
        return convex
            ? (e1x * dy) - (e1y * dx) >= 0 && (dx * e0y) - (dy * e0x) >= 0
            : !((e0x * dy) - (e0y * dx) > 0 && (dx * e1y) - (dy * e1x) > 0);
    }

    private static double Cross(double ax, double ay, double bx, double by, double cx, double cy) =>
        ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        // Either winding; boundary counts as inside.
        var d1 = Cross(ax, ay, bx, by, px, py);
        var d2 = Cross(bx, by, cx, cy, px, py);
        var d3 = Cross(cx, cy, ax, ay, px, py);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }

    private void ClipEars(List<int> triangles)
    {
        var n = _ring.Count;
        if (_prev.Length < n)
        {
            _prev = new int[Math.Max(n, _prev.Length * 2)];
            _next = new int[_prev.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _prev[i] = i == 0 ? n - 1 : i - 1;
            _next[i] = i + 1 == n ? 0 : i + 1;
        }

        var remaining = n;
        var ear = 0;
        var misses = 0;
        while (remaining > 3)
        {
            if (IsEar(ear, remaining))
            {
                ear = Clip(ear, triangles);
                remaining--;
                misses = 0;
                continue;
            }

            ear = _next[ear];
            if (++misses < remaining)
            {
                continue;
            }

            // No clean ear left (degenerate or self-touching input): clip the most convex corner
            // so the loop still closes.
            var best = ear;
            var bestCross = double.NegativeInfinity;
            var node = ear;
            for (var k = 0; k < remaining; k++, node = _next[node])
            {
                var cross = CornerCross(node);
                if (cross > bestCross)
                {
                    best = node;
                    bestCross = cross;
                }
            }

            ear = Clip(best, triangles);
            remaining--;
            misses = 0;
        }

        if (remaining == 3)
        {
            Clip(ear, triangles);
        }
    }

    private double CornerCross(int node)
    {
        int a = _ring[_prev[node]], b = _ring[node], c = _ring[_next[node]];
        return Cross(_x[a], _y[a], _x[b], _y[b], _x[c], _y[c]);
    }

    private bool IsEar(int node, int remaining)
    {
        if (CornerCross(node) <= _areaEpsilon)
        {
            return false;
        }

        int a = _ring[_prev[node]], b = _ring[node], c = _ring[_next[node]];
        double ax = _x[a], ay = _y[a], bx = _x[b], by = _y[b], cx = _x[c], cy = _y[c];
        var other = _next[_next[node]];
        for (var k = 3; k < remaining; k++, other = _next[other])
        {
            var id = _ring[other];
            if (id != a && id != b && id != c && InTriangle(ax, ay, bx, by, cx, cy, _x[id], _y[id]))
            {
                return false;
            }
        }

        return true;
    }

    private int Clip(int node, List<int> triangles)
    {
        int p = _prev[node], q = _next[node];
        int a = _ring[p], b = _ring[node], c = _ring[q];
        // A corner repeating a vertex spans no area; its edges already cancel each other.
        if (a != b && b != c && c != a)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        _next[p] = q;
        _prev[q] = p;
        return q;
    }
}
