/*
 * Builds small meshes from lists of positions and triangle indices. The floor shapes lie in the
 * plane y = 0 and finish in Flat, while the gem works out a normal per face and fills its own
 * mesh. Triangles go through Shapes.AddFacing along with the direction they should face. Each call
 * returns a new mesh, and no state is kept between calls.
 */
using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Workshop;

/// <summary>Flat and faceted meshes for the markers and the guide arrow, front faces up or outward.</summary>
internal static class WorkshopShapes
{
    /// <summary>A flat ring on the floor, facing up.</summary>
    public static Mesh Annulus(float inner, float outer, int segments = 40)
    {
        var positions = new List<Vector3>();
        // The loop includes i == segments, so the last inner and outer pair repeats the first and
        // the closing quad needs no index wrap: 40 segments give 82 vertices and 80 triangles.
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (s, c) = MathF.SinCos(a);
            positions.Add(new Vector3(c * inner, 0f, s * inner));
            positions.Add(new Vector3(c * outer, 0f, s * outer));
        }
        var tris = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            Shapes.AddFacing(tris, positions, k, k + 1, k + 3, Vector3.UnitY);
            Shapes.AddFacing(tris, positions, k, k + 3, k + 2, Vector3.UnitY);
        }
        return Flat("ring", positions, tris);
    }

    /// <summary>A flat arrow on the floor pointing along +z, its tail at the origin.</summary>
    public static Mesh Arrow(float width, float length, float grow = 0f)
    {
        // A positive grow pads the outline around the same origin: width 1, length 2 and grow 0.1
        // put the tail at z = -0.1, the head's half width at 0.6 and the tip at z = 2.16.
        var w = width * 0.5f + grow;
        var shaft = width * 0.17f + grow;
        var headStart = length * 0.45f;
        List<Vector3> positions =
        [
            new(-shaft, 0f, -grow), new(shaft, 0f, -grow), new(shaft, 0f, headStart), new(-shaft, 0f, headStart),
            new(-w, 0f, headStart - grow * 0.5f), new(w, 0f, headStart - grow * 0.5f), new(0f, 0f, length + grow * 1.6f),
        ];
        var tris = new List<int>();
        Shapes.AddFacing(tris, positions, 0, 1, 2, Vector3.UnitY);
        Shapes.AddFacing(tris, positions, 0, 2, 3, Vector3.UnitY);
        Shapes.AddFacing(tris, positions, 4, 5, 6, Vector3.UnitY);
        return Flat("arrow", positions, tris);
    }

    /// <summary>An eight-faced gem, flat-shaded, centred on the origin.</summary>
    public static Mesh Gem(float radius, float height)
    {
        var top = new Vector3(0f, height * 0.5f, 0f);
        var bottom = -top;
        Vector3[] ring = [new(radius, 0f, 0f), new(0f, 0f, radius), new(-radius, 0f, 0f), new(0f, 0f, -radius)];
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            foreach (var apex in (ReadOnlySpan<Vector3>)[top, bottom])
            {
                // Three fresh vertices per face, 24 in all, because a shared corner could hold
                // only one normal and flat shading needs one per face.
                var start = positions.Count;
                positions.AddRange([apex, a, b]);
                var n = Vector3.Normalize(Vector3.Cross(a - apex, b - apex));
                // The gem surrounds the origin, so a face's centroid points outward. With radius 1
                // and height 2, the first top face's cross product runs along (-1, -1, -1) and is
                // flipped; its bottom twin's already points out.
                var outward = (apex + a + b) / 3f;
                if (Vector3.Dot(n, outward) < 0f)
                    n = -n;
                normals.AddRange([n, n, n]);
                Shapes.AddFacing(tris, positions, start, start + 1, start + 2, outward);
            }
        }
        var mesh = new Mesh("gem");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Positions must share one horizontal plane, since they all get the same upward normal.
    /// </summary>
    private static Mesh Flat(string name, List<Vector3> positions, List<int> tris)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, positions.Count).ToList());
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
