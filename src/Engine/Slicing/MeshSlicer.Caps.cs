/*
 * Closes one half-built hull by filling the hole the plane left in it. BuildCap turns the hull's
 * leftover in-plane edges into directed rim edges, projects the welded points to 2D, has
 * TraceLoops chain the edges into loops, passes those to the triangulator and lets EmitCap append
 * the triangles to the cap sub-mesh. Points are named by their welder id throughout, so one id
 * indexes the 2D coordinates and the per-point buffers alike. Cut runs this once per hull, after
 * SplitTriangles has filled the welder and the plane edges.
 */
using System.Numerics;

namespace SnipRun.Engine.Slicing;

public sealed partial class MeshSlicer
{
    private readonly CapTriangulator triangulator = new();
    private readonly List<int> edgeFrom = [];
    private readonly List<int> edgeTo = [];
    private readonly List<int> loopVertices = [];
    private readonly List<int> loopStarts = [];
    private readonly List<int> path = [];
    private readonly List<int> capTriangles = [];
    /// <summary>
    /// Edges leaving point p are outEdges[outStart[p]] up to, but not including,
    /// outEdges[outStart[p + 1]].
    /// </summary>
    private int[] outStart = [];
    private int[] outEdges = [];
    private int[] balance = [];
    /// <summary>
    /// Position of each point in path, or -1 while it is not on the current walk.
    /// </summary>
    private int[] pathSlot = [];
    private int[] capVertex = [];
    private bool[] edgeUsed = [];

    /// <summary>
    /// Closes <paramref name="hull"/> with a cap facing <paramref name="outward"/>. The cap's rim is
    /// the hull's open in-plane edges, reversed; false if they do not form closed loops.
    /// </summary>
    private bool BuildCap(Hull hull, Vector3 outward)
    {
        edgeFrom.Clear();
        edgeTo.Clear();
        foreach (var (key, count) in hull.PlaneEdges)
        {
            // Undoes Hull.EdgeKey: the start id is in the high 32 bits and the end id in the low
            // 32.
            int from = (int)(key >> 32), to = (int)(uint)key;
            for (var c = 0; c < count; c++)
            {
                edgeFrom.Add(to);
                edgeTo.Add(from);
            }
        }

        // No open edge means faces lying in the plane already close the hull, so it needs no cap.
        if (edgeFrom.Count == 0)
        {
            return !hull.NonManifold;
        }

        var pointCount = welder.Count;
        var axisU = CapAxis(cutNormal);
        // With this order U × V equals outward, so a counter-clockwise triangle in (x, y) has its
        // normal facing out of the hull. U is the same for both hulls; only V flips.
        var axisV = Vector3.Cross(outward, axisU);
        triangulator.Prepare(pointCount, cutTolerance);
        var x = triangulator.X;
        var y = triangulator.Y;
        for (var i = 0; i < pointCount; i++)
        {
            // Relative to the plane point in doubles: far-off meshes keep their precision.
            var p = welder[i] - cutPoint;
            x[i] = ((double)p.X * axisU.X) + ((double)p.Y * axisU.Y) + ((double)p.Z * axisU.Z);
            y[i] = ((double)p.X * axisV.X) + ((double)p.Y * axisV.Y) + ((double)p.Z * axisV.Z);
        }

        if (!TraceLoops(pointCount, x, y))
        {
            return false;
        }

        capTriangles.Clear();
        if (!triangulator.Triangulate(loopVertices, loopStarts, capTriangles))
        {
            return false;
        }

        EmitCap(hull, outward, axisU, pointCount);
        // Read only after EmitCap, because marking the cap's own edges can still set the flag.
        return !hull.NonManifold;
    }

    /// <summary>
    /// Chains the rim edges into closed loops. Where loops touch at a point, the walk turns as far
    /// left as it can, which keeps each loop around a single region.
    /// </summary>
    private bool TraceLoops(int pointCount, double[] x, double[] y)
    {
        var edgeCount = edgeFrom.Count;
        EnsureLoopBuffers(pointCount, edgeCount);
        Array.Clear(outStart, 0, pointCount + 1);
        Array.Clear(balance, 0, pointCount);
        for (var e = 0; e < edgeCount; e++)
        {
            // Counting one slot ahead lets the running sum below turn counts into start offsets:
            // edges 0→1, 1→2, 2→0 give 0,1,1,1 and then 0,1,2,3.
            outStart[edgeFrom[e] + 1]++;
            balance[edgeFrom[e]]++;
            balance[edgeTo[e]]--;
        }

        for (var i = 0; i < pointCount; i++)
        {
            // Closed loops enter and leave each point equally often. Passing this test also leaves
            // the balances at zero, as the fill below requires.
            if (balance[i] != 0)
            {
                return false;
            }

            outStart[i + 1] += outStart[i];
        }

        // Bucket edges by their start point; balance doubles as the fill cursor.
        for (var e = 0; e < edgeCount; e++)
        {
            var from = edgeFrom[e];
            outEdges[outStart[from] + balance[from]++] = e;
        }

        Array.Clear(edgeUsed, 0, edgeCount);
        Array.Fill(pathSlot, -1, 0, pointCount);
        loopVertices.Clear();
        loopStarts.Clear();
        for (var first = 0; first < edgeCount; first++)
        {
            if (edgeUsed[first])
            {
                continue;
            }

            edgeUsed[first] = true;
            path.Clear();
            var previous = edgeFrom[first];
            pathSlot[previous] = 0;
            path.Add(previous);
            var current = edgeTo[first];
            while (true)
            {
                var slot = pathSlot[current];
                // The walk has met itself, so the path from slot onwards is a finished loop. With
                // path 0,1,2,3 and current 1, loop 1,2,3 is emitted, path shrinks to 0, and the
                // walk resumes from 1 as if it had just arrived from 0.
                if (slot >= 0)
                {
                    loopStarts.Add(loopVertices.Count);
                    for (var k = slot; k < path.Count; k++)
                    {
                        loopVertices.Add(path[k]);
                        pathSlot[path[k]] = -1;
                    }

                    path.RemoveRange(slot, path.Count - slot);
                    if (slot == 0)
                    {
                        break;
                    }

                    // Carry on along the walk that led into this point.
                    previous = path[slot - 1];
                }

                pathSlot[current] = path.Count;
                path.Add(current);
                var next = NextRimEdge(previous, current, x, y);
                if (next < 0)
                {
                    return false;
                }

                edgeUsed[next] = true;
                previous = current;
                current = edgeTo[next];
            }
        }

        // The closing entry lets loop i end at loopStarts[i + 1]: loops of 4 and 3 points give 0,
        // 4, 7.
        loopStarts.Add(loopVertices.Count);
        return true;
    }

    /// <summary>
    /// Returns the unused edge out of current with the largest left turn, or -1 if none is left; on
    /// a tie the first one found stays.
    /// </summary>
    private int NextRimEdge(int previous, int current, double[] x, double[] y)
    {
        var best = -1;
        var bestTurn = double.NegativeInfinity;
        double inX = x[current] - x[previous], inY = y[current] - y[previous];
        for (var k = outStart[current]; k < outStart[current + 1]; k++)
        {
            var e = outEdges[k];
            if (edgeUsed[e])
            {
                continue;
            }

            var to = edgeTo[e];
            double outX = x[to] - x[current], outY = y[to] - y[current];
            // Signed angle from cross and dot product, positive to the left: arriving along (1,
            // 0), leaving along (0, 1) gives +π/2 and along (0, -1) gives -π/2.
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
        Array.Fill(capVertex, -1, 0, pointCount);
        // Opposite in sign to the V used for triangulating; this one serves only the uvs.
        var axisV = Vector3.Cross(axisU, outward);
        var output = hull.SubMeshes[capSubMesh];
        for (var t = 0; t < capTriangles.Count; t += 3)
        {
            int a = capTriangles[t], b = capTriangles[t + 1], c = capTriangles[t + 2];
            // A directed edge the hull has already used, by its surface or by another cap
            // triangle, marks the hull non-manifold.
            hull.MarkUsed(a, b);
            hull.MarkUsed(b, c);
            hull.MarkUsed(c, a);
        }

        foreach (var id in capTriangles)
        {
            // Each point gets one cap vertex, shared by the cap's triangles but separate from the
            // surface's vertices, which carry other normals.
            var index = capVertex[id];
            if (index < 0)
            {
                var p = welder[id];
                index = capVertex[id] = hull.AddVertex(p, outward, new Vector2(Vector3.Dot(p, axisU), Vector3.Dot(p, axisV)));
            }

            output.Add(index);
        }
    }

    /// <summary>First in-plane axis of the cap projection, derived from the cut normal alone.</summary>
    private static Vector3 CapAxis(Vector3 normal) =>
        MathF.Abs(normal.Y) < 0.99f
            ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal))
            : Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitZ));

    /// <summary>
    /// Growing discards the old contents, so this must run before the buffers are filled.
    /// outStart's length stands for all four point buffers, including the capVertex that EmitCap
    /// uses later, and edgeUsed's for both edge buffers.
    /// </summary>
    private void EnsureLoopBuffers(int pointCount, int edgeCount)
    {
        if (outStart.Length < pointCount + 1)
        {
            var size = Math.Max(pointCount + 1, outStart.Length * 2);
            outStart = new int[size];
            balance = new int[size];
            pathSlot = new int[size];
            capVertex = new int[size];
        }

        if (edgeUsed.Length < edgeCount)
        {
            var size = Math.Max(edgeCount, edgeUsed.Length * 2);
            edgeUsed = new bool[size];
            outEdges = new int[size];
        }
    }
}
