using SnipRun.Game.Levels;

namespace SnipRun.Game.Content.Map;

public enum MapLevelState
{
    Played,
    Current,
    Locked,
}

/// <summary>
/// The bank's levels as the map lays them out: every sub-level of the first pass in play order, which one a
/// level id stands for, and which chapters that id has completed. A looped pass shows the first-pass level it
/// replays, with every other level played.
/// </summary>
public sealed class MapProgress
{
    private readonly List<LevelData> levels = [];
    private readonly List<int> chapterOf = [];
    private readonly List<int> firstEnds = [];
    private readonly List<int> firstEndChapters = [];
    private readonly List<LevelData> looped = [];
    private readonly List<int> loopedEnds = [];
    private readonly List<int> loopedEndChapters = [];
    private readonly List<int> chapterCounts = [];
    private readonly List<string> chapterNames = [];

    /// <summary>The bank's chapters and its looped chapters as <see cref="LevelsBank.Init"/> left them.</summary>
    public MapProgress(LevelsBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        var chapters = bank.chapters ?? [];
        for (var c = 0; c < chapters.Length; c++)
        {
            var count = 0;
            foreach (var level in chapters[c]?.subLevels ?? [])
            {
                if (level is null)
                    continue;
                levels.Add(level);
                chapterOf.Add(c);
                count++;
            }
            chapterCounts.Add(count);
            chapterNames.Add(chapters[c]?.Name ?? "");
            if (count == 0)
                continue;
            firstEnds.Add(levels.Count);
            firstEndChapters.Add(c);
        }
        foreach (var chapter in bank.loopedChapters ?? [])
        {
            var count = 0;
            foreach (var level in chapter?.subLevels ?? [])
            {
                if (level is null)
                    continue;
                looped.Add(level);
                count++;
            }
            if (count == 0)
                continue;
            loopedEnds.Add(looped.Count);
            loopedEndChapters.Add(chapterOf[Math.Max(0, levels.IndexOf(looped[^1]))]);
        }
    }

    /// <summary>N: the levels of the first pass, which the map shows.</summary>
    public int LevelCount => levels.Count;

    public int ChapterCount => chapterCounts.Count;

    public IReadOnlyList<LevelData> Levels => levels;

    /// <summary>Levels in each chapter of the bank, empty chapters included (as 0).</summary>
    public IReadOnlyList<int> ChapterCounts => chapterCounts;

    public int ChapterOf(int index) => chapterOf[index];

    public string ChapterName(int chapter) => chapterNames[chapter];

    /// <summary>The first-pass index of the first level of <paramref name="chapter"/>; where the next one starts when it has none.</summary>
    public int FirstOf(int chapter)
    {
        var first = 0;
        for (var c = 0; c < chapter; c++)
            first += chapterCounts[c];
        return first;
    }

    /// <summary>The first-pass index of the level that <paramref name="levelID"/> plays, as the bank walks it; -1 without levels.</summary>
    public int IndexOf(int levelID)
    {
        var n = levels.Count;
        if (n == 0)
            return -1;
        if (levelID < n)
            return Math.Max(0, levelID);
        if (looped.Count == 0)
            return (int)(((long)levelID - n) % n);
        var replayed = looped[(int)(((long)levelID - n) % looped.Count)];
        return Math.Max(0, levels.IndexOf(replayed));
    }

    public MapLevelState StateOf(int index, int levelID)
    {
        var current = IndexOf(levelID);
        if (index == current)
            return MapLevelState.Current;
        return levelID >= levels.Count || index < current ? MapLevelState.Played : MapLevelState.Locked;
    }

    /// <summary>
    /// How many chapter ends <paramref name="levelID"/> has passed, looped passes included, and the chapter
    /// (first-pass index) whose end it passed last, -1 when none.
    /// </summary>
    public (long Count, int Last) Completed(int levelID)
    {
        var n = levels.Count;
        if (levelID <= 0 || n == 0)
            return (0, -1);
        if (levelID < n)
            return Passed(firstEnds, firstEndChapters, levelID, 0L);
        // Without looped levels the bank replays the first pass.
        var (ends, chapters, period) = loopedEnds.Count > 0 ? (loopedEnds, loopedEndChapters, looped.Count) : (firstEnds, firstEndChapters, n);
        var q = (long)levelID - n;
        var before = firstEnds.Count + q / period * ends.Count;
        var (count, last) = Passed(ends, chapters, (int)(q % period), before);
        return (count, last >= 0 ? last : q >= period ? chapters[^1] : firstEndChapters[^1]);
    }

    private static (long Count, int Last) Passed(List<int> ends, List<int> chapters, int position, long before)
    {
        var passed = 0;
        while (passed < ends.Count && ends[passed] <= position)
            passed++;
        return (before + passed, passed > 0 ? chapters[passed - 1] : -1);
    }
}
