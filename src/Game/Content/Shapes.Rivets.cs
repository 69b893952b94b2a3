using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

internal static partial class Shapes
{
    /// <summary>
    /// Low domed rivets for a box of <paramref name="size"/> standing on its centre: a ring of them round the top,
    /// <paramref name="inset"/> in from its edges, and a row along the front face (−z) at half height, no
    /// further than <paramref name="spacing"/> apart. In the box's unit space, like <see cref="RoundedBox"/>
    /// with unit space on: the object scaled by the size shows them round.
    /// </summary>
    public static Mesh Rivets(Vector3 size, float radius, float inset, float spacing)
    {
        var h = size * 0.5f;
        var dome = Sphere(radius, 4, 8);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();

        void Add(Vector3 centre, Vector3 flatten)
        {
            var start = positions.Count;
            var points = dome.Vertices;
            var domeNormals = dome.Normals;
            for (var i = 0; i < points.Length; i++)
            {
                var p = centre + points[i] * flatten;
                var n = Vector3.Normalize(domeNormals[i] / flatten);
                positions.Add(p / size);
                normals.Add(Vector3.Normalize(n * size));
                uvs.Add(Vector2.Zero);
            }
            foreach (var index in dome.GetIndices(0))
                tris.Add(start + index);
        }

        var top = new Vector3(1f, 0.45f, 1f);
        var front = new Vector3(1f, 1f, 0.45f);
        float x0 = -h.X + inset, x1 = h.X - inset, z0 = -h.Z + inset, z1 = h.Z - inset;
        if (x1 > x0 && z1 > z0)
        {
            foreach (var x in Spread(x0, x1, spacing))
            {
                Add(new Vector3(x, h.Y, z0), top);
                Add(new Vector3(x, h.Y, z1), top);
            }
            var sides = Spread(z0, z1, spacing);
            for (var i = 1; i + 1 < sides.Length; i++)
            {
                Add(new Vector3(x0, h.Y, sides[i]), top);
                Add(new Vector3(x1, h.Y, sides[i]), top);
            }
        }
        if (x1 > x0 && size.Y > 4f * radius)
        {
            foreach (var x in Spread(x0, x1, spacing))
                Add(new Vector3(x, 0f, -h.Z), front);
        }
        return Build("rivets", positions, normals, uvs, tris);
    }

    /// <summary>Evenly spread points from <paramref name="from"/> to <paramref name="to"/>, both ends included, at most <paramref name="spacing"/> apart.</summary>
    private static float[] Spread(float from, float to, float spacing)
    {
        var gaps = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        var points = new float[gaps + 1];
        for (var i = 0; i <= gaps; i++)
            points[i] = from + (to - from) * i / gaps;
        return points;
    }
}
