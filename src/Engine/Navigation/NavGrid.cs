using System.Numerics;

namespace SnipRun.Engine.Navigation;

/// <summary>
/// The walkable part of a floor as a grid of square cells over the XZ plane. A cell is walkable when its centre
/// lies on the floor, at least the agent radius inside its edges and outside every blocker grown by that radius.
/// Cells also carry the id of the connected area they belong to, so an unreachable goal is known at once.
/// </summary>
public sealed partial class NavGrid
{
    // Padded by one blocked cell on every side, so neighbour look-ups never leave the arrays.
    private bool[] walkable = [];
    private int[] regions = [];
    private int[] floodStack = [];

    public NavGridSettings Settings { get; private set; }

    public bool IsBuilt { get; private set; }

    /// <summary>Cells along X.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; private set; }

    public float CellSize => Settings.CellSize;

    /// <summary>The floor's corner of least X and Z, where cell (0, 0) starts.</summary>
    public Vector2 Origin => Settings.FloorMin;

    public float FloorHeight => Settings.FloorHeight;

    public int WalkableCount { get; private set; }

    /// <summary>Bumped by every build, so queries know their scratch may be stale.</summary>
    public int Version { get; private set; }

    /// <summary>Padded cells per row: a power of two, so a cell's column and row are a mask and a shift.</summary>
    internal int Stride { get; private set; }

    internal int StrideShift { get; private set; }

    internal bool[] Walkable => walkable;

    internal int[] Regions => regions;

    /// <summary>Lays the grid over the floor and marks what <paramref name="blockers"/> cover.</summary>
    public void Build(in NavGridSettings settings, ReadOnlySpan<NavBlocker> blockers)
    {
        settings.Validate();
        Settings = settings;
        var cs = settings.CellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((settings.FloorMax.X - settings.FloorMin.X) / cs));
        Depth = Math.Max(1, (int)MathF.Ceiling((settings.FloorMax.Y - settings.FloorMin.Y) / cs));
        StrideShift = 32 - BitOperations.LeadingZeroCount((uint)(Width + 1));
        Stride = 1 << StrideShift;
        var padded = Stride * (Depth + 2);
        if (walkable.Length != padded)
        {
            walkable = new bool[padded];
            regions = new int[padded];
            floodStack = new int[padded];
        }
        else
        {
            Array.Clear(walkable);
        }

        MarkFloor();
        var low = settings.FloorHeight + settings.StepHeight;
        var high = settings.FloorHeight + settings.AgentHeight;
        for (var i = 0; i < blockers.Length; i++)
        {
            ref readonly var blocker = ref blockers[i];
            // Something the agent steps over or walks under is no blocker.
            if (blocker.MaxY > low && blocker.MinY < high)
                Stamp(in blocker);
        }
        LabelRegions();
        IsBuilt = true;
        Version++;
    }

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => Contains(x, z) && walkable[Index(x, z)];

    public bool IsWalkable(Vector3 point) => TryGetCell(point, out var x, out var z) && walkable[Index(x, z)];

    /// <summary>The cell under <paramref name="point"/>; false when it is off the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        return IsBuilt && Contains(x, z);
    }

    /// <summary>The centre of a cell, at floor height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, FloorHeight, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>The connected area a cell belongs to: equal ids reach each other, 0 is blocked.</summary>
    public int RegionOf(int x, int z) => Contains(x, z) ? regions[Index(x, z)] : 0;

    internal int Index(int x, int z) => ((z + 1) << StrideShift) + x + 1;

    internal Vector3 CenterOfIndex(int index) => CellCenter((index & (Stride - 1)) - 1, (index >> StrideShift) - 1);

    private void MarkFloor()
    {
        var s = Settings;
        var r = s.AgentRadius;
        for (var z = 0; z < Depth; z++)
        {
            var cz = s.FloorMin.Y + (z + 0.5f) * s.CellSize;
            var inZ = MathF.Min(cz - s.FloorMin.Y, s.FloorMax.Y - cz) >= r;
            var row = Index(0, z);
            for (var x = 0; x < Width; x++)
            {
                var cx = s.FloorMin.X + (x + 0.5f) * s.CellSize;
                walkable[row + x] = inZ && MathF.Min(cx - s.FloorMin.X, s.FloorMax.X - cx) >= r;
            }
        }
    }

    /// <summary>Gives every walkable cell the id of its 4-connected area (diagonal steps need both sides free, so 4 suffices).</summary>
    private void LabelRegions()
    {
        Array.Clear(regions);
        var stride = Stride;
        var next = 0;
        var count = 0;
        var top = 0;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var start = Index(x, z);
                if (!walkable[start] || regions[start] != 0)
                    continue;
                next++;
                regions[start] = next;
                floodStack[top++] = start;
                while (top > 0)
                {
                    var cell = floodStack[--top];
                    count++;
                    Visit(cell - 1);
                    Visit(cell + 1);
                    Visit(cell - stride);
                    Visit(cell + stride);
                }
            }
        }
        WalkableCount = count;

        void Visit(int cell)
        {
            if (walkable[cell] && regions[cell] == 0)
            {
                regions[cell] = next;
                floodStack[top++] = cell;
            }
        }
    }
}
