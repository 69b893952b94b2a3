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
    private double[] xs = [];
    private double[] ys = [];

    private readonly List<double> loopArea = [];
    private readonly List<int> loopOwner = [];
    private readonly List<int> holeLoops = [];
    private readonly List<int> ringIndices = [];
    private readonly List<int> splice = [];
    private readonly List<(double Distance, int Index)> candidates = [];
    private int[] prev = [];
    private int[] next = [];

    private double areaEpsilon;
    private double lengthEpsilon;

    /// <summary>Point coordinates by id; valid for ids below the count given to <see cref="Prepare"/>.</summary>
    public double[] X => xs;
    public double[] Y => ys;

    public void Prepare(int pointCount, double lengthTolerance)
    {
        if (xs.Length < pointCount)
        {
            var size = Math.Max(pointCount, xs.Length * 2);
            xs = new double[size];
            ys = new double[size];
        }

        areaEpsilon = lengthTolerance * lengthTolerance;
        lengthEpsilon = lengthTolerance;
    }

    /// <summary>
    /// Triangulates the loops <c>loopVertices[loopStarts[i]..loopStarts[i + 1]]</c>, appending
    /// point-id triples to <paramref name="triangles"/>. Returns false when a hole lies in no outer loop.
    /// </summary>
    public bool Triangulate(List<int> loopVertices, List<int> loopStarts, List<int> triangles)
    {
        var loopCount = loopStarts.Count - 1;
        loopArea.Clear();
        loopOwner.Clear();
        for (var l = 0; l < loopCount; l++)
        {
            loopArea.Add(LoopArea(loopVertices, loopStarts[l], loopStarts[l + 1]));
            loopOwner.Add(-1);
        }

        // Holes go to the tightest outer loop around them; near-zero loops are filled on their own.
        for (var h = 0; h < loopCount; h++)
        {
            if (loopArea[h] >= -areaEpsilon || loopStarts[h + 1] - loopStarts[h] < 3)
            {
                continue;
            }

            var owner = -1;
            for (var o = 0; o < loopCount; o++)
            {
                if (loopArea[o] > areaEpsilon
                    && (owner < 0 || loopArea[o] < loopArea[owner])
                    && Contains(loopVertices, loopStarts[o], loopStarts[o + 1], loopVertices, loopStarts[h], loopStarts[h + 1]))
                {
                    owner = o;
                }
            }

            if (owner < 0)
            {
                return false;
            }

            loopOwner[h] = owner;
        }

        for (var o = 0; o < loopCount; o++)
        {
            if (loopArea[o] < -areaEpsilon || loopStarts[o + 1] - loopStarts[o] < 3)
            {
                continue;
            }

            ringIndices.Clear();
            for (var i = loopStarts[o]; i < loopStarts[o + 1]; i++)
            {
                ringIndices.Add(loopVertices[i]);
            }

            holeLoops.Clear();
            for (var h = 0; h < loopCount; h++)
            {
                if (loopOwner[h] == o)
                {
                    holeLoops.Add(h);
                }
            }

            // Rightmost holes first, so later bridges never have to cross earlier ones.
            holeLoops.Sort((a, b) => MaxX(loopVertices, loopStarts[b], loopStarts[b + 1])
                .CompareTo(MaxX(loopVertices, loopStarts[a], loopStarts[a + 1])));
            foreach (var h in holeLoops)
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
            twice += (xs[ids[j]] * ys[ids[i]]) - (xs[ids[i]] * ys[ids[j]]);
        }

        return twice * 0.5;
    }

    private double MaxX(List<int> ids, int start, int end)
    {
        var max = double.NegativeInfinity;
        for (var i = start; i < end; i++)
        {
            max = Math.Max(max, xs[ids[i]]);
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
                return PointInLoop(outer, oStart, oEnd, xs[id], ys[id]);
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
            double xi = xs[ids[i]], yi = ys[ids[i]], xj = xs[ids[j]], yj = ys[ids[j]];
            if ((yi > py) != (yj > py) && px < ((xj - xi) * (py - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Splices a hole into <see cref="ringIndices"/> through a zero-width cut to a visible ring vertex.</summary>
    private void Bridge(List<int> ids, int start, int end)
    {
        var count = end - start;
        int holeAt, ringAt;
        if (!FindSharedVertex(ids, start, end, out holeAt, out ringAt))
        {
            holeAt = start;
            for (var i = start + 1; i < end; i++)
            {
                if (xs[ids[i]] > xs[ids[holeAt]])
                {
                    holeAt = i;
                }
            }

            ringAt = FindVisibleRingVertex(ids, start, end, ids[holeAt]);
            splice.Clear();
            for (var k = 0; k <= count; k++)
            {
                splice.Add(ids[start + ((holeAt - start + k) % count)]);
            }

            splice.Add(ringIndices[ringAt]);
        }
        else
        {
            // The hole touches the ring: enter and leave it through the shared vertex itself.
            splice.Clear();
            for (var k = 1; k <= count; k++)
            {
                splice.Add(ids[start + ((holeAt - start + k) % count)]);
            }
        }

        ringIndices.InsertRange(ringAt + 1, splice);
    }

    private bool FindSharedVertex(List<int> ids, int start, int end, out int holeAt, out int ringAt)
    {
        for (var i = start; i < end; i++)
        {
            var nextId = ids[i + 1 < end ? i + 1 : start];
            for (var r = 0; r < ringIndices.Count; r++)
            {
                if (ringIndices[r] == ids[i] && LocallyInside(r, xs[nextId], ys[nextId]))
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

    /// <summary>
    /// The nearest ring vertex at or right of the hole's rightmost vertex that it can see: holes
    /// still to be bridged all lie further left, so only the ring and this hole can block.
    /// </summary>
    private int FindVisibleRingVertex(List<int> ids, int start, int end, int holeId)
    {
        double mx = xs[holeId], my = ys[holeId];
        candidates.Clear();
        for (var i = 0; i < ringIndices.Count; i++)
        {
            double dx = xs[ringIndices[i]] - mx, dy = ys[ringIndices[i]] - my;
            if (dx >= -lengthEpsilon)
            {
                candidates.Add(((dx * dx) + (dy * dy), i));
            }
        }

        candidates.Sort();
        foreach (var (_, index) in candidates)
        {
            if (LocallyInside(index, mx, my)
                && SegmentClear(holeId, ringIndices[index], ringIndices, 0, ringIndices.Count)
                && SegmentClear(holeId, ringIndices[index], ids, start, end))
            {
                return index;
            }
        }

        return NearestRingVertex(mx, my);
    }

    /// <summary>
    /// Whether segment (from, to) neither crosses an edge of the loop nor passes within tolerance
    /// of one of its vertices. Near-collinear boundaries make exact tests unreliable here.
    /// </summary>
    private bool SegmentClear(int from, int to, List<int> loop, int start, int end)
    {
        double fx = xs[from], fy = ys[from], tx = xs[to], ty = ys[to];
        double sx = tx - fx, sy = ty - fy;
        var length = Length(sx, sy);
        if (length <= lengthEpsilon)
        {
            return true;
        }

        double ux = sx / length, uy = sy / length;
        var tolerance = lengthEpsilon;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            int a = loop[j], b = loop[i];
            double ax = xs[a] - fx, ay = ys[a] - fy, bx = xs[b] - fx, by = ys[b] - fy;
            // Signed distances from the segment's line, and positions along it.
            double da = (ux * ay) - (uy * ax), db = (ux * by) - (uy * bx);
            if (b != from && b != to)
            {
                var along = (ux * bx) + (uy * by);
                if (Math.Abs(db) <= tolerance && along > tolerance && along < length - tolerance)
                {
                    return false;
                }
            }

            if (a == from || a == to || b == from || b == to)
            {
                continue;
            }

            if ((da > tolerance && db < -tolerance) || (da < -tolerance && db > tolerance))
            {
                // The edge straddles the line; blocked if the segment's ends straddle the edge too.
                var ef = Cross(xs[a], ys[a], xs[b], ys[b], fx, fy);
                var et = Cross(xs[a], ys[a], xs[b], ys[b], tx, ty);
                if ((ef > 0 && et < 0) || (ef < 0 && et > 0))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private int NearestRingVertex(double mx, double my)
    {
        var best = 0;
        var bestDistance = double.PositiveInfinity;
        for (var i = 0; i < ringIndices.Count; i++)
        {
            double dx = xs[ringIndices[i]] - mx, dy = ys[ringIndices[i]] - my;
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

        var id = ringIndices[index];
        for (var i = 0; i < ringIndices.Count; i++)
        {
            if (ringIndices[i] == id && LocallyInside(i, px, py))
            {
                return i;
            }
        }

        return index;
    }

    /// <summary>Whether the direction from ring vertex <paramref name="index"/> towards p points into the ring's interior corner.</summary>
    private bool LocallyInside(int index, double px, double py)
    {
        var n = ringIndices.Count;
        int a = ringIndices[index == 0 ? n - 1 : index - 1], b = ringIndices[index], c = ringIndices[index + 1 == n ? 0 : index + 1];
        double bx = xs[b], by = ys[b];
        double e0x = xs[a] - bx, e0y = ys[a] - by;
        double e1x = xs[c] - bx, e1y = ys[c] - by;
        double dx = px - bx, dy = py - by;
        var convex = (e1x * e0y) - (e1y * e0x) >= 0;
        return convex
            ? (e1x * dy) - (e1y * dx) >= 0 && (dx * e0y) - (dy * e0x) >= 0
            : !((e0x * dy) - (e0y * dx) > 0 && (dx * e1y) - (dy * e1x) > 0);
    }

    private static double Cross(double ax, double ay, double bx, double by, double cx, double cy) =>
        ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    private void ClipEars(List<int> triangles)
    {
        var n = ringIndices.Count;
        if (prev.Length < n)
        {
            prev = new int[Math.Max(n, prev.Length * 2)];
            next = new int[prev.Length];
        }

        for (var i = 0; i < n; i++)
        {
            prev[i] = i == 0 ? n - 1 : i - 1;
            next[i] = i + 1 == n ? 0 : i + 1;
        }

        var remaining = n;
        var ear = 0;
        var misses = 0;
        while (remaining > 3)
        {
            if (IsEar(ear, remaining, lengthEpsilon))
            {
                ear = Clip(ear, triangles);
                remaining--;
                misses = 0;
                continue;
            }

            ear = next[ear];
            if (++misses < remaining)
            {
                continue;
            }

            ear = Clip(FallbackEar(ear, remaining), triangles);
            remaining--;
            misses = 0;
        }

        if (remaining == 3)
        {
            Clip(ear, triangles);
        }
    }

    /// <summary>
    /// No clean ear left (near-collinear or self-touching loops): accept one with vertices only on
    /// its edges, else the most convex corner, so the loop still closes.
    /// </summary>
    private int FallbackEar(int start, int remaining)
    {
        var node = start;
        for (var k = 0; k < remaining; k++, node = next[node])
        {
            if (IsEar(node, remaining, -lengthEpsilon))
            {
                return node;
            }
        }

        var best = start;
        var bestCross = double.NegativeInfinity;
        node = start;
        for (var k = 0; k < remaining; k++, node = next[node])
        {
            var cross = CornerCross(node);
            if (cross > bestCross)
            {
                best = node;
                bestCross = cross;
            }
        }

        return best;
    }

    private double CornerCross(int node)
    {
        int a = ringIndices[prev[node]], b = ringIndices[node], c = ringIndices[next[node]];
        return Cross(xs[a], ys[a], xs[b], ys[b], xs[c], ys[c]);
    }

    /// <summary>
    /// Whether the corner is convex and holds no other loop vertex. A vertex within
    /// <paramref name="margin"/> of the triangle counts as inside (a negative margin only counts
    /// vertices well inside): a diagonal grazing a vertex would cut a sliver out of the cap.
    /// </summary>
    private bool IsEar(int node, int remaining, double margin)
    {
        if (CornerCross(node) <= areaEpsilon)
        {
            return false;
        }

        int a = ringIndices[prev[node]], b = ringIndices[node], c = ringIndices[next[node]];
        double ax = xs[a], ay = ys[a], bx = xs[b], by = ys[b], cx = xs[c], cy = ys[c];
        // Edge-distance thresholds as cross products: margin · edge length.
        var mab = -margin * Length(bx - ax, by - ay);
        var mbc = -margin * Length(cx - bx, cy - by);
        var mca = -margin * Length(ax - cx, ay - cy);
        var other = next[next[node]];
        for (var k = 3; k < remaining; k++, other = next[other])
        {
            var id = ringIndices[other];
            if (id == a || id == b || id == c)
            {
                continue;
            }

            double px = xs[id], py = ys[id];
            if (Cross(ax, ay, bx, by, px, py) >= mab
                && Cross(bx, by, cx, cy, px, py) >= mbc
                && Cross(cx, cy, ax, ay, px, py) >= mca)
            {
                return false;
            }
        }

        return true;
    }

    private static double Length(double x, double y) => Math.Sqrt((x * x) + (y * y));

    private int Clip(int node, List<int> triangles)
    {
        int p = prev[node], q = next[node];
        int a = ringIndices[p], b = ringIndices[node], c = ringIndices[q];
        // A corner repeating a vertex spans no area; its edges already cancel each other.
        if (a != b && b != c && c != a)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        next[p] = q;
        prev[q] = p;
        return q;
    }
}
