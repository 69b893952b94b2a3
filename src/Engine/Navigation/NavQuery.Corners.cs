using System.Numerics;

namespace SnipRun.Engine.Navigation;

public sealed partial class NavQuery
{
    /// <summary>
    /// Turns the searched cells into corners. The cells run in straight stretches between turning cells; from
    /// the last corner the way goes straight on while the next turning cell is in sight. When it is not, the
    /// furthest cell in sight on the stretch leading to it becomes a corner: from there the rest of the stretch
    /// is a straight line of free cells, so the walk goes on from it.
    /// </summary>
    private void PullString(Vector3 from, Vector3 to, NavPath path)
    {
        var anchor = from;
        var stretchStart = 0;
        var last = cellCount - 1;
        for (var k = 1; k <= last; k++)
        {
            if (k < last && cells[k] - cells[k - 1] == cells[k + 1] - cells[k])
                continue;
            if (!LineIsWalkable(anchor, grid.CenterOfIndex(cells[k])))
            {
                // The stretch's first cell is in sight (the previous step saw it, or it is the stretch the
                // anchor lies on), so this always finds a corner.
                var j = stretchStart;
                while (j + 1 < k && LineIsWalkable(anchor, grid.CenterOfIndex(cells[j + 1])))
                    j++;
                anchor = grid.CenterOfIndex(cells[j]);
                path.Add(anchor);
            }
            stretchStart = k;
        }
        // The destination lies in the last cell, not at its centre; from that centre it is always in sight.
        var end = grid.CenterOfIndex(cells[last]);
        if (!LineIsWalkable(anchor, to) && anchor != end)
            path.Add(end);
        path.Add(to);
    }

    /// <summary>
    /// Walks the cells the segment crosses, in order. Passing exactly through a cell corner needs both cells
    /// beside it free, as a diagonal step does.
    /// </summary>
    private bool LineIsWalkable(Vector3 a, Vector3 b)
    {
        var cs = grid.CellSize;
        var origin = grid.Origin;
        var ax = (a.X - origin.X) / cs;
        var az = (a.Z - origin.Y) / cs;
        var bx = (b.X - origin.X) / cs;
        var bz = (b.Z - origin.Y) / cs;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        if (!grid.Contains(x, z) || !grid.Contains(ex, ez))
            return false;
        var walkable = grid.Walkable;
        var stride = grid.Stride;
        var index = grid.Index(x, z);
        if (!walkable[index])
            return false;

        var dx = bx - ax;
        var dz = bz - az;
        var sx = Math.Sign(dx);
        var sz = Math.Sign(dz);
        var deltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = sx > 0 ? (x + 1 - ax) * deltaX : sx < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        var nextZ = sz > 0 ? (z + 1 - az) * deltaZ : sz < 0 ? (az - z) * deltaZ : float.PositiveInfinity;
        var stepZ = sz * stride;
        // The count of cell borders crossed bounds the walk, whatever rounding does to the crossing times;
        // a wrong turn can only end on the blocked padding.
        var steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (steps > 0)
        {
            if (steps >= 2 && sx != 0 && sz != 0 && MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                if (!walkable[index + sx] || !walkable[index + stepZ])
                    return false;
                index += sx + stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                steps -= 2;
            }
            else if (nextX < nextZ)
            {
                index += sx;
                nextX += deltaX;
                steps--;
            }
            else
            {
                index += stepZ;
                nextZ += deltaZ;
                steps--;
            }
            if (!walkable[index])
                return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> and its cell (padded index): the point itself when
    /// its cell is walkable, else the nearest point of the nearest walkable cell, searched ring by ring.
    /// </summary>
    private bool Snap(Vector3 point, out Vector3 snapped, out int cell, out bool moved)
    {
        var cs = grid.CellSize;
        var origin = grid.Origin;
        var height = grid.FloorHeight;
        var px = point.X;
        var pz = point.Z;
        var x = (int)MathF.Floor((px - origin.X) / cs);
        var z = (int)MathF.Floor((pz - origin.Y) / cs);
        var walkable = grid.Walkable;
        if (grid.Contains(x, z) && walkable[grid.Index(x, z)])
        {
            snapped = new Vector3(px, height, pz);
            cell = grid.Index(x, z);
            moved = false;
            return true;
        }

        moved = true;
        var cx = Math.Clamp(x, 0, grid.Width - 1);
        var cz = Math.Clamp(z, 0, grid.Depth - 1);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var bestPoint = Vector2.Zero;
        var rings = Math.Max(grid.Width, grid.Depth);
        for (var k = 0; k <= rings; k++)
        {
            // Every cell of ring k is at least k - 1 cells from the point.
            var reach = MathF.Max(k - 1, 0) * cs;
            if (reach * reach > bestDistance)
                break;
            for (var dz = -k; dz <= k; dz++)
            {
                var edgeRow = dz == -k || dz == k;
                for (var dx = -k; dx <= k; dx += edgeRow || k == 0 ? 1 : 2 * k)
                    Consider(cx + dx, cz + dz);
            }
        }

        if (best < 0)
        {
            snapped = point;
            cell = -1;
            return false;
        }
        snapped = new Vector3(bestPoint.X, height, bestPoint.Y);
        cell = best;
        return true;

        void Consider(int gx, int gz)
        {
            if (!grid.Contains(gx, gz) || !walkable[grid.Index(gx, gz)])
                return;
            // Kept a hair inside the cell so the point's own cell is this one.
            var inset = cs * 1e-3f;
            var minX = origin.X + gx * cs;
            var minZ = origin.Y + gz * cs;
            var q = new Vector2(Math.Clamp(px, minX + inset, minX + cs - inset), Math.Clamp(pz, minZ + inset, minZ + cs - inset));
            var d = Vector2.DistanceSquared(q, new Vector2(px, pz));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = grid.Index(gx, gz);
                bestPoint = q;
            }
        }
    }
}
