/*
 * Turns a 2D outline and a bezier curve into a triangle mesh. Extrude validates its inputs,
 * derives the ring count and texture tiling from the curve's arc length, stamps the outline once
 * per ring, then joins neighbouring rings and uploads the lists. Those lists are refilled by each
 * call, so they hold only the latest sweep and calls on one instance must not overlap.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

/// <summary>
/// Sweeps a cross-section along a curve into a mesh. The buffers (and the length table) are kept between
/// calls and only cleared, so rebuilding a road every frame allocates nothing once they have grown.
/// </summary>
public sealed class MeshExtruder : IInstanceCopyable
{
    private const int ArcLengthPrecision = 16;
    private const int LengthTablePrecision = 12;

    public List<Vector3> verts = [];
    public List<Vector3> normals = [];
    public List<Vector2> uvs0 = [];
    public List<Vector2> uvs1 = [];
    public List<int> triIndices = [];

    private LengthTable? lengthTable;

    public void Extrude(
        Mesh mesh, Mesh2D mesh2D, OrientedCubicBezier3D bezier, BezierCurve rotationEasing, UVMode uvMode,
        Vector2 nrmCoordStartEnd, float edgeLoopsPerMeter, float tilingAspectRatio)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(mesh2D);
        ArgumentNullException.ThrowIfNull(bezier);
        // Refuse a malformed section before clearing, so the road keeps its last good shape.
        mesh2D.ThrowIfMalformed();

        mesh.Clear();
        verts.Clear();
        normals.Clear();
        uvs0.Clear();
        uvs1.Clear();
        triIndices.Clear();

        LengthTable? table = null;
        if (uvMode == UVMode.TiledDeltaCompensated)
        {
            table = lengthTable ??= new LengthTable(bezier, LengthTablePrecision);
            // A cached table still holds the previous curve's distances, so it is refilled before
            // the rings read it.
            table.Rebuild(bezier, LengthTablePrecision);
        }

        var arcLength = bezier.GetArcLength(ArcLengthPrecision);
        // Outside Normalized the repeat count is rounded to a whole number, at least 1, so the
        // texture ends on a full repeat: length 10, outline 3 and ratio 1 give 3.
        var tiling = uvMode == UVMode.Normalized
            ? tilingAspectRatio
            : MathF.Max(1f, MathF.Round(arcLength / mesh2D.CalcUspan() * tilingAspectRatio));
        // Two rings are the least that form a strip, and they keep the divisor ringCount - 1 above
        // zero. Length 10 at 0.5 loops per metre gives 5 rings, at t = 0, 0.25 up to 1.
        var ringCount = Math.Max(2, (int)MathF.Round(arcLength * edgeLoopsPerMeter));

        var section = mesh2D.vertices;
        for (var r = 0; r < ringCount; r++)
        {
            var t = r / (ringCount - 1f);
            var op = bezier.GetOrientedPoint(t, rotationEasing);
            // Without a table the raw parameter stands in for distance, so texture spacing follows
            // t.
            var travelled = table?.TToPercentage(t) ?? t;
            var chainCoord = Mathx.Lerp(nrmCoordStartEnd.X, nrmCoordStartEnd.Y, travelled);
            var v = tiling * travelled;
            for (var k = 0; k < section.Length; k++)
            {
                var vertex = section[k];
                verts.Add(op.LocalToWorldPos(new Vector3(vertex.point, 0f)));
                normals.Add(op.LocalToWorldVec(new Vector3(vertex.normal, 0f)));
                uvs0.Add(new Vector2(vertex.u, v));
                uvs1.Add(new Vector2(chainCoord, 0f));
            }
        }

        var stride = mesh2D.VertexCount;
        var lines = mesh2D.lineIndices;
        for (var r = 0; r < ringCount - 1; r++)
        {
            // Rings lie back to back in the vertex list. With stride 4, ring 1 and segment (0, 1),
            // the triangles are 4, 8, 9 and 4, 9, 5.
            var p = r * stride;
            var q = (r + 1) * stride;
            for (var j = 0; j < lines.Length; j += 2)
            {
                int a = lines[j], b = lines[j + 1];
                triIndices.Add(p + a);
                triIndices.Add(q + a);
                triIndices.Add(q + b);
                triIndices.Add(p + a);
                triIndices.Add(q + b);
                triIndices.Add(p + b);
            }
        }

        mesh.SetVertices(verts);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs0);
        mesh.SetUVs(1, uvs1);
        mesh.SetTriangles(triIndices, 0);
        mesh.RecalculateBounds();
    }

    /// <summary>A copied segment gets its own buffers rather than sharing the original's.</summary>
    public object CopyForInstance(IReferenceRemapper remapper) => new MeshExtruder();
}
