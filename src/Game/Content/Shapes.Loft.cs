using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

internal static partial class Shapes
{
    /// <summary>
    /// A ring of round tube in the XY plane about the origin: <paramref name="radius"/> to the tube's centre,
    /// stretched by <paramref name="stretchY"/> along y for an oval finger loop. Smooth normals.
    /// </summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 10, float stretchY = 1f)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            // The seam's last ring is the first one's, number for number, so the tube closes without a crack.
            var around = MathF.Tau * (i % segments) / segments;
            var (sin, cos) = MathF.SinCos(around);
            var centre = new Vector3(cos * radius, sin * radius * stretchY, 0f);
            // Outward from the ring's centre line, in the ring's plane.
            var outward = Vector3.Normalize(new Vector3(cos * stretchY, sin, 0f));
            for (var j = 0; j <= sides; j++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * (j % sides) / sides);
                var normal = outward * c + Vector3.UnitZ * s;
                positions.Add(centre + normal * tube);
                normals.Add(normal);
                uvs.Add(new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var row = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                AddFacing(tris, positions, a, c, d, normals[a] + normals[d]);
                AddFacing(tris, positions, a, d, b, normals[a] + normals[d]);
            }
        }
        return Build("torus", positions, normals, uvs, tris);
    }

    /// <summary>
    /// A scissor blade lying along +z from its pivot: the cutting edge straight along the pivot line (y = 0),
    /// the back curving down from <paramref name="height"/> to the tip at <paramref name="length"/>, thick at the
    /// back and ground thin towards the edge on its outer face. <paramref name="side"/> +1 builds the blade whose
    /// back rises and whose outer face looks to +x; −1 mirrors both. Flat-shaded, so the grind catches the light.
    /// </summary>
    public static Mesh Blade(float length, float height, float thickness, float side, int stations = 10)
    {
        // The section, for side +1, as fractions: x of the thickness, y of the local height.
        ReadOnlySpan<Vector2> section =
        [
            new(0.08f, 0f), new(0.3f, 0f), new(1f, 0.45f), new(1f, 1f), new(0.08f, 1f),
        ];
        var rings = new List<Vector3[]>();
        for (var k = 0; k <= stations; k++)
        {
            var t = k / (float)stations;
            var z = length * t;
            // A gentle curve down to a rounded point; the last station keeps a sliver so the tip stays closed.
            var local = MathF.Max(height * (1f - t * t) * (1f - 0.25f * t), height * 0.05f);
            var ring = new Vector3[section.Length];
            for (var p = 0; p < section.Length; p++)
                ring[p] = new Vector3(section[p].X * thickness * side, section[p].Y * local * side, z);
            rings.Add(ring);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (var k = 0; k < stations; k++)
        {
            // Outward is away from the middle of the section there: the blade narrows towards its tip.
            var centre = Vector3.Zero;
            foreach (var p in rings[k])
                centre += p;
            centre /= rings[k].Length;
            for (var p = 0; p < section.Length; p++)
            {
                var q = (p + 1) % section.Length;
                Vector3 a = rings[k][p], b = rings[k][q], c = rings[k + 1][q], d = rings[k + 1][p];
                var mid = (a + b) * 0.5f;
                Quad(a, b, c, d, new Vector3(mid.X - centre.X, mid.Y - centre.Y, 0f));
            }
        }
        Cap(rings[0], -Vector3.UnitZ);
        Cap(rings[^1], Vector3.UnitZ);
        return Build("blade", positions, normals, uvs, tris);

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            var start = positions.Count;
            var normal = Vector3.Cross(b - a, d - a);
            normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.Normalize(outward);
            if (Vector3.Dot(normal, outward) < 0f)
                normal = -normal;
            positions.AddRange([a, b, c, d]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new(a.Z, 0f), new(b.Z, 1f), new(c.Z, 1f), new(d.Z, 0f)]);
            AddFacing(tris, positions, start, start + 1, start + 2, normal);
            AddFacing(tris, positions, start, start + 2, start + 3, normal);
        }

        void Cap(Vector3[] ring, Vector3 outward)
        {
            var start = positions.Count;
            foreach (var p in ring)
            {
                positions.Add(p);
                normals.Add(outward);
                uvs.Add(new Vector2(p.X, p.Y));
            }
            for (var p = 1; p + 1 < ring.Length; p++)
                AddFacing(tris, positions, start, start + p, start + p + 1, outward);
        }
    }
}
