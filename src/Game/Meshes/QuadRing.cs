/*
 * Walks once around the circle, adding an outer and an inner vertex at each step, then joins
 * neighbouring pairs into two triangles per segment. Awake runs GenerateMesh once; after a change
 * to the public settings it must be called again, since nothing here watches them. Each call
 * refills the public lists and hands them to the mesh from UniqueMesh, which needs a MeshFilter on
 * the object.
 */
using System.Numerics;

namespace SnipRun.Game.Meshes;

/// <summary>A flat ring of quads around the object's origin, in its XY plane, built when created.</summary>
public sealed class QuadRing : UniqueMesh
{
    public enum UvProjection
    {
        AngularRadial = 0,
        ProjectZ = 1,
    }

    private const float Tau = 6.2831855f;

    public int angularSegmentCount = 3;
    public float radiusInner = 0.5f;
    public float thickness = 0.5f;
    public UvProjection uvProjection = UvProjection.AngularRadial;
    public int textureTiling = 1;
    public List<Vector3> vertices = [];
    public List<Vector3> normals = [];
    public List<Vector2> uvs = [];
    public List<int> triangleIndices = [];

    public float RadiusOuter => radiusInner + thickness;

    /// <summary>Two per segment; the mesh holds two more, since the seam is doubled.</summary>
    public int VertexCount => 2 * angularSegmentCount;

    protected override void Awake() => GenerateMesh();

    public void GenerateMesh()
    {
        // With no segment the angle fraction would be 0/0 and fill the mesh with NaN.
        if (angularSegmentCount < 1)
            throw new InvalidOperationException($"{Name}: angularSegmentCount must be at least 1, not {angularSegmentCount}.");

        // Fetched after the check, so a rejected count leaves the lists and the current mesh
        // untouched.
        var mesh = Mesh;
        mesh.Clear();
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        triangleIndices.Clear();

        var n = angularSegmentCount;
        var outer = RadiusOuter;
        var inner = radiusInner;
        float tiling = textureTiling;
        // Includes n: 3 segments give 4 pairs. The last pair lies on the first but has u = tiling,
        // not 0, so the closing quad does not run the texture backwards.
        for (var i = 0; i <= n; i++)
        {
            var f = i / (float)n;
            var angle = f * Tau;
            var c = MathF.Cos(angle);
            var s = MathF.Sin(angle);
            vertices.Add(new Vector3(c * outer, s * outer, 0f));
            vertices.Add(new Vector3(c * inner, s * inner, 0f));
            normals.Add(Vector3.UnitZ);
            normals.Add(Vector3.UnitZ);
            switch (uvProjection)
            {
                case UvProjection.AngularRadial:
                    uvs.Add(new Vector2(f * tiling, 1f));
                    uvs.Add(new Vector2(f * tiling, 0f));
                    break;
                case UvProjection.ProjectZ:
                {
                    // Scales inner coordinates towards the texture's centre: radii 0.5 and 1 at
                    // tiling 1 give u = 0.75 inside and 1 outside at angle 0.
                    var ratio = inner / outer;
                    uvs.Add(new Vector2((0.5f + 0.5f * c) * tiling, (0.5f + 0.5f * s) * tiling));
                    uvs.Add(new Vector2((0.5f + 0.5f * c * ratio) * tiling, (0.5f + 0.5f * s * ratio) * tiling));
                    break;
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            // Even indices are outer, odd inner: i = 1 gives 2, 4, 5 and 2, 5, 3, counterclockwise
            // seen from +Z.
            var b = 2 * i;
            triangleIndices.Add(b);
            triangleIndices.Add(b + 2);
            triangleIndices.Add(b + 3);
            triangleIndices.Add(b);
            triangleIndices.Add(b + 3);
            triangleIndices.Add(b + 1);
        }

        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangleIndices, 0);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.RecalculateBounds();
    }
}
