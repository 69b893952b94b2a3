/*
 * Checks how a level bank turns one growing level id into a chapter and a sub-level, first through
 * the full list and then round a shorter looped list. Tests build a bank from a layout string,
 * where "|" parts chapters and a trailing "-" keeps a sub-level out of the looped list, and move
 * it by writing CurrentLevelID. That write updates both the preference store and the position the
 * lookups use. A world must be entered before a bank is set up, because the stored id is reached
 * through World.Current. Broken layouts must give one logged error and lookups that still answer
 * if there is a level to play.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Game.Levels;
using static SnipRun.Game.Tests.Levels.BankFixture;

namespace SnipRun.Game.Tests.Levels;

public sealed class LevelsBankTests
{
    /// <summary>
    /// Seeds the preference before Init, since Init reads the stored id to place the bank. A null
    /// seed writes nothing, so Init meets a store without the key.
    /// </summary>
    private static LevelsBank InitAt(string layout, int? stored)
    {
        var bank = Make(layout);
        if (stored is { } id)
            World.Current.Preferences.SetInt(LevelsBank.LevelIDKey, id);
        bank.Init();
        return bank;
    }

    // Behaviour: the worked example, one row per level id.
    [Theory]
    [InlineData(-1, false, 0, 0, "a0")]
    [InlineData(0, false, 0, 0, "a0")]
    [InlineData(1, false, 0, 1, "a1")]
    [InlineData(2, false, 0, 2, "a2")]
    [InlineData(3, false, 1, 0, "b0")]
    [InlineData(4, false, 1, 1, "b1")]
    [InlineData(5, true, 0, 0, "a0")]
    [InlineData(6, true, 0, 1, "a2")]
    [InlineData(7, true, 1, 0, "b0")]
    [InlineData(8, true, 1, 1, "b1")]
    [InlineData(9, true, 0, 0, "a0")]
    [InlineData(13, true, 0, 0, "a0")]
    public void LevelIdSelectsChapterAndSubLevelAsInTheWorkedExample(int id, bool looped, int chapter, int subLevel, string name)
    {
        using var world = QuietWorld();
        // Entering makes this world World.Current for InitAt; the order of the two usings leaves
        // the scope before the world is disposed.
        using var scope = world.Enter();
        var bank = InitAt(WorkedExample, 0);

        // The five first-pass levels take ids 0 to 4. From 5 on, the place among the four looped
        // ones is (id - 5) % 4: id 8 gives 3, hence b1, and id 13 gives 0, hence a0. A negative id
        // lands on the first level.
        bank.CurrentLevelID = id;

        Assert.Equal((chapter, subLevel), (bank.CurrentChapterID, bank.CurrentSubLevelID));
        Assert.Equal(name, bank.GetCurrentSubLevel()!.Name);
        // The cast gives both branches one type. Looped chapters are separate objects, so the
        // identity check below also proves which list the bank used.
        var list = looped ? (IReadOnlyList<ChapterData?>)bank.loopedChapters : bank.chapters;
        Assert.Same(list[chapter], bank.GetCurrentChapter());
        // The id is kept as given, even -1 or 13, and not reduced to a place in a list.
        Assert.Equal(id, world.Preferences.GetInt(LevelsBank.LevelIDKey));
        Assert.Equal(id, bank.currentLevelID);
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void InitCopiesTheLoopedSubLevelsAndLeavesTheChaptersAlone()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // Here a0, a2 and c0 are looped. Chapter B has nothing looped, so it gets no looped
        // chapter at all.
        var bank = InitAt("a0 a1- a2 | b0- b1- | c0", null);

        Assert.Equal(6, bank.GetTotalLevelsCountNoLooped());
        Assert.Equal(3, bank.GetTotalLevelsCountLooped());
        Assert.Equal(["A", "C"], bank.loopedChapters.Select(c => c.Name));
        // The sub-level objects are shared while the chapter around them is new, so leaving out a1
        // moves a2 from index 2 to 1 in the copy.
        Assert.Same(bank.chapters[0]!.subLevels[2], bank.loopedChapters[0].subLevels[1]);
        Assert.NotSame(bank.chapters[0], bank.loopedChapters[0]);
        Assert.Equal(3, bank.chapters[0]!.subLevels.Count);

        bank.Init(); // rebuilt, not appended to
        Assert.Equal(2, bank.loopedChapters.Count);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(12, 12)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void InitReadsTheStoredIdAndStoresItBackUnchanged(int? stored, int expected)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt(WorkedExample, stored);

        // With nothing stored, Init still creates the key, holding 0.
        Assert.True(world.Preferences.HasKey(LevelsBank.LevelIDKey));
        Assert.Equal(expected, world.Preferences.GetInt(LevelsBank.LevelIDKey));
        Assert.Equal(expected, bank.CurrentLevelID);
    }

    [Fact]
    public void ReadingTheIdFollowsTheStoreWhileLookupsFollowTheFieldsUntilTheNextWrite()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt(WorkedExample, 3);

        // This write bypasses the setter, so the bank's fields keep the place of id 3, which is
        // b0.
        world.Preferences.SetInt(LevelsBank.LevelIDKey, 1);

        Assert.Equal(1, bank.CurrentLevelID);
        Assert.Equal("b0", bank.GetCurrentSubLevel()!.Name);
        // The getter reads 1 from the store; the setter then writes 2 and recomputes the fields,
        // which gives a2. Counting on from the old 3 would have given b1.
        bank.CurrentLevelID = bank.CurrentLevelID + 1;
        Assert.Equal("a2", bank.GetCurrentSubLevel()!.Name);
    }

    // The next chapter is taken from the active list; C has nothing looped, so looped passes skip it.
    [Theory]
    [InlineData(0, "B")]
    [InlineData(2, "C")]
    [InlineData(3, "D")]
    [InlineData(5, "A")]
    [InlineData(6, "B")]
    [InlineData(7, "B")]
    [InlineData(8, "D")]
    [InlineData(9, "A")]
    public void NextChapterWrapsInTheActiveList(int id, string expected)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt("a0 a1 | b0 | c0- c1- | d0", 0);

        // The layout has six first-pass levels and four looped ones: a0, a1, b0 and d0. Id 8 is
        // looped place 2, in B, so D comes next; id 9 is in D and wraps to A.
        bank.CurrentLevelID = id;

        Assert.Equal(expected, bank.GetNextChapter()!.Name);
    }

    [Theory]
    [InlineData(0, "a1")]
    [InlineData(2, "b0")]
    [InlineData(3, "b1")]
    [InlineData(4, "a0")]
    public void NextSubLevelFollowsFirstPassOrderAndWrapsAfterTheLast(int id, string expected)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // Init takes the position from the seeded id, so no setter call is needed. At id 4 the
        // bank stands on b1, the end of the full list.
        var bank = InitAt(WorkedExample, id);

        Assert.Equal(expected, bank.GetNextSubLevel()!.Name);
    }

    // Lookups by raw id: the first pass keeps rawID rem N; in a looped pass the walk wraps around the looped list.
    [Theory]
    [InlineData(WorkedExample, 2, 4, "b1")]
    [InlineData(WorkedExample, 2, 6, "a1")]
    [InlineData(WorkedExample, 2, -3, "a0")]
    [InlineData(WorkedExample, 7, 1, "a2")]
    [InlineData(WorkedExample, 7, 3, "b1")]
    [InlineData(WorkedExample, 7, 4, "a0")]
    [InlineData("a0- | b0 | c0 c1 c2", 8, 4, "b0")]
    [InlineData("a0- | b0 | c0 c1 c2", 8, 3, "c2")]
    public void SubLevelAndChapterByRawIdStayInsideTheActiveList(string layout, int id, int rawID, string expected)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt(layout, id);

        // The current id picks the list, rawID the place in it. At id 2, raw 6 gives 6 % 5 = 1,
        // a1; at id 7, raw 4 gives 4 % 4 = 0, a0. Raw -3 ends at the first level.
        var subLevel = bank.GetSubLevel(rawID);
        var chapter = bank.GetChapter(rawID);

        Assert.Equal(expected, subLevel!.Name);
        // Both lookups must resolve to the same place, or the chapter would not hold the
        // sub-level.
        Assert.Contains(subLevel, chapter!.subLevels);
    }

    // In a looped pass the next sub-level follows the looped order; the last looped sub-level wraps to the first.
    [Theory]
    [InlineData(WorkedExample, 5, "a2")]
    [InlineData(WorkedExample, 6, "b0")]
    [InlineData(WorkedExample, 8, "a0")]
    [InlineData("a0- | b0 | c0 c1 c2", 5, "c0")]
    [InlineData("a0- | b0 | c0 c1 c2", 8, "b0")]
    public void NextSubLevelInALoopedPassFollowsTheLoopedOrder(string layout, int id, string expected)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // In the second layout a0 is not looped, so looped play starts at b0: id 5 is b0 with c0
        // next, and id 8 is c2, which wraps to b0 and not to a0.
        var bank = InitAt(layout, id);

        Assert.Equal(expected, bank.GetNextSubLevel()!.Name);
    }

    [Theory]
    [InlineData(WorkedExample)]
    [InlineData("a0- | b0 | c0 c1 c2")]
    [InlineData("a0- a1- a2 | b0- | c0 c1- | d0- d1")]
    public void NoLookupLeavesItsListForAnyId(string layout)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt(layout, 0);
        var n = bank.GetTotalLevelsCountNoLooped();
        // The sweep starts below -n to cover negative remainders and runs to 4n to wrap the looped
        // list repeatedly. The last layout has eight levels, three of them looped, so id 32 lies
        // 24 ids, or eight looped passes, beyond the first pass.
        for (var id = -n - 2; id <= 4 * n; id++)
        {
            bank.CurrentLevelID = id;
            Assert.NotNull(bank.GetCurrentSubLevel());
            Assert.NotNull(bank.GetNextSubLevel());
            Assert.NotNull(bank.GetNextChapter());
            for (var raw = -2; raw <= 2 * n; raw++)
            {
                Assert.NotNull(bank.GetSubLevel(raw));
                Assert.NotNull(bank.GetChapter(raw));
            }
        }
    }

    // Robustness: data that break the bank's rules give one error and never a crash or a changed counter.
    [Theory]
    [InlineData("", "it has no chapters", null)]
    [InlineData("a0 | | b0", "chapter 1 ('B') has no sub-levels", "b0")]
    [InlineData("| a0 a1", "chapter 0 ('A') has no sub-levels", "a1")]
    [InlineData("a0- a1- | b0-", "no sub-level is marked looped", "a0")]
    public void InvalidDataIsReportedOnceAndKeepsTheStoredCounter(string layout, string problem, string? atStoredThree)
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // For "a0 | | b0" the seed 3 gives (3 - 2) % 2 = 1, b0. With nothing looped the full list
        // serves again, so in the last layout 3 % 3 = 0 gives a0.
        var bank = InitAt(layout, 3);

        var error = Assert.Single(world.Logger.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("Level bank 'Bank'", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(3, world.Preferences.GetInt(LevelsBank.LevelIDKey));
        Assert.Equal(3, bank.CurrentLevelID);
        Assert.Equal(atStoredThree, bank.GetCurrentSubLevel()?.Name);

        for (var id = -3; id <= 12; id++)
        {
            bank.CurrentLevelID = id;
            Assert.Equal(id, world.Preferences.GetInt(LevelsBank.LevelIDKey));
            var found = bank.GetCurrentSubLevel();
            // Null is the right answer just for the layout without chapters; the others must find
            // a level at each id, negative ones included.
            Assert.Equal(atStoredThree is null, found is null);
            Assert.Equal(atStoredThree is null, bank.GetNextSubLevel() is null);
            Assert.Equal(atStoredThree is null, bank.GetSubLevel(id) is null);
            Assert.Equal(atStoredThree is null, bank.GetNextChapter() is null);
        }
        // Init has already reported the problem, so moving the bank and looking things up must not
        // add a second entry.
        Assert.Single(world.Logger.Entries);
    }

    [Fact]
    public void EmptyChaptersAreSteppedOverInBothPasses()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt("a0 | | b0 b1-", 0);

        // Select is lazy: ids are set while the assertion enumerates, so a name is read right
        // after its own id is written.
        var played = Enumerable.Range(0, 6).Select(id =>
        {
            bank.CurrentLevelID = id;
            return bank.GetCurrentSubLevel()!.Name;
        });

        // After the three first-pass levels a0 and b0 repeat, as b1 is not looped: id 5 gives (5 -
        // 3) % 2 = 0, a0.
        Assert.Equal(["a0", "b0", "b1", "a0", "b0", "a0"], played);
    }

    [Fact]
    public void WithoutLoopedSubLevelsTheFirstPassIsPlayedAgain()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var bank = InitAt("a0- a1- | b0-", 0);

        var played = Enumerable.Range(0, 8).Select(id =>
        {
            bank.CurrentLevelID = id;
            return bank.GetCurrentSubLevel()!.Name;
        });

        // With an empty looped list the place is id % 3, so id 7 gives 1, a1.
        Assert.Equal(["a0", "a1", "b0", "a0", "a1", "b0", "a0", "a1"], played);
    }

    [Fact]
    public void ProblemsOfSeveralKindsShareTheOneError()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // Built with Make and not InitAt, because the template has to be removed before Init
        // checks the data.
        var bank = Make("a0- | | b0-");
        bank.chapters[0]!.subLevels[0].levelTemplate = null;

        bank.Init();

        var error = Assert.Single(world.Logger.Entries).Message;
        Assert.Contains("sub-level 0 ('a0') has no level template", error);
        Assert.Contains("chapter 1 ('B') has no sub-levels", error);
        Assert.Contains("no sub-level is marked looped", error);
    }
}
