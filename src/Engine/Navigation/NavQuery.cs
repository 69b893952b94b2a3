using System.Numerics;

namespace SnipRun.Engine.Navigation;

/// <summary>
/// Finds ways over one <see cref="NavGrid"/>: a shortest way over the cells (8 neighbours, no cutting past a
/// blocked corner), then string pulling so the corners sit where the way must turn around a blocker. The scratch
/// (costs, parents, the open heap, visit stamps) is kept between queries: after the first query on a grid of
/// a given size, a query allocates nothing.
/// </summary>
public sealed partial class NavQuery
{
    private const float Diagonal = 1.41421356f;
    private const int Closed = -1;
    private const int Unqueued = -2;

    private readonly NavGrid grid;
    private int preparedVersion = -1;

    // Per padded cell.
    private Node[] nodes = [];
    private int generation;

    private OpenEntry[] heap = [];
    private int heapCount;
    private int goalX;
    private int goalZ;
    private int[] cells = [];
    private int cellCount;
    private int[] jumpPoints = [];

    public NavQuery(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        this.grid = grid;
    }

    public NavGrid Grid => grid;

    /// <summary>Jump points taken off the open heap by the last search; a measure of its work.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length in cells of the last searched way before string pulling; NaN when the last query did not search.</summary>
    internal float LastSearchCost { get; private set; } = float.NaN;

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="start"/> to <paramref name="destination"/>
    /// at floor height. A start or destination off the walkable cells is moved to the nearest walkable point
    /// first (a moved destination gives <see cref="NavPathStatus.ToNearest"/>). No corners when nothing is
    /// walkable or the two lie in areas that do not connect.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastSearchCost = float.NaN;
        if (!grid.IsBuilt || !IsFinite(start) || !IsFinite(destination))
            return NavPathStatus.NoPath;
        Prepare();
        if (!Snap(start, out var from, out var fromCell, out _) || !Snap(destination, out var to, out var toCell, out var moved))
            return NavPathStatus.NoPath;
        var regions = grid.Regions;
        if (regions[fromCell] != regions[toCell])
            return NavPathStatus.NoPath;

        var status = moved ? NavPathStatus.ToNearest : NavPathStatus.Complete;
        path.Add(from);
        if (fromCell == toCell || LineIsWalkable(from, to))
        {
            path.Add(to);
            path.Status = status;
            return status;
        }
        if (!Search(fromCell, toCell))
        {
            // Same area means connected; a failed search would be a fault in the grid, not a wall.
            path.Clear();
            return NavPathStatus.NoPath;
        }
        PullString(from, to, path);
        path.Status = status;
        return status;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at floor height; false when nothing is walkable.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        if (!grid.IsBuilt || !IsFinite(point))
            return false;
        Prepare();
        return Snap(point, out nearest, out _, out _);
    }

    /// <summary>True when the straight line between the two points crosses only walkable cells.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
    {
        if (!grid.IsBuilt || !grid.IsWalkable(from) || !grid.IsWalkable(to))
            return false;
        return LineIsWalkable(from, to);
    }

    /// <summary>Sizes the scratch to the grid; allocates only when the grid's size changed.</summary>
    private void Prepare()
    {
        if (preparedVersion == grid.Version)
            return;
        preparedVersion = grid.Version;
        var n = grid.Walkable.Length;
        if (nodes.Length != n)
        {
            nodes = new Node[n];
            heap = new OpenEntry[n];
            cells = new int[n];
            jumpPoints = new int[n];
            generation = 0;
        }
    }

    /// <summary>A cell's search state; meaningful only while its stamp is the current generation.</summary>
    private struct Node
    {
        public int Stamp;
        public float Cost;
        public int Parent;
        public int Slot;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
