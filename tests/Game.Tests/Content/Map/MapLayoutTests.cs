/*
 * Checks the geometry of MapLayout for several lists of level counts per chapter, including one
 * with an empty chapter in the middle. The single test walks the chapters in order with one
 * running index into the flat Levels list, and carries the previous board's top and the last
 * distance along the road from chapter to chapter.
 */
using SnipRun.Game.Content.Map;

namespace SnipRun.Game.Tests.Content.Map;

public sealed class MapLayoutTests
{
    public static TheoryData<int[]> Banks => new()
    {
        new[] { 4, 3, 3 },
        new[] { 1 },
        new[] { 5, 0, 2 },
        Enumerable.Repeat(10, 20).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void LevelsSitEvenlyAlongTheRoadOnTheirOwnChaptersBoardAndBoardsFollowEachOther(int[] counts)
    {
        var layout = new MapLayout(counts);
        Assert.Equal(counts.Sum(), layout.Levels.Count);

        var index = 0;
        var previousTop = float.NegativeInfinity;
        float? lastAlong = null;
        for (var c = 0; c < counts.Length; c++)
        {
            var board = layout.Chapters[c];
            Assert.Equal(counts[c] == 0, board.Empty);
            if (board.Empty)
                continue;
            Assert.True(board.FromZ > previousTop, $"board {c} overlaps the one before");
            previousTop = board.ToZ;
            for (var i = 0; i < counts[c]; i++, index++)
            {
                var level = layout.Levels[index];
                Assert.InRange(level.Z, board.FromZ + 1f, board.ToZ - 1f);
                Assert.InRange(level.X, -MapLayout.BoardHalfWidth + 1f, MapLayout.BoardHalfWidth - 1f);
                var along = layout.LengthAt(level);
                // The first level has nothing to measure from. An empty chapter leaves the last
                // distance alone, so with 5, 0, 2 the sixth level is still one Spacing plus one
                // ChapterGap after the fifth.
                if (lastAlong is { } before)
                    Assert.Equal(i == 0 ? MapLayout.Spacing + MapLayout.ChapterGap : MapLayout.Spacing, along - before, 0.01f);
                lastAlong = along;
            }
        }
        Assert.True(layout.RoadEnd > lastAlong);
    }
}
