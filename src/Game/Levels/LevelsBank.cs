using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Storage;

namespace SnipRun.Game.Levels;

/// <summary>
/// Orders the game's levels. The first pass plays every sub-level of every chapter; after it the game cycles
/// through the looped sub-levels. Progress is one integer in the preferences, turned into chapter and
/// sub-level ids here.
/// </summary>
/// <remarks>
/// Data that break the bank's rules (no chapter, an empty chapter, nothing looped) are reported once by
/// <see cref="Init"/> and played as well as they can be: empty chapters are stepped over, a bank without
/// looped sub-levels replays its first pass, and a bank without any sub-level has no current level (null).
/// </remarks>
public sealed partial class LevelsBank : DataAsset
{
    public const string LevelIDKey = "CurrentLevelID";

    /// <summary>Problems listed in the one validation error before the rest are only counted.</summary>
    private const int MaxListedProblems = 8;

    public int currentLevelID;
    public int currentChapterID;
    public int currentSubLevelID;
    public ChapterData?[] chapters = [];

    /// <summary>Derived by <see cref="Init"/>: copies of the chapters holding only their looped sub-levels.</summary>
    public List<ChapterData> loopedChapters = [];

    /// <summary>The stored level id (0 when absent); writing stores it and recomputes the chapter and sub-level.</summary>
    public int CurrentLevelID
    {
        get => ReadStoredLevelID();
        set
        {
            currentLevelID = value;
            Preferences.Current.SetInt(LevelIDKey, value);
            Recompute(value);
        }
    }

    public int CurrentChapterID => currentChapterID;

    public int CurrentSubLevelID => currentSubLevelID;

    /// <summary>The level id in the preferences of the current world, 0 when absent.</summary>
    public static int ReadStoredLevelID() => Preferences.Current.GetInt(LevelIDKey, 0);

    public void Init()
    {
        loopedChapters ??= [];
        loopedChapters.Clear();
        foreach (var chapter in chapters ?? [])
        {
            if (chapter is null)
                continue;
            var copy = Create<ChapterData>(chapter.Name);
            foreach (var level in chapter.subLevels ?? [])
            {
                if (level is { isLooped: true })
                    copy.subLevels.Add(level);
            }
            if (copy.subLevels.Count > 0)
                loopedChapters.Add(copy);
        }
        ReportProblems();
        // A negative stored id is damaged data and starts again from 0.
        CurrentLevelID = Preferences.Current.GetNonNegativeInt(LevelIDKey);
    }

    /// <summary>N: the sub-levels of the first pass.</summary>
    public int GetTotalLevelsCountNoLooped() => Total(chapters);

    /// <summary>M: the sub-levels of one looped pass.</summary>
    public int GetTotalLevelsCountLooped() => Total(loopedChapters);

    /// <summary>The current chapter of the active list; null only when the bank has no sub-level at all.</summary>
    public ChapterData? GetCurrentChapter()
    {
        var list = ActiveList();
        return Total(chapters) == 0 ? null : list[currentChapterID];
    }

    public LevelData? GetCurrentSubLevel() => GetCurrentChapter()?.subLevels[currentSubLevelID];

    /// <summary>The chapter after the current one in the active list, wrapping to its first.</summary>
    public ChapterData? GetNextChapter()
    {
        if (Total(chapters) == 0)
            return null;
        var list = ActiveList();
        return list[NextFilled(list, currentChapterID + 1)];
    }

    /// <summary>
    /// The sub-level after the current one. In the first pass this follows first-pass order and wraps from the
    /// last sub-level to the first; in a looped pass it follows the looped order, wrapping the same way.
    /// </summary>
    public LevelData? GetNextSubLevel()
    {
        var n = Total(chapters);
        if (n == 0)
            return null;
        if (!InLoopedPass(n))
        {
            var p = CurrentLevelID % n;
            if (p + 1 == n)
                return SubLevelAt(chapters, Walk(chapters, 0));
            // The stored id may have moved on without the fields; Step wraps instead of running off the end.
            return SubLevelAt(chapters, Step(chapters, (currentChapterID, currentSubLevelID)));
        }
        var list = ActiveList();
        return SubLevelAt(list, Step(list, (currentChapterID, currentSubLevelID)));
    }

    /// <summary>The chapter reached by walking <c>rawID rem N</c> positions through the active list.</summary>
    public ChapterData? GetChapter(int rawID) =>
        PositionOf(rawID) is { } at ? ActiveList()[at.Chapter] : null;

    /// <summary>The sub-level reached by walking <c>rawID rem N</c> positions through the active list.</summary>
    public LevelData? GetSubLevel(int rawID) =>
        PositionOf(rawID) is { } at ? SubLevelAt(ActiveList(), at) : null;

    private (int Chapter, int SubLevel)? PositionOf(int rawID)
    {
        var n = Total(chapters);
        if (n == 0)
            return null;
        var list = ActiveList();
        // A looped list is shorter than N: the walk wraps around it rather than running past its end.
        var steps = rawID % n;
        steps = steps <= 0 ? 0 : steps % Total(list);
        return Walk(list, steps);
    }

    private void Recompute(int v)
    {
        currentChapterID = 0;
        currentSubLevelID = 0;
        var n = Total(chapters);
        if (n == 0)
            return;
        (currentChapterID, currentSubLevelID) = Walk(chapters, v % n);
        if (v < n)
            return;
        var m = Total(loopedChapters);
        (currentChapterID, currentSubLevelID) = m > 0 ? Walk(loopedChapters, (v - n) % m) : Walk(chapters, (v - n) % n);
    }

    private bool InLoopedPass(int n) => currentLevelID >= n;

    /// <summary>The list the chapter id indexes: the first pass, the looped chapters, or the first pass again when nothing loops.</summary>
    private IReadOnlyList<ChapterData?> ActiveList()
    {
        var n = Total(chapters);
        return !InLoopedPass(n) || Total(loopedChapters) == 0 ? chapters ?? [] : loopedChapters;
    }

    private void ReportProblems()
    {
        var problems = new List<string>();
        if (chapters is null || chapters.Length == 0)
        {
            problems.Add("it has no chapters");
        }
        else
        {
            for (var i = 0; i < chapters.Length; i++)
                DescribeChapter(i, chapters[i], problems);
            if (Total(chapters) > 0 && Total(loopedChapters) == 0)
                problems.Add("no sub-level is marked looped, so after the last level the first pass is played again");
        }
        if (problems.Count == 0)
            return;
        var listed = string.Join("; ", problems.Take(MaxListedProblems));
        if (problems.Count > MaxListedProblems)
            listed += $"; and {problems.Count - MaxListedProblems} more problems";
        Log.Error($"Level bank '{Name}' is invalid: {listed}.");
    }

    private static void DescribeChapter(int index, ChapterData? chapter, List<string> problems)
    {
        if (chapter is null)
        {
            problems.Add($"chapter {index} is missing");
            return;
        }
        if (chapter.Count == 0)
        {
            problems.Add($"chapter {index} ('{chapter.Name}') has no sub-levels and is skipped");
            return;
        }
        for (var j = 0; j < chapter.subLevels.Count; j++)
        {
            var level = chapter.subLevels[j];
            if (level is null)
                problems.Add($"chapter {index} ('{chapter.Name}') sub-level {j} is missing");
            else if (level.levelTemplate is null)
                problems.Add($"chapter {index} ('{chapter.Name}') sub-level {j} ('{level.Name}') has no level template");
        }
    }
}
