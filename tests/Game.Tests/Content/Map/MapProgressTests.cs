/*
 * Checks how MapProgress turns a growing level id into a place on the map, a state for a badge and
 * a count of finished chapters. The tests share one recipe for a small bank, built afresh inside
 * an entered world, whose unlooped levels drop out after the first run through. The level shown is
 * compared with what the bank itself plays, while states and chapter ends are compared with
 * hand-worked tables.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Map;
using SnipRun.Game.Levels;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content.Map;

public sealed class MapProgressTests
{
    /// <summary>A: a0, a1 (not looped), a2; B: b0, b1; C: c0 (not looped). N = 6; the looped pass is a0 a2 b0 b1.</summary>
    private static LevelsBank Bank(World world)
    {
        ChapterData Chapter(string name, params (string Name, bool Looped)[] levels)
        {
            var chapter = DataAsset.Create<ChapterData>(name);
            foreach (var (level, looped) in levels)
            {
                var data = DataAsset.Create<LevelData>(level);
                data.isLooped = looped;
                data.levelTemplate = world.CreateTemplate(level).AddComponent<Level>();
                chapter.subLevels.Add(data);
            }
            return chapter;
        }
        var bank = DataAsset.Create<LevelsBank>("Bank");
        bank.chapters =
        [
            Chapter("A", ("a0", true), ("a1", false), ("a2", true)),
            Chapter("B", ("b0", true), ("b1", true)),
            Chapter("C", ("c0", false)),
        ];
        bank.Init();
        return bank;
    }

    [Fact]
    public void EveryLevelIdShowsTheLevelTheBankPlaysForIt()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var bank = Bank(world);
        var progress = new MapProgress(bank);
        Assert.Equal(6, progress.LevelCount);

        // Twenty ids cover the first run of six and three and a half looped passes of four, so the
        // wrap is crossed several times. Id 7, for example, is the second looped level, a2, at
        // index 2.
        for (var id = 0; id < 20; id++)
        {
            bank.CurrentLevelID = id;
            Assert.Same(bank.GetCurrentSubLevel(), progress.Levels[progress.IndexOf(id)]);
        }
    }

    [Theory]
    [InlineData(0, "CLLLLL")]
    [InlineData(4, "PPPPCL")]
    [InlineData(5, "PPPPPC")]
    // Looped passes: every level has been played; the one being replayed is current.
    [InlineData(6, "CPPPPP")]
    [InlineData(7, "PPCPPP")]
    public void LevelsBeforeTheCurrentOneArePlayedAndTheRestLocked(int levelID, string states)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var progress = new MapProgress(Bank(world));

        // A state is shown by the first letter of its name, one per level in map order, so the
        // state names must keep different initials.
        var shown = string.Concat(Enumerable.Range(0, progress.LevelCount).Select(i => progress.StateOf(i, levelID).ToString()[0]));

        Assert.Equal(states, shown);
    }

    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(2, 0, -1)]
    [InlineData(3, 1, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(6, 3, 2)]
    // Looped: A' ends after 2 more levels and B' after 4; C has nothing to loop and never comes back.
    [InlineData(7, 3, 2)]
    [InlineData(8, 4, 0)]
    [InlineData(10, 5, 1)]
    [InlineData(14, 7, 1)]
    public void CompletedChaptersCountEveryEndPassedAndNameTheLastOne(int levelID, long count, int last)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var progress = new MapProgress(Bank(world));

        // At id 14 the first run has ended three chapters and two looped passes have ended two
        // each, which gives 7, with B, index 1, as the last.
        Assert.Equal((count, last), progress.Completed(levelID));
    }
}
