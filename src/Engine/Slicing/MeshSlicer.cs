using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SnipRun.Engine.Slicing;

/// <summary>
/// Cuts a closed triangle mesh by a plane into two closed hulls.
/// </summary>
/// <remarks>
/// <para>Winding: clockwise front faces seen from outside, so <c>Cross(b - a, c - a)</c> points
/// outward (see <see cref="SliceGeometry"/>). Output hulls keep that convention.</para>
/// <para>Each hull has the input's sub-meshes, in order, followed by one cap sub-mesh holding the
/// cross-section. Cap normals are the plane normal facing out of the hull (−normal on the positive
/// hull, +normal on the negative one). Cap uvs are a planar projection in mesh units:
/// u = p·U, v = p·(U × capNormal), with U = normalize(Y × normal) (or normalize(normal × Z) when the
/// normal is near ±Y). That keeps the texture unmirrored seen from outside, and the same point of
/// the cross-section maps to the same texel wherever the plane point was taken.</para>
/// <para>Vertices within a tolerance of the plane (relative to the mesh size) are snapped onto it
/// and shared by both sides, so cuts through vertices, along edges or over faces stay watertight.
/// A cut that leaves either side empty, or whose cross-section cannot be closed, is a miss.</para>
/// An instance reuses its buffers between calls and is not thread-safe; the static
/// <see cref="Slice"/> uses one instance per thread.
/// </remarks>
public sealed partial class MeshSlicer
{
    /// <summary>Snap and weld distance as a fraction of the mesh's largest extent.</summary>
    private const float RelativeTolerance = 1e-5f;

    [ThreadStatic]
    private static MeshSlicer? t_shared;

    private readonly Hull _positive = new();
    private readonly Hull _negative = new();
    private readonly PointWelder _welder = new();
    private readonly Dictionary<long, int> _cutLookup = [];
    private readonly List<CutVertex> _cuts = [];

    private float[] _distance = [];
    private sbyte[] _side = [];
    private int[] _positiveIndex = [];
    private int[] _negativeIndex = [];
    private int[] _capPoint = [];

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector3 _planeNormal;
    private Vector3 _planePoint;
    private float _tolerance;
    private int _capSubMesh;

    /// <summary>Slices with this thread's shared slicer.</summary>
    /// <inheritdoc cref="Cut"/>
    public static bool Slice(
        SliceGeometry mesh,
        Vector3 planePoint,
        Vector3 planeNormal,
        [NotNullWhen(true)] out SliceGeometry? positive,
        [NotNullWhen(true)] out SliceGeometry? negative) =>
        (t_shared ??= new MeshSlicer()).Cut(mesh, planePoint, planeNormal, out positive, out negative);

    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (any length).
    /// </summary>
    /// <param name="positive">The hull on the side the normal points to.</param>
    /// <param name="negative">The hull on the other side.</param>
    /// <returns>False, with both hulls null, when the plane misses the mesh or leaves one side empty.</returns>
    public bool Cut(
        SliceGeometry mesh,
        Vector3 planePoint,
        Vector3 planeNormal,
        [NotNullWhen(true)] out SliceGeometry? positive,
        [NotNullWhen(true)] out SliceGeometry? negative)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        positive = negative = null;

        var lengthSquared = planeNormal.LengthSquared();
        if (!(lengthSquared > 1e-20f) || !float.IsFinite(lengthSquared) || mesh.VertexCount == 0)
        {
            return false;
        }

        _positions = mesh.Positions;
        _normals = mesh.Normals;
        _uvs = mesh.Uvs;
        _planeNormal = planeNormal / MathF.Sqrt(lengthSquared);
        _planePoint = planePoint;
        _capSubMesh = mesh.SubMeshCount;
        try
        {
            if (!Classify() || !SplitTriangles(mesh.SubMeshes))
            {
                return false;
            }

            if (!BuildCap(_positive, -_planeNormal) || !BuildCap(_negative, _planeNormal))
            {
                return false;
            }

            var subMeshCount = mesh.SubMeshCount + 1;
            positive = _positive.ToGeometry(subMeshCount);
            negative = _negative.ToGeometry(subMeshCount);
            return true;
        }
        finally
        {
            // Don't keep the caller's mesh alive through the pooled instance.
            _positions = [];
            _normals = [];
            _uvs = [];
        }
    }

    /// <summary>Signed distances and sides; false when every vertex is on one side (or on the plane).</summary>
    private bool Classify()
    {
        var positions = _positions;
        var count = positions.Length;
        if (_distance.Length < count)
        {
            var size = Math.Max(count, _distance.Length * 2);
            _distance = new float[size];
            _side = new sbyte[size];
            _positiveIndex = new int[size];
            _negativeIndex = new int[size];
            _capPoint = new int[size];
        }

        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        var extent = max - min;
        var tolerance = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * RelativeTolerance;
        if (!(tolerance > 0) || !float.IsFinite(tolerance))
        {
            return false;
        }

        _tolerance = tolerance;
        var normal = _planeNormal;
        var offset = Vector3.Dot(normal, _planePoint);
        bool anyPositive = false, anyNegative = false;
        for (var i = 0; i < count; i++)
        {
            var d = Vector3.Dot(normal, positions[i]) - offset;
            _distance[i] = d;
            sbyte side = d > tolerance ? (sbyte)1 : d < -tolerance ? (sbyte)-1 : (sbyte)0;
            _side[i] = side;
            anyPositive |= side > 0;
            anyNegative |= side < 0;
        }

        if (!anyPositive || !anyNegative)
        {
            return false;
        }

        Array.Fill(_positiveIndex, -1, 0, count);
        Array.Fill(_negativeIndex, -1, 0, count);
        Array.Fill(_capPoint, -1, 0, count);
        return true;
    }

    private bool SplitTriangles(int[][] subMeshes)
    {
        _positive.Reset(subMeshes.Length + 1);
        _negative.Reset(subMeshes.Length + 1);
        _cutLookup.Clear();
        _cuts.Clear();
        _welder.Reset(_tolerance);

        var side = _side;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var indices = subMeshes[s];
            var positiveOut = _positive.SubMeshes[s];
            var negativeOut = _negative.SubMeshes[s];
            for (var k = 0; k + 2 < indices.Length; k += 3)
            {
                int i0 = indices[k], i1 = indices[k + 1], i2 = indices[k + 2];
                int s0 = side[i0], s1 = side[i1], s2 = side[i2];
                if (s0 >= 0 && s1 >= 0 && s2 >= 0)
                {
                    if ((s0 | s1 | s2) == 0)
                    {
                        AddFlat(s, i0, i1, i2);
                    }
                    else
                    {
                        positiveOut.Add(PositiveVertex(i0));
                        positiveOut.Add(PositiveVertex(i1));
                        positiveOut.Add(PositiveVertex(i2));
                        if (s0 == 0 || s1 == 0 || s2 == 0)
                        {
                            AddPlaneEdges(_positive, i0, i1, i2, s0, s1, s2);
                        }
                    }
                }
                else if (s0 <= 0 && s1 <= 0 && s2 <= 0)
                {
                    negativeOut.Add(NegativeVertex(i0));
                    negativeOut.Add(NegativeVertex(i1));
                    negativeOut.Add(NegativeVertex(i2));
                    if (s0 == 0 || s1 == 0 || s2 == 0)
                    {
                        AddPlaneEdges(_negative, i0, i1, i2, s0, s1, s2);
                    }
                }
                else if (s0 == 0)
                {
                    SplitThroughVertex(s, i0, i1, i2);
                }
                else if (s1 == 0)
                {
                    SplitThroughVertex(s, i1, i2, i0);
                }
                else if (s2 == 0)
                {
                    SplitThroughVertex(s, i2, i0, i1);
                }
                else if (s1 == s2)
                {
                    SplitAcross(s, i0, i1, i2);
                }
                else if (s0 == s2)
                {
                    SplitAcross(s, i1, i2, i0);
                }
                else
                {
                    SplitAcross(s, i2, i0, i1);
                }
            }
        }

        return _positive.HasTriangles && _negative.HasTriangles;
    }

    /// <summary>A face lying in the plane bounds the side its outward normal points away from.</summary>
    private void AddFlat(int subMesh, int i0, int i1, int i2)
    {
        var a = SnappedPosition(i0);
        var outward = Vector3.Cross(SnappedPosition(i1) - a, SnappedPosition(i2) - a);
        var hull = Vector3.Dot(outward, _planeNormal) > 0 ? _negative : _positive;
        var output = hull.SubMeshes[subMesh];
        if (hull == _positive)
        {
            output.Add(PositiveVertex(i0));
            output.Add(PositiveVertex(i1));
            output.Add(PositiveVertex(i2));
        }
        else
        {
            output.Add(NegativeVertex(i0));
            output.Add(NegativeVertex(i1));
            output.Add(NegativeVertex(i2));
        }

        AddPlaneEdges(hull, i0, i1, i2, 0, 0, 0);
    }

    private void AddPlaneEdges(Hull hull, int i0, int i1, int i2, int s0, int s1, int s2)
    {
        if (s0 == 0 && s1 == 0)
        {
            hull.AddPlaneEdge(CapPoint(i0), CapPoint(i1));
        }

        if (s1 == 0 && s2 == 0)
        {
            hull.AddPlaneEdge(CapPoint(i1), CapPoint(i2));
        }

        if (s2 == 0 && s0 == 0)
        {
            hull.AddPlaneEdge(CapPoint(i2), CapPoint(i0));
        }
    }

    /// <summary><paramref name="a"/> is on the plane; <paramref name="b"/> and <paramref name="c"/> on opposite sides.</summary>
    private void SplitThroughVertex(int subMesh, int a, int b, int c)
    {
        var cut = CutEdge(b, c);
        var x = _cuts[cut];
        var capA = CapPoint(a);
        List<int> positiveOut = _positive.SubMeshes[subMesh], negativeOut = _negative.SubMeshes[subMesh];
        if (_side[b] > 0)
        {
            Add(positiveOut, PositiveVertex(a), PositiveVertex(b), x.Positive);
            Add(negativeOut, NegativeVertex(a), x.Negative, NegativeVertex(c));
            _positive.AddPlaneEdge(x.Cap, capA);
            _negative.AddPlaneEdge(capA, x.Cap);
        }
        else
        {
            Add(negativeOut, NegativeVertex(a), NegativeVertex(b), x.Negative);
            Add(positiveOut, PositiveVertex(a), x.Positive, PositiveVertex(c));
            _negative.AddPlaneEdge(x.Cap, capA);
            _positive.AddPlaneEdge(capA, x.Cap);
        }
    }

    /// <summary><paramref name="a"/> is alone on its side; <paramref name="b"/> and <paramref name="c"/> are on the other.</summary>
    private void SplitAcross(int subMesh, int a, int b, int c)
    {
        var ab = _cuts[CutEdge(a, b)];
        var ca = _cuts[CutEdge(c, a)];
        var lonePositive = _side[a] > 0;
        var lone = lonePositive ? _positive : _negative;
        var rest = lonePositive ? _negative : _positive;
        int x = lonePositive ? ab.Positive : ab.Negative, y = lonePositive ? ca.Positive : ca.Negative;
        int xr = lonePositive ? ab.Negative : ab.Positive, yr = lonePositive ? ca.Negative : ca.Positive;
        int ia = lonePositive ? PositiveVertex(a) : NegativeVertex(a);
        int ib = lonePositive ? NegativeVertex(b) : PositiveVertex(b);
        int ic = lonePositive ? NegativeVertex(c) : PositiveVertex(c);

        Add(lone.SubMeshes[subMesh], ia, x, y);
        lone.AddPlaneEdge(ab.Cap, ca.Cap);

        // The quad (ab, b, c, ca), split along its shorter diagonal.
        var restOut = rest.SubMeshes[subMesh];
        var abToC = Vector3.DistanceSquared(rest.Positions[xr], rest.Positions[ic]);
        var bToCa = Vector3.DistanceSquared(rest.Positions[ib], rest.Positions[yr]);
        if (abToC <= bToCa)
        {
            Add(restOut, xr, ib, ic);
            Add(restOut, xr, ic, yr);
        }
        else
        {
            Add(restOut, xr, ib, yr);
            Add(restOut, ib, ic, yr);
        }

        rest.AddPlaneEdge(ca.Cap, ab.Cap);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(List<int> output, int a, int b, int c)
    {
        output.Add(a);
        output.Add(b);
        output.Add(c);
    }

    /// <summary>The point where the plane crosses edge (i, j), shared by every triangle using that edge.</summary>
    private int CutEdge(int i, int j)
    {
        // Always interpolate from the positive end: split copies of an edge then land on the
        // bit-identical point, which is what keeps the hulls watertight across uv seams.
        int p = i, q = j;
        if (_side[i] < 0)
        {
            p = j;
            q = i;
        }

        var key = ((long)p << 32) | (uint)q;
        if (_cutLookup.TryGetValue(key, out var existing))
        {
            return existing;
        }

        var t = _distance[p] / (_distance[p] - _distance[q]);
        var position = _positions[p] + ((_positions[q] - _positions[p]) * t);
        var normal = Vector3.Lerp(_normals[p], _normals[q], t);
        var length = normal.Length();
        normal = length > 1e-12f ? normal / length : _normals[p];
        var uv = Vector2.Lerp(_uvs[p], _uvs[q], t);

        var cut = new CutVertex(
            _positive.AddVertex(position, normal, uv),
            _negative.AddVertex(position, normal, uv),
            _welder.Weld(position));
        var index = _cuts.Count;
        _cuts.Add(cut);
        _cutLookup.Add(key, index);
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PositiveVertex(int i)
    {
        var index = _positiveIndex[i];
        if (index < 0)
        {
            index = _positiveIndex[i] = _positive.AddVertex(SnappedPosition(i), _normals[i], _uvs[i]);
        }

        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NegativeVertex(int i)
    {
        var index = _negativeIndex[i];
        if (index < 0)
        {
            index = _negativeIndex[i] = _negative.AddVertex(SnappedPosition(i), _normals[i], _uvs[i]);
        }

        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 SnappedPosition(int i) =>
        _side[i] == 0 ? _positions[i] - (_planeNormal * _distance[i]) : _positions[i];

    private int CapPoint(int i)
    {
        var id = _capPoint[i];
        if (id < 0)
        {
            id = _capPoint[i] = _welder.Weld(SnappedPosition(i));
        }

        return id;
    }

    private readonly record struct CutVertex(int Positive, int Negative, int Cap);

    /// <summary>One output side under construction.</summary>
    private sealed class Hull
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<List<int>> SubMeshes = [];

        /// <summary>Directed in-plane edges by cap point ids; opposite pairs cancel, leaving the cut's rim.</summary>
        public readonly Dictionary<long, int> PlaneEdges = [];

        public bool HasTriangles
        {
            get
            {
                foreach (var sub in SubMeshes)
                {
                    if (sub.Count > 0)
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        public void Reset(int subMeshCount)
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            PlaneEdges.Clear();
            while (SubMeshes.Count < subMeshCount)
            {
                SubMeshes.Add([]);
            }

            foreach (var sub in SubMeshes)
            {
                sub.Clear();
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            var index = Positions.Count;
            Positions.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return index;
        }

        public void AddPlaneEdge(int from, int to)
        {
            if (from == to)
            {
                return;
            }

            var reverse = EdgeKey(to, from);
            if (PlaneEdges.TryGetValue(reverse, out var count))
            {
                if (count == 1)
                {
                    PlaneEdges.Remove(reverse);
                }
                else
                {
                    PlaneEdges[reverse] = count - 1;
                }

                return;
            }

            var key = EdgeKey(from, to);
            PlaneEdges[key] = PlaneEdges.GetValueOrDefault(key) + 1;
        }

        public static long EdgeKey(int from, int to) => ((long)from << 32) | (uint)to;

        public SliceGeometry ToGeometry(int subMeshCount)
        {
            var subMeshes = new int[subMeshCount][];
            for (var s = 0; s < subMeshCount; s++)
            {
                subMeshes[s] = SubMeshes[s].ToArray();
            }

            return new SliceGeometry(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), subMeshes, validated: true);
        }
    }
}
