using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SnipRun.Engine.Navigation;

public sealed partial class NavQuery
{
    // A* over jump points. A shortest way on a uniform grid can always be taken in straight runs that only
    // stop where something forces a turn, so the search need not queue every cell of a run: it scans along
    // each direction (a tight loop over the walkable flags) and queues only the cells where a way may turn.
    // Diagonal steps need both cells beside them free, so only straight runs meet forced turns: moving east,
    // a free cell to the north whose west neighbour is blocked cannot be reached more cheaply another way.
    // The way found is as short as a plain A* over every cell finds.

    private int goal;
    private int stride;
    private int shift;
    private bool[] free = [];

    /// <summary>Finds a shortest way between two cells (padded indices); leaves its cells, start first, in <see cref="cells"/>.</summary>
    private bool Search(int from, int to)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        free = grid.Walkable;
        stride = grid.Stride;
        shift = grid.StrideShift;
        goal = to;
        goalX = to & (stride - 1);
        goalZ = to >> shift;
        heapCount = 0;
        var expanded = 0;

        nodes[from] = new Node { Stamp = generation, Cost = 0f, Parent = -1, Slot = Unqueued };
        Push(from, 0f, Heuristic(from & (stride - 1), from >> shift));
        var found = false;
        while (heapCount > 0)
        {
            var cell = Pop();
            nodes[cell].Slot = Closed;
            expanded++;
            if (cell == to)
            {
                found = true;
                break;
            }
            Expand(cell);
        }
        LastExpanded = expanded;
        if (!found)
            return false;
        LastSearchCost = nodes[to].Cost;
        CollectCells(to);
        return true;
    }

    /// <summary>Scans on from a jump point in the directions a shortest way through it may take.</summary>
    private void Expand(int cell)
    {
        var parentCell = nodes[cell].Parent;
        if (parentCell < 0)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx != 0 || dz != 0)
                        Successor(cell, dx, dz);
                }
            }
            return;
        }
        var mask = stride - 1;
        var dxp = Math.Sign((cell & mask) - (parentCell & mask));
        var dzp = Math.Sign((cell >> shift) - (parentCell >> shift));
        if (dxp != 0 && dzp != 0)
        {
            Successor(cell, dxp, 0);
            Successor(cell, 0, dzp);
            Successor(cell, dxp, dzp);
        }
        else if (dxp != 0)
        {
            Successor(cell, dxp, 0);
            if (free[cell + stride] && !free[cell - dxp + stride])
            {
                Successor(cell, 0, 1);
                Successor(cell, dxp, 1);
            }
            if (free[cell - stride] && !free[cell - dxp - stride])
            {
                Successor(cell, 0, -1);
                Successor(cell, dxp, -1);
            }
        }
        else
        {
            var back = -dzp * stride;
            Successor(cell, 0, dzp);
            if (free[cell + 1] && !free[cell + 1 + back])
            {
                Successor(cell, 1, 0);
                Successor(cell, 1, dzp);
            }
            if (free[cell - 1] && !free[cell - 1 + back])
            {
                Successor(cell, -1, 0);
                Successor(cell, -1, dzp);
            }
        }
    }

    private void Successor(int cell, int dx, int dz)
    {
        var next = dx != 0 && dz != 0 ? JumpDiagonal(cell, dx, dz) : JumpStraight(cell, dx + dz * stride, dx != 0);
        if (next < 0)
            return;
        var mask = stride - 1;
        var x = next & mask;
        var z = next >> shift;
        var steps = Math.Max(Math.Abs(x - (cell & mask)), Math.Abs(z - (cell >> shift)));
        var g = nodes[cell].Cost + (dx != 0 && dz != 0 ? steps * Diagonal : steps);
        Relax(cell, next, g, x, z);
    }

    /// <summary>Runs straight from <paramref name="cell"/> to the first jump point (the goal or a forced turn); -1 at a wall.</summary>
    private int JumpStraight(int cell, int step, bool alongX)
    {
        // Moving along X the sides are the rows above and below; along Z, the columns either side.
        var side = alongX ? stride : 1;
        ref var flags = ref MemoryMarshal.GetArrayDataReference(free);
        while (true)
        {
            var previous = cell;
            cell += step;
            if (!Unsafe.Add(ref flags, cell))
                return -1;
            if (cell == goal)
                return cell;
            if ((Unsafe.Add(ref flags, cell + side) && !Unsafe.Add(ref flags, previous + side))
                || (Unsafe.Add(ref flags, cell - side) && !Unsafe.Add(ref flags, previous - side)))
                return cell;
        }
    }

    /// <summary>Runs diagonally to the first cell from which a straight run finds a jump point; -1 when blocked.</summary>
    private int JumpDiagonal(int cell, int dx, int dz)
    {
        var stepX = dx;
        var stepZ = dz * stride;
        while (true)
        {
            if (!free[cell + stepX] || !free[cell + stepZ] || !free[cell + stepX + stepZ])
                return -1;
            cell += stepX + stepZ;
            if (cell == goal || JumpStraight(cell, stepX, true) >= 0 || JumpStraight(cell, stepZ, false) >= 0)
                return cell;
        }
    }

    private void Relax(int from, int cell, float g, int x, int z)
    {
        ref var next = ref nodes[cell];
        if (next.Stamp != generation)
        {
            next.Stamp = generation;
            next.Slot = Unqueued;
        }
        else if (g >= next.Cost || next.Slot == Closed)
        {
            // A closed cell's cost is final (the heuristic is consistent); rounding must not reopen it.
            return;
        }
        next.Cost = g;
        next.Parent = from;
        var estimate = g + Heuristic(x, z);
        if (next.Slot == Unqueued)
        {
            Push(cell, g, estimate);
        }
        else
        {
            heap[next.Slot] = new OpenEntry(estimate, g, cell);
            SiftUp(next.Slot);
        }
    }

    /// <summary>Octile distance in cells: exact on an empty 8-neighbour grid, so the search stays optimal.</summary>
    private float Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        return dx < dz ? dz + (Diagonal - 1f) * dx : dx + (Diagonal - 1f) * dz;
    }

    /// <summary>Fills <see cref="cells"/> with every cell from the start to <paramref name="to"/>, the runs between jump points filled in.</summary>
    private void CollectCells(int to)
    {
        var count = 0;
        for (var c = to; c >= 0; c = nodes[c].Parent)
            jumpPoints[count++] = c;
        var mask = stride - 1;
        cellCount = 0;
        cells[cellCount++] = jumpPoints[count - 1];
        for (var i = count - 1; i > 0; i--)
        {
            var a = jumpPoints[i];
            var b = jumpPoints[i - 1];
            var step = Math.Sign((b & mask) - (a & mask)) + Math.Sign((b >> shift) - (a >> shift)) * stride;
            for (var c = a + step; c != b; c += step)
                cells[cellCount++] = c;
            cells[cellCount++] = b;
        }
    }
}
