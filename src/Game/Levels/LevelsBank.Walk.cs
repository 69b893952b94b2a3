namespace SnipRun.Game.Levels;

public sealed partial class LevelsBank
{
    private static int Total(IReadOnlyList<ChapterData?>? list)
    {
        if (list is null)
            return 0;
        var total = 0;
        for (var i = 0; i < list.Count; i++)
            total += Count(list[i]);
        return total;
    }

    private static int Count(ChapterData? chapter) => chapter?.Count ?? 0;

    /// <summary>
    /// Walks <paramref name="steps"/> positions in reading order from the first sub-level. With valid data this
    /// is the plain chapter-by-chapter walk; empty chapters are stepped over. The list must hold a sub-level.
    /// </summary>
    private static (int Chapter, int SubLevel) Walk(IReadOnlyList<ChapterData?> list, int steps)
    {
        var at = (NextFilled(list, 0), 0);
        for (var i = 0; i < steps; i++)
            at = Step(list, at);
        return at;
    }

    /// <summary>One position on, moving to the next chapter with sub-levels and wrapping after the last.</summary>
    private static (int Chapter, int SubLevel) Step(IReadOnlyList<ChapterData?> list, (int Chapter, int SubLevel) at)
    {
        var (chapter, subLevel) = at;
        if ((uint)chapter >= (uint)list.Count)
            return (NextFilled(list, 0), 0);
        subLevel++;
        if (subLevel < Count(list[chapter]))
            return (chapter, subLevel);
        return (NextFilled(list, chapter + 1), 0);
    }

    /// <summary>The first chapter with sub-levels at or after <paramref name="start"/>, wrapping to the front.</summary>
    private static int NextFilled(IReadOnlyList<ChapterData?> list, int start)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var index = (start + i) % list.Count;
            if (Count(list[index]) > 0)
                return index;
        }
        return 0;
    }

    private static LevelData? SubLevelAt(IReadOnlyList<ChapterData?> list, (int Chapter, int SubLevel) at) =>
        list[at.Chapter]?.subLevels[at.SubLevel];
}
