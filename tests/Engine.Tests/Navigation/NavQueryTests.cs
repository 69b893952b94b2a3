/*
 * Checks path queries on grids built directly, with no world or scene objects. Hand-made floors
 * with known geometry pin down corners, lengths, statuses and how ends are moved, and random
 * floors are compared with ShortestCellWay, a separate Dijkstra search that counts in cells.
 * FindPath reports its result twice, as the return value and in the NavPath it fills, and tests
 * that reuse one path also rely on it being overwritten. Most floors use the shared cell size of
 * 0.25 and radius of 0.5; the corner test uses unit cells and no radius so that single cells can
 * be blocked.
 */
using System.Numerics;
using SnipRun.Engine.Navigation;
using SnipRun.Tests.Shared;
using static SnipRun.Engine.Tests.Navigation.NavKit;

namespace SnipRun.Engine.Tests.Navigation;

public sealed class NavQueryTests
{
    // Half a cell's diagonal: how far a corner (a cell centre) may sit from the exact grown corner.
    private static readonly float CornerSlack = Cell * MathF.Sqrt(2f) / 2f + 1e-4f;

    [Fact]
    public void InTheOpenTheWayIsOneStraightLegAtFloorHeight()
    {
        var query = Floor();
        var path = new NavPath();

        // The ends are given at heights 1.2 and 0.4 yet come back at 0, so corners take the
        // floor's height and not the caller's. Their x and z must return exactly, without being
        // rounded to a cell centre.
        var status = query.FindPath(new Vector3(-5, 1.2f, -3), new Vector3(6, 0.4f, 4), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal([P(-5, -3), P(6, 4)], path.Corners.ToArray());
    }

    [Fact]
    public void AroundAWallTheWayTurnsAtItsGrownCorners()
    {
        // A wall from z = -5 to 3: the short way passes its top end, whose corners grown by 0.5 are (±0.75, 3.5).
        var wallMin = new Vector2(-0.25f, -5f);
        var wallMax = new Vector2(0.25f, 3f);
        var query = Floor(Rect(wallMin.X, wallMin.Y, wallMax.X, wallMax.Y));
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, query.FindPath(P(-5, 0), P(5, 0), path));

        Assert.Equal(4, path.Count);
        Assert.Equal(P(-5, 0), path[0]);
        Assert.Equal(P(5, 0), path[3]);
        // The slack is 0.25 · √2 / 2, about 0.177, because the search turns at cell centres and
        // not at the exact grown corner.
        Assert.InRange(Vector3.Distance(path[1], P(-0.75f, 3.5f)), 0f, CornerSlack);
        Assert.InRange(Vector3.Distance(path[2], P(0.75f, 3.5f)), 0f, CornerSlack);
        // Clear of the wall by the radius, up to the grid's half cell.
        Assert.True(Clearance(path, wallMin, wallMax) >= Radius - CornerSlack);
        // Two equal slanted legs of √(4.25² + 3.5²), about 5.51 each, and 1.5 across the wall's
        // end give about 12.51. The two per cent above that allows for turns at cell centres.
        var shortest = 2f * Vector2.Distance(new Vector2(-5, 0), new Vector2(-0.75f, 3.5f)) + 1.5f;
        Assert.InRange(path.Length, shortest - 0.01f, shortest * 1.02f);
    }

    /// <summary>
    /// The room's walls span 2 to 2.5 from the centre and block 1.5 to 3 once grown. The point
    /// (2.2, 0) is 0.7 from the free floor inside and 0.8 from that outside, so the nearest
    /// walkable point is in the room and cannot be reached from (7, 7).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WalledIn => new()
    {
        { "start in a closed room", P(0, 0), P(7, 7) },
        { "destination in a closed room", P(7, 7), P(0.5f, -0.5f) },
        { "destination in the room's wall", P(7, 7), P(2.2f, 0) },
    };

    [Theory]
    [MemberData(nameof(WalledIn))]
    public void NoWayOutOfOrIntoAClosedRoom(string _, Vector3 start, Vector3 destination)
    {
        var query = Floor(Room(0, 0, 2));
        var path = new NavPath();
        query.FindPath(P(7, 7), P(8, 8), path); // a way from before must not linger

        Assert.Equal(NavPathStatus.NoPath, query.FindPath(start, destination, path));
        Assert.Equal(0, path.Count);
        Assert.Equal(NavPathStatus.NoPath, path.Status);
    }

    [Fact]
    public void NothingWalkableGivesNoPathAndNoPosition()
    {
        // The blocker reaches past the floor on all sides, so no cell is left to move an end to.
        var query = Floor(Rect(-20, -20, 20, 20));

        Assert.Equal(NavPathStatus.NoPath, query.FindPath(P(0, 0), P(1, 1), new NavPath()));
        Assert.False(query.SamplePosition(P(0, 0), out _));
    }

    /// <summary>
    /// Only a moved destination changes the status to ToNearest; a moved start still gives
    /// Complete. From (2.5, 0.3) the grown sides are 1.0 away on the left, 2.0 on the right, 1.2
    /// above and 1.8 below, so the point moves left.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, NavPathStatus, Vector3, Vector3> Moved => new()
    {
        // The block spans x 2..4, z -1..1; grown, x 1.5..4.5, z -1.5..1.5. The nearest free side of (2.5, 0.3) is x = 1.5.
        { "destination in a blocker", P(-5, 0.3f), P(2.5f, 0.3f), NavPathStatus.ToNearest, P(-5, 0.3f), P(1.5f, 0.3f) },
        { "start in a blocker", P(2.5f, 0.3f), P(-5, 0.3f), NavPathStatus.Complete, P(1.5f, 0.3f), P(-5, 0.3f) },
        // Off the floor: the edge is kept the radius clear, so the floor ends at x = 9.5.
        { "destination off the floor", P(-5, 0.3f), P(15, 0.3f), NavPathStatus.ToNearest, P(-5, 0.3f), P(9.5f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Moved))]
    public void EndsOffTheWalkableFloorMoveToTheNearestWalkablePoint(
        string _, Vector3 start, Vector3 destination, NavPathStatus expected, Vector3 first, Vector3 last)
    {
        var query = Floor(Rect(2, -1, 4, 1));
        var path = new NavPath();

        Assert.Equal(expected, query.FindPath(start, destination, path));

        Assert.Equal(expected, path.Status);
        // One cell of tolerance is allowed, since the nearest walkable point depends on where the
        // cells fall along the grown edge.
        Assert.InRange(Vector3.Distance(path[0], first), 0f, Cell);
        Assert.InRange(Vector3.Distance(path[path.Count - 1], last), 0f, Cell);
        Assert.True(query.Grid.IsWalkable(path[0]) && query.Grid.IsWalkable(path[path.Count - 1]));
    }

    /// <summary>On a 4 x 4 grid of unit cells: a line through a cell corner needs both cells beside the corner free.</summary>
    [Theory]
    [InlineData("", 0.5f, true)]
    [InlineData("2,1 1,2", 0.5f, false)]
    [InlineData("2,1", 0.5f, false)]
    [InlineData("2,1", 0.6f, true)] // passes above the corner, through cell (1, 2)
    [InlineData("1,2", 0.6f, false)]
    public void ALineThroughACellCornerNeedsBothSidesFree(string blocked, float startZ, bool walkable)
    {
        // Each "x,z" pair becomes a rectangle from 0.2 to 0.8 within its cell, so with a radius of
        // 0 it blocks that cell and no neighbour. Without RemoveEmptyEntries, a row with no
        // blocked cells would hand int.Parse an empty text and throw.
        var blockers = blocked.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split(',').Select(int.Parse).ToArray())
            .Select(c => NavBlocker.Rect(new Vector2(c[0] + 0.2f, c[1] + 0.2f), new Vector2(c[0] + 0.8f, c[1] + 0.8f)))
            .ToArray();
        var grid = new NavGrid();
        grid.Build(new NavGridSettings(Vector2.Zero, new Vector2(4), CellSize: 1f, AgentRadius: 0f), blockers);
        var query = new NavQuery(grid);

        // The line always climbs at 45°. From z = 0.5 it meets the corner (2, 2) exactly, touching
        // cells (2, 1) and (1, 2); from z = 0.6 it crosses z = 2 at x = 1.9 and so enters (1, 2)
        // only.
        Assert.Equal(walkable, query.IsLineWalkable(P(0.5f, startZ), P(3.5f, startZ + 3f)));
    }

    /// <summary>
    /// Random floors against a plain Dijkstra over every cell: the query finds a way exactly when one exists,
    /// its search finds a shortest cell-to-cell way, every leg crosses only walkable cells, and pulling the
    /// string never makes the way longer.
    /// </summary>
    [Theory]
    [InlineData(1, 14)]
    [InlineData(2, 14)]
    [InlineData(3, 14)]
    [InlineData(4, 30)]
    [InlineData(5, 30)]
    [InlineData(6, 60)]
    public void RandomFloorsAgreeWithAPlainSearch(int seed, int walls)
    {
        // The seed fixes both the walls and the pairs drawn later, so a failing row can be
        // repeated. Adding or reordering draws changes all floors that follow.
        var random = new Random(seed);
        var blockers = new NavBlocker[walls];
        for (var i = 0; i < blockers.Length; i++)
        {
            var x = random.NextSingle() * 18f - 9f;
            var z = random.NextSingle() * 18f - 9f;
            var length = 2f + random.NextSingle() * 6f;
            // The factors 0.6 and 0.8 keep a slanted log's segment at the drawn length, as 0.6² +
            // 0.8² = 1.
            blockers[i] = random.Next(3) switch
            {
                0 => Rect(x, z, x + length, z + 0.4f),
                1 => Rect(x, z, x + 0.4f, z + length),
                // A slanted log, so walls also run off the grid's axes.
                _ => NavBlocker.Capsule(new Vector2(x, z), new Vector2(x + length * 0.6f, z + length * 0.8f), 0.2f),
            };
        }
        var query = Floor(blockers);
        var grid = query.Grid;
        var path = new NavPath();
        var found = 0;
        for (var pair = 0; pair < 40; pair++)
        {
            var (sx, sz) = RandomWalkableCell(grid, random);
            // The two cells may be the same, in which case the reference cost is 0.
            var (ex, ez) = RandomWalkableCell(grid, random);
            var start = grid.CellCenter(sx, sz);
            var end = grid.CellCenter(ex, ez);
            var reference = ShortestCellWay(grid, sx, sz, ex, ez);

            var status = query.FindPath(start, end, path);

            // Both ends are centres of walkable cells, so neither has to move: a finite reference
            // must mean Complete, and an infinite one anything else.
            Assert.Equal(float.IsFinite(reference), status == NavPathStatus.Complete);
            if (status != NavPathStatus.Complete)
                continue;
            found++;
            // The search cost is compared only when it is finite. Both values count in cells, with
            // 1 for a straight step and √2 for a diagonal.
            if (float.IsFinite(query.LastSearchCost))
                Assert.Equal(reference, query.LastSearchCost, 0.01f);
            Assert.Equal(start, path[0]);
            Assert.Equal(end, path[path.Count - 1]);
            for (var i = 1; i < path.Count; i++)
                Assert.True(query.IsLineWalkable(path[i - 1], path[i]), $"seed {seed}: leg {i} crosses a blocked cell");
            // Multiplying by the cell size turns the reference from cells into floor units. The
            // pulled way may be shorter than the cell way, because its legs are not bound to eight
            // directions; the small margin absorbs rounding.
            Assert.True(path.Length <= reference * Cell + 1e-3f, $"seed {seed}: {path.Length} > {reference * Cell}");
        }
        // Without this check the test would also pass if hardly a pair were connected and the
        // comparisons above were skipped.
        Assert.True(found > 5, "the random floors should mostly connect");
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        // One floor serves all the outcomes: a way round the wall, a destination inside the block
        // that has to move, and one in the closed room that cannot be reached. The sampled point
        // is the block's centre.
        var query = Floor([Rect(-0.25f, -5, 0.25f, 3), Rect(2, -1, 4, 1), .. Room(-6, -6, 2)]);
        var path = new NavPath();
        void Queries()
        {
            for (var i = 0; i < 50; i++)
            {
                query.FindPath(P(-5, 0), P(5, 0), path);
                query.FindPath(P(-5, 0.3f), P(2.5f, 0.3f), path);
                query.FindPath(P(5, 5), P(-6, -6), path);
                query.SamplePosition(P(3, 0), out _);
            }
        }

        // The first round is not measured, so buffers that grow on first use do not count.
        Queries();

        Assert.Equal(0, Allocations.Fewest(Queries));
    }

    private static (int X, int Z) RandomWalkableCell(NavGrid grid, Random random)
    {
        // Draws cells until one is walkable, so the floor must have at least one free cell or the
        // loop does not end.
        while (true)
        {
            var x = random.Next(grid.Width);
            var z = random.Next(grid.Depth);
            if (grid.IsWalkable(x, z))
                return (x, z);
        }
    }

    /// <summary>Dijkstra in cells, 8 neighbours, a diagonal only past two free sides; infinity when unreachable.</summary>
    private static float ShortestCellWay(NavGrid grid, int sx, int sz, int ex, int ez)
    {
        var best = new float[grid.Width, grid.Depth];
        foreach (var i in Enumerable.Range(0, grid.Width))
            foreach (var j in Enumerable.Range(0, grid.Depth))
                best[i, j] = float.PositiveInfinity;
        // PriorityQueue cannot lower the priority of an entry, so a cell is queued again each time
        // its cost improves.
        var open = new PriorityQueue<(int X, int Z), float>();
        best[sx, sz] = 0f;
        open.Enqueue((sx, sz), 0f);
        while (open.TryDequeue(out var cell, out var d))
        {
            // An entry dearer than the best known cost is a leftover from before an improvement
            // and is dropped.
            if (d > best[cell.X, cell.Z])
                continue;
            // Steps all cost more than zero, so the first time the goal leaves the queue its cost
            // is the least possible.
            if (cell == (ex, ez))
                return d;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var (nx, nz) = (cell.X + dx, cell.Z + dz);
                    // Neighbours of an edge cell can lie off the grid. IsWalkable has to answer
                    // false for them, as the array access below has no range check of its own.
                    if ((dx == 0 && dz == 0) || !grid.IsWalkable(nx, nz))
                        continue;
                    // A step from (1, 1) to (2, 2) needs both (2, 1) and (1, 2) free. This is the
                    // rule the query's own lines follow; a looser one here would find ways the
                    // query must refuse.
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(cell.X + dx, cell.Z) || !grid.IsWalkable(cell.X, cell.Z + dz)))
                        continue;
                    var nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nd < best[nx, nz])
                    {
                        best[nx, nz] = nd;
                        open.Enqueue((nx, nz), nd);
                    }
                }
            }
        }
        // The queue ran dry, so all cells reachable from the start were visited without meeting
        // the goal.
        return float.PositiveInfinity;
    }
}
