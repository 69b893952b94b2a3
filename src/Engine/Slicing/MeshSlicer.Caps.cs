using System.Numerics;

namespace SnipRun.Engine.Slicing;

public sealed partial class MeshSlicer
{
    private readonly CapTriangulator _triangulator = new();
    private readonly List<int> _edgeFrom = [];
    private readonly List<int> _edgeTo = [];
    private readonly List<int> _loopVertices = [];
    private readonly List<int> _loopStarts = [];
    private readonly List<int> _path = [];
    private readonly List<int> _capTriangles = [];
    private int[] _outStart = [];
    private int[] _outEdges = [];
    private int[] _balance = [];
    private int[] _pathSlot = [];
    private int[] _capVertex = [];
    private bool[] _edgeUsed = [];

    /// <summary>
    /// Closes <paramref name="hull"/> with a cap facing <paramref name="outward"/>. The cap's rim is
    /// the hull's open in-plane edges, reversed; false if they do not form closed loops.
    /// </summary>
    private bool BuildCap(Hull hull, Vector3 outward)
    {
        _edgeFrom.Clear();
        _edgeTo.Clear();
        foreach (var (key, count) in hull.PlaneEdges)
        {
            int from = (int)(key >> 32), to = (int)(uint)key;
            for (var c = 0; c < count; c++)
            {
                _edgeFrom.Add(to);
                _edgeTo.Add(from);
            }
        }

        if (_edgeFrom.Count == 0)
        {
            return !hull.NonManifold;
        }

        var pointCount = _welder.Count;
        var axisU = CapAxis(_planeNormal);
        var axisV = Vector3.Cross(outward, axisU);
        _triangulator.Prepare(pointCount, _tolerance);
        var x = _triangulator.X;
        var y = _triangulator.Y;
        for (var i = 0; i < pointCount; i++)
        {
            // Relative to the plane point in doubles: far-off meshes keep their precision.
            var p = _welder[i] - _planePoint;
            x[i] = ((double)p.X * axisU.X) + ((double)p.Y * axisU.Y) + ((double)p.Z * axisU.Z);
            y[i] = ((double)p.X * axisV.X) + ((double)p.Y * axisV.Y) + ((double)p.Z * axisV.Z);
        }

        if (!TraceLoops(pointCount, x, y))
        {
            return false;
        }

        _capTriangles.Clear();
        if (!_triangulator.Triangulate(_loopVertices, _loopStarts, _capTriangles))
        {
            return false;
        }

        EmitCap(hull, outward, axisU, pointCount);
        return !hull.NonManifold;
    }

    /// <summary>
    /// Chains the rim edges into closed loops. Where loops touch at a point, the walk turns as far
    /// left as it can, which keeps each loop around a single region.
    /// </summary>
    private bool TraceLoops(int pointCount, double[] x, double[] y)
    {
        var edgeCount = _edgeFrom.Count;
        EnsureLoopBuffers(pointCount, edgeCount);
        Array.Clear(_outStart, 0, pointCount + 1);
        Array.Clear(_balance, 0, pointCount);
        for (var e = 0; e < edgeCount; e++)
        {
            _outStart[_edgeFrom[e] + 1]++;
            _balance[_edgeFrom[e]]++;
            _balance[_edgeTo[e]]--;
        }

        for (var i = 0; i < pointCount; i++)
        {
            if (_balance[i] != 0)
            {
                return false;
            }

            _outStart[i + 1] += _outStart[i];
        }

        // Bucket edges by their start point; _balance doubles as the fill cursor.
        for (var e = 0; e < edgeCount; e++)
        {
            var from = _edgeFrom[e];
            _outEdges[_outStart[from] + _balance[from]++] = e;
        }

        Array.Clear(_edgeUsed, 0, edgeCount);
        Array.Fill(_pathSlot, -1, 0, pointCount);
        _loopVertices.Clear();
        _loopStarts.Clear();
        for (var first = 0; first < edgeCount; first++)
        {
            if (_edgeUsed[first])
            {
                continue;
            }

            _edgeUsed[first] = true;
            _path.Clear();
            var previous = _edgeFrom[first];
            _pathSlot[previous] = 0;
            _path.Add(previous);
            var current = _edgeTo[first];
            while (true)
            {
                var slot = _pathSlot[current];
                if (slot >= 0)
                {
                    _loopStarts.Add(_loopVertices.Count);
                    for (var k = slot; k < _path.Count; k++)
                    {
                        _loopVertices.Add(_path[k]);
                        _pathSlot[_path[k]] = -1;
                    }

                    _path.RemoveRange(slot, _path.Count - slot);
                    if (slot == 0)
                    {
                        break;
                    }

                    // Carry on along the walk that led into this point.
                    previous = _path[slot - 1];
                }

                _pathSlot[current] = _path.Count;
                _path.Add(current);
                var next = NextRimEdge(previous, current, x, y);
                if (next < 0)
                {
                    return false;
                }

                _edgeUsed[next] = true;
                previous = current;
                current = _edgeTo[next];
            }
        }

        _loopStarts.Add(_loopVertices.Count);
        return true;
    }

    private int NextRimEdge(int previous, int current, double[] x, double[] y)
    {
        var best = -1;
        var bestTurn = double.NegativeInfinity;
        double inX = x[current] - x[previous], inY = y[current] - y[previous];
        for (var k = _outStart[current]; k < _outStart[current + 1]; k++)
        {
            var e = _outEdges[k];
            if (_edgeUsed[e])
            {
                continue;
            }

            var to = _edgeTo[e];
            double outX = x[to] - x[current], outY = y[to] - y[current];
            var turn = Math.Atan2((inX * outY) - (inY * outX), (inX * outX) + (inY * outY));
            if (turn > bestTurn)
            {
                best = e;
                bestTurn = turn;
            }
        }

        return best;
    }

    private void EmitCap(Hull hull, Vector3 outward, Vector3 axisU, int pointCount)
    {
        Array.Fill(_capVertex, -1, 0, pointCount);
        var axisV = Vector3.Cross(axisU, outward);
        var output = hull.SubMeshes[_capSubMesh];
        for (var t = 0; t < _capTriangles.Count; t += 3)
        {
            int a = _capTriangles[t], b = _capTriangles[t + 1], c = _capTriangles[t + 2];
            hull.MarkUsed(a, b);
            hull.MarkUsed(b, c);
            hull.MarkUsed(c, a);
        }

        foreach (var id in _capTriangles)
        {
            var index = _capVertex[id];
            if (index < 0)
            {
                var p = _welder[id];
                index = _capVertex[id] = hull.AddVertex(p, outward, new Vector2(Vector3.Dot(p, axisU), Vector3.Dot(p, axisV)));
            }

            output.Add(index);
        }
    }

    /// <summary>First in-plane axis of the cap projection, derived from the cut normal alone.</summary>
    private static Vector3 CapAxis(Vector3 normal) =>
        MathF.Abs(normal.Y) < 0.99f
            ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal))
            : Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitZ));

    private void EnsureLoopBuffers(int pointCount, int edgeCount)
    {
        if (_outStart.Length < pointCount + 1)
        {
            var size = Math.Max(pointCount + 1, _outStart.Length * 2);
            _outStart = new int[size];
            _balance = new int[size];
            _pathSlot = new int[size];
            _capVertex = new int[size];
        }

        if (_edgeUsed.Length < edgeCount)
        {
            var size = Math.Max(edgeCount, _edgeUsed.Length * 2);
            _edgeUsed = new bool[size];
            _outEdges = new int[size];
        }
    }
}
