/*
 * Judges the two hulls that a cut leaves and fails the running test at the first broken rule.
 * ValidSlice runs the checks in turn: closed surfaces, sub-mesh counts, volumes, sides of the
 * plane, then the caps. Distance tolerances scale with the longest side of the uncut mesh, so a
 * thin hull gets the same slack as a thick one.
 */
using System.Numerics;
using SnipRun.Engine.Slicing;

namespace SnipRun.Engine.Tests.Slicing;

internal static class HullAssert
{
    /// <summary>
    /// Closed, manifold and consistently wound, judged by position: every directed edge occurs
    /// exactly once and its reverse exactly once.
    /// </summary>
    public static void Closed(SliceGeometry mesh)
    {
        // Faces keep their own vertices (the cube has 24 for 8 corners), so indices alone would
        // show no shared edges. Equal positions get one id here; the match is exact, so copies of
        // a corner must not differ by even a rounding step.
        var weld = new Dictionary<Vector3, int>();
        var edges = new Dictionary<(int, int), int>();
        foreach (var sub in mesh.SubMeshes)
        {
            for (var t = 0; t < sub.Length; t += 3)
            {
                var ids = new int[3];
                for (var k = 0; k < 3; k++)
                {
                    var p = mesh.Positions[sub[t + k]];
                    if (!weld.TryGetValue(p, out ids[k]))
                    {
                        // Count is read before the new entry is stored, so ids run 0, 1, 2 and so
                        // on.
                        weld[p] = ids[k] = weld.Count;
                    }
                }

                for (var k = 0; k < 3; k++)
                {
                    var edge = (ids[k], ids[(k + 1) % 3]);
                    if (edge.Item1 == edge.Item2)
                    {
                        Assert.Fail($"Triangle {t / 3} has a zero-length edge.");
                    }

                    // Edges are pooled over all sub-meshes, because a cap triangle's twin edge
                    // usually belongs to a wall in another sub-mesh.
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            }
        }

        foreach (var ((a, b), count) in edges)
        {
            // Two uses in the same direction mean a flipped triangle or more than two faces
            // meeting at the edge.
            if (count != 1)
            {
                Assert.Fail($"Directed edge {Describe(weld, a)} -> {Describe(weld, b)} occurs {count} times.");
            }

            if (!edges.ContainsKey((b, a)))
            {
                Assert.Fail($"Edge {Describe(weld, a)} -> {Describe(weld, b)} has no twin.");
            }
        }
    }

    /// <summary>Both hulls closed, on their own sides, with caps in the plane facing out, and no volume lost.</summary>
    public static void ValidSlice(
        SliceGeometry original, SliceGeometry positive, SliceGeometry negative,
        Vector3 point, Vector3 normal, double expectedCapArea = double.NaN)
    {
        normal = Vector3.Normalize(normal);
        var size = Size(original);
        Closed(positive);
        Closed(negative);
        Assert.Equal(original.SubMeshCount + 1, positive.SubMeshCount);
        Assert.Equal(original.SubMeshCount + 1, negative.SubMeshCount);

        var total = original.SignedVolume();
        double vp = positive.SignedVolume(), vn = negative.SignedVolume();
        // Written as a negated comparison so that a NaN volume fails too; the later checks do the
        // same.
        if (!(vp > 0 && vn > 0))
        {
            Assert.Fail($"Hull volumes {vp} and {vn} should both be positive.");
        }

        if (!(Math.Abs(vp + vn - total) <= 1e-4 * total))
        {
            Assert.Fail($"Volumes {vp} + {vn} should add up to {total}.");
        }

        OnSide(positive, point, normal, 1, size);
        OnSide(negative, point, normal, -1, size);
        // The positive hull lies on the side the normal points to, so its cap must face the
        // opposite way.
        var positiveCap = Cap(positive, point, -normal, size);
        var negativeCap = Cap(negative, point, normal, size);
        if (!double.IsNaN(expectedCapArea))
        {
            // The slack is relative for areas above 1 and absolute below: an area of 8 may be off
            // by 8e-4.
            Assert.Equal(expectedCapArea, positiveCap, 1e-4 * Math.Max(1, expectedCapArea));
            Assert.Equal(expectedCapArea, negativeCap, 1e-4 * Math.Max(1, expectedCapArea));
        }
    }

    public static float Size(SliceGeometry mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var e = max - min;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static void OnSide(SliceGeometry hull, Vector3 point, Vector3 normal, int side, float size)
    {
        foreach (var p in hull.Positions)
        {
            // Multiplying by side makes a positive distance mean the correct side for both hulls.
            var d = Vector3.Dot(p - point, normal) * side;
            if (!(d >= -1e-4f * size))
            {
                Assert.Fail($"Vertex {p} is {d} on the wrong side.");
            }
        }
    }

    /// <summary>Checks the cap sub-mesh lies in the plane facing <paramref name="outward"/>; returns its area.</summary>
    private static double Cap(SliceGeometry hull, Vector3 point, Vector3 outward, float size)
    {
        var cap = hull.SubMeshes[^1];
        double area = 0;
        for (var t = 0; t < cap.Length; t += 3)
        {
            Vector3 a = hull.Positions[cap[t]], b = hull.Positions[cap[t + 1]], c = hull.Positions[cap[t + 2]];
            foreach (var i in cap.AsSpan(t, 3))
            {
                if (!(Vector3.Distance(hull.Normals[i], outward) < 1e-5f))
                {
                    Assert.Fail($"Cap normal {hull.Normals[i]}, expected {outward}.");
                }

                Assert.True(MathF.Abs(Vector3.Dot(hull.Positions[i] - point, outward)) <= 1e-4f * size, "Cap vertex off the plane.");
            }

            // Twice the triangle's area, signed by its winding: legs of 2 and 2 give 4, hence an
            // area of 2. Slivers may come out slightly negative, and the limit uses size squared
            // because this is an area.
            var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), outward);
            if (!(facing >= -1e-6f * size * size))
            {
                Assert.Fail($"Cap triangle {t / 3} faces inward.");
            }

            area += facing / 2;
        }

        return area;
    }

    private static string Describe(Dictionary<Vector3, int> weld, int id) => weld.First(kv => kv.Value == id).Key.ToString();
}
