using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using SnipRun.Engine.Core;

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
/// A cut that leaves either side empty is a miss, and so is one that cannot give two closed
/// manifold hulls: a plane holding a concave edge with solid on both of its sides would join two
/// pieces of one hull along that edge.</para>
/// <para>An instance reuses its buffers between calls and is not thread-safe; the static
/// <see cref="Slice"/> reuses the current world's instance.</para>
/// </remarks>
public sealed partial class MeshSlicer
{
    /// <summary>Snap and weld distance as a fraction of the mesh's largest extent.</summary>
    private const float RelativeTolerance = 1e-5f;

    private readonly Hull positiveHull = new();
    private readonly Hull negativeHull = new();
    private readonly PointWelder welder = new();
    private readonly Dictionary<long, int> cutLookup = [];
    private readonly List<CutVertex> cutVertices = [];

    private float[] vertexDistances = [];
    private sbyte[] vertexSides = [];
    private int[] capPoint = [];

    private Vector3[] positionBuffer = [];
    private Vector3[] normalBuffer = [];
    private Vector2[] uvBuffer = [];
    private Vector3 cutNormal;
    private Vector3 cutPoint;
    private float cutTolerance;
    private int capSubMesh;

    /// <summary>Slices with the current world's shared slicer.</summary>
    /// <inheritdoc cref="Cut"/>
    public static bool Slice(
        SliceGeometry mesh,
        Vector3 planePoint,
        Vector3 planeNormal,
        [NotNullWhen(true)] out SliceGeometry? positive,
        [NotNullWhen(true)] out SliceGeometry? negative) =>
        (World.CurrentOrNull?.GetService<MeshSlicer>() ?? new MeshSlicer()).Cut(mesh, planePoint, planeNormal, out positive, out negative);

    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (any length).
    /// </summary>
    /// <param name="positive">The hull on the side the normal points to.</param>
    /// <param name="negative">The hull on the other side.</param>
    /// <returns>False, with both hulls null, when the plane misses the mesh, leaves one side empty or
    /// cannot leave two closed manifold hulls.</returns>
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

        positionBuffer = mesh.Positions;
        normalBuffer = mesh.Normals;
        uvBuffer = mesh.Uvs;
        cutNormal = planeNormal / MathF.Sqrt(lengthSquared);
        cutPoint = planePoint;
        capSubMesh = mesh.SubMeshCount;
        try
        {
            if (!Classify() || !SplitTriangles(mesh.SubMeshes))
            {
                return false;
            }

            if (!BuildCap(positiveHull, -cutNormal) || !BuildCap(negativeHull, cutNormal))
            {
                return false;
            }

            var subMeshCount = mesh.SubMeshCount + 1;
            positive = positiveHull.ToGeometry(subMeshCount);
            negative = negativeHull.ToGeometry(subMeshCount);
            return true;
        }
        finally
        {
            // Don't keep the caller's mesh alive through the pooled instance.
            positionBuffer = [];
            normalBuffer = [];
            uvBuffer = [];
        }
    }

    /// <summary>Signed distances and sides; false when every vertex is on one side (or on the plane).</summary>
    private bool Classify()
    {
        var positions = positionBuffer;
        var count = positions.Length;
        if (vertexDistances.Length < count)
        {
            var size = Math.Max(count, vertexDistances.Length * 2);
            vertexDistances = new float[size];
            vertexSides = new sbyte[size];
            positiveHull.Map = new int[size];
            negativeHull.Map = new int[size];
            capPoint = new int[size];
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

        cutTolerance = tolerance;
        var normal = cutNormal;
        var offset = Vector3.Dot(normal, cutPoint);
        bool anyPositive = false, anyNegative = false;
        for (var i = 0; i < count; i++)
        {
            var d = Vector3.Dot(normal, positions[i]) - offset;
            vertexDistances[i] = d;
            sbyte side = d > tolerance ? (sbyte)1 : d < -tolerance ? (sbyte)-1 : (sbyte)0;
            vertexSides[i] = side;
            anyPositive |= side > 0;
            anyNegative |= side < 0;
        }

        if (!anyPositive || !anyNegative)
        {
            return false;
        }

        Array.Fill(positiveHull.Map, -1, 0, count);
        Array.Fill(negativeHull.Map, -1, 0, count);
        Array.Fill(capPoint, -1, 0, count);
        return true;
    }

    private bool SplitTriangles(int[][] subMeshes)
    {
        positiveHull.Reset(subMeshes.Length + 1);
        negativeHull.Reset(subMeshes.Length + 1);
        cutLookup.Clear();
        cutVertices.Clear();
        welder.Reset(cutTolerance);

        var side = vertexSides;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var indices = subMeshes[s];
            for (var k = 0; k + 2 < indices.Length; k += 3)
            {
                int i0 = indices[k], i1 = indices[k + 1], i2 = indices[k + 2];
                int s0 = side[i0], s1 = side[i1], s2 = side[i2];
                if (s0 >= 0 && s1 >= 0 && s2 >= 0)
                {
                    if ((s0 | s1 | s2) == 0)
                    {
                        // A face lying in the plane bounds the side its outward normal points away from.
                        var hull = FlatFaceNormal(i0, i1, i2) > 0 ? negativeHull : positiveHull;
                        AddWhole(hull, s, i0, i1, i2, 0, 0, 0);
                    }
                    else
                    {
                        AddWhole(positiveHull, s, i0, i1, i2, s0, s1, s2);
                    }
                }
                else if (s0 <= 0 && s1 <= 0 && s2 <= 0)
                {
                    AddWhole(negativeHull, s, i0, i1, i2, s0, s1, s2);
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

        return positiveHull.HasTriangles && negativeHull.HasTriangles;
    }

    private float FlatFaceNormal(int i0, int i1, int i2)
    {
        var a = positionBuffer[i0];
        return Vector3.Dot(Vector3.Cross(positionBuffer[i1] - a, positionBuffer[i2] - a), cutNormal);
    }

    /// <summary>Adds an uncut triangle; s0..s2 are the corner sides, zero for corners on the plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddWhole(Hull hull, int subMesh, int i0, int i1, int i2, int s0, int s1, int s2)
    {
        if ((s0 == 0 || s1 == 0 || s2 == 0) && !AddPlaneEdges(hull, i0, i1, i2, s0, s1, s2))
        {
            return;
        }

        var output = hull.SubMeshes[subMesh];
        output.Add(Vertex(hull, i0));
        output.Add(Vertex(hull, i1));
        output.Add(Vertex(hull, i2));
    }

    /// <summary>Records the triangle's in-plane edges; false if two corners welded into one point.</summary>
    private bool AddPlaneEdges(Hull hull, int i0, int i1, int i2, int s0, int s1, int s2)
    {
        int c0 = s0 == 0 ? CapPoint(i0) : -1, c1 = s1 == 0 ? CapPoint(i1) : -2, c2 = s2 == 0 ? CapPoint(i2) : -3;
        if (c0 == c1 || c1 == c2 || c2 == c0)
        {
            // No area left, and the sliver's remaining edges are each other's twins: dropping it keeps
            // the surface closed.
            return false;
        }

        if (c0 >= 0 && c1 >= 0)
        {
            hull.AddPlaneEdge(c0, c1);
        }

        if (c1 >= 0 && c2 >= 0)
        {
            hull.AddPlaneEdge(c1, c2);
        }

        if (c2 >= 0 && c0 >= 0)
        {
            hull.AddPlaneEdge(c2, c0);
        }

        return true;
    }

    /// <summary><paramref name="a"/> is on the plane; <paramref name="b"/> and <paramref name="c"/> on opposite sides.</summary>
    private void SplitThroughVertex(int subMesh, int a, int b, int c)
    {
        var x = cutVertices[CutEdge(b, c)];
        var capA = CapPoint(a);
        if (capA == x.Cap)
        {
            // The cut runs through a: both pieces are slivers (see AddPlaneEdges).
            return;
        }

        var (first, second) = vertexSides[b] > 0 ? (positiveHull, negativeHull) : (negativeHull, positiveHull);
        Add(first.SubMeshes[subMesh], Vertex(first, a), Vertex(first, b), x.In(first == positiveHull));
        Add(second.SubMeshes[subMesh], Vertex(second, a), x.In(second == positiveHull), Vertex(second, c));
        first.AddPlaneEdge(x.Cap, capA);
        second.AddPlaneEdge(capA, x.Cap);
    }

    /// <summary><paramref name="a"/> is alone on its side; <paramref name="b"/> and <paramref name="c"/> are on the other.</summary>
    private void SplitAcross(int subMesh, int a, int b, int c)
    {
        var ab = cutVertices[CutEdge(a, b)];
        var ca = cutVertices[CutEdge(c, a)];
        var lonePositive = vertexSides[a] > 0;
        var (lone, rest) = lonePositive ? (positiveHull, negativeHull) : (negativeHull, positiveHull);
        int xr = ab.In(!lonePositive), yr = ca.In(!lonePositive);
        int ib = Vertex(rest, b), ic = Vertex(rest, c);
        var restOut = rest.SubMeshes[subMesh];
        if (ab.Cap == ca.Cap)
        {
            // Both cut points welded: the lone corner's piece has no area and the rest is one triangle.
            Add(restOut, xr, ib, ic);
            return;
        }

        Add(lone.SubMeshes[subMesh], Vertex(lone, a), ab.In(lonePositive), ca.In(lonePositive));
        lone.AddPlaneEdge(ab.Cap, ca.Cap);

        // The quad (ab, b, c, ca), split along its shorter diagonal.
        if (Vector3.DistanceSquared(rest.Positions[xr], rest.Positions[ic])
            <= Vector3.DistanceSquared(rest.Positions[ib], rest.Positions[yr]))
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
        if (vertexSides[i] < 0)
        {
            p = j;
            q = i;
        }

        var key = ((long)p << 32) | (uint)q;
        if (cutLookup.TryGetValue(key, out var existing))
        {
            return existing;
        }

        var t = vertexDistances[p] / (vertexDistances[p] - vertexDistances[q]);
        var cap = welder.Weld(positionBuffer[p] + ((positionBuffer[q] - positionBuffer[p]) * t));
        // Surfaces take the welded point too, so they meet the cap exactly.
        var position = welder[cap];
        var normal = Vector3.Lerp(normalBuffer[p], normalBuffer[q], t);
        var length = normal.Length();
        normal = length > 1e-12f ? normal / length : normalBuffer[p];
        var uv = Vector2.Lerp(uvBuffer[p], uvBuffer[q], t);

        var cut = new CutVertex(
            positiveHull.AddVertex(position, normal, uv),
            negativeHull.AddVertex(position, normal, uv),
            cap);
        var index = cutVertices.Count;
        cutVertices.Add(cut);
        cutLookup.Add(key, index);
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Vertex(Hull hull, int i)
    {
        var index = hull.Map[i];
        if (index < 0)
        {
            // Vertices on the plane take their welded point, so they meet the cap exactly.
            var position = vertexSides[i] == 0 ? welder[CapPoint(i)] : positionBuffer[i];
            index = hull.Map[i] = hull.AddVertex(position, normalBuffer[i], uvBuffer[i]);
        }

        return index;
    }

    private int CapPoint(int i)
    {
        var id = capPoint[i];
        if (id < 0)
        {
            id = capPoint[i] = welder.Weld(positionBuffer[i] - (cutNormal * vertexDistances[i]));
        }

        return id;
    }

    private readonly record struct CutVertex(int Positive, int Negative, int Cap)
    {
        public int In(bool positive) => positive ? Positive : Negative;
    }

    /// <summary>One output side under construction.</summary>
    private sealed class Hull
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<List<int>> SubMeshes = [];

        /// <summary>Output index of each input vertex, or -1.</summary>
        public int[] Map = [];

        /// <summary>Directed in-plane edges by cap point ids; opposite pairs cancel, leaving the cut's rim.</summary>
        public readonly Dictionary<long, int> PlaneEdges = [];

        /// <summary>Every directed in-plane edge used so far, cap included, to catch edges shared by four faces.</summary>
        public readonly HashSet<long> UsedPlaneEdges = [];

        /// <summary>
        /// Set when a directed edge repeats: the plane runs along a concave edge with solid on both
        /// sides, so the hull would be two pieces joined along a line.
        /// </summary>
        public bool NonManifold;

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
            UsedPlaneEdges.Clear();
            NonManifold = false;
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

            MarkUsed(from, to);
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

        public void MarkUsed(int from, int to) => NonManifold |= !UsedPlaneEdges.Add(EdgeKey(from, to));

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
