using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Run;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

/// <summary>The levels the game ships with: they load, they build, and they get harder chapter by chapter.</summary>
public sealed class BuiltInLevelsTests
{
    private static readonly LevelPack Pack = LevelPack.LoadEmbedded();

    /// <summary>Unsteered scissors run along x = 0, whatever the sheet does under them; the blades are a few centimetres across.</summary>
    private static bool OnTheStraightLine(IReadOnlyList<PieceDesc> pieces, ObstacleDesc o) =>
        MathF.Abs(LevelLayout.RoadAt(pieces, o.At).Point.X + o.X) < o.Width * 0.5f + 0.05f;

    private static int JamsOnTheStraightLine(LevelDesc level) =>
        level.Obstacles.Count(o => o.Type == ObstacleType.Stiff && OnTheStraightLine(level.Pieces, o));

    [Fact]
    public void ThreeChaptersOfAtLeastTenLevelsLoadWithoutAProblemAndEveryLevelBuilds()
    {
        Assert.Empty(Pack.Errors);
        Assert.Equal(3, Pack.Chapters.Count);
        Assert.All(Pack.Chapters, c => Assert.True(c.Levels.Count >= 10, $"{c.Name} has {c.Levels.Count} levels"));
        var names = Pack.Chapters.SelectMany(c => c.Levels).Select(l => l.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());

        using var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        using var scope = world.Enter();
        var palette = new Palette(world.Rendering);
        var bank = LevelContent.BuildBank(world, Pack, new SheetPieceBuilder(palette.Paper, palette.Finish));

        var templates = bank.chapters.SelectMany(c => c!.subLevels).Select(l => l.levelTemplate).ToList();
        Assert.Equal(names.Count, templates.Count);
        Assert.All(templates, t => Assert.NotNull(t));
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Fact]
    public void TheChaptersGrowLongerAndBendMore()
    {
        var chapters = Pack.Chapters;
        static int Curves(ChapterDesc c) => c.Levels.Sum(l => l.Pieces.Count(p => p.Curved));
        static float Length(ChapterDesc c) => c.Levels.Average(l => l.Length);

        Assert.Equal(0, Curves(chapters[0]));
        Assert.True(Curves(chapters[1]) > 0, "the second chapter has no bends");
        Assert.True(Curves(chapters[2]) > Curves(chapters[1]), "the third chapter bends no more than the second");
        // Each chapter ends on a longer test than the one before, and the last chapter is the longest.
        Assert.True(chapters[1].Levels[^1].Length > chapters[0].Levels[^1].Length && chapters[2].Levels[^1].Length > chapters[1].Levels[^1].Length, "the chapters' tests do not grow longer");
        Assert.True(Length(chapters[2]) > Length(chapters[0]) && Length(chapters[2]) > Length(chapters[1]), "the last chapter is not the longest");
        // Within a chapter the last level is its test: at least as long and as crowded as any before it.
        Assert.All(chapters, c =>
        {
            var last = c.Levels[^1];
            Assert.All(c.Levels, l => Assert.True(last.Length >= l.Length && last.Obstacles.Count >= l.Obstacles.Count, $"{c.Name}: {l.Name} outgrows {last.Name}"));
        });
    }

    [Fact]
    public void EveryKindOfObstacleComesBackInEveryChapterAfterTheFirstFourLevels()
    {
        var later = Pack.Chapters.Select((c, i) => i == 0 ? c.Levels.Skip(4) : c.Levels);
        Assert.All(later, levels =>
        {
            var obstacles = levels.SelectMany(l => l.Obstacles).ToList();
            Assert.All(Enum.GetValues<ObstacleType>(), t => Assert.Contains(obstacles, o => o.Type == t));
            Assert.Contains(obstacles, o => o.Kind == ObstacleKind.Nail);
        });
        Assert.Contains(Pack.Chapters.SelectMany(c => c.Levels).SelectMany(l => l.Obstacles), o => o.Kind == ObstacleKind.Nail && o.Type == ObstacleType.Hard);
    }

    [Fact]
    public void ScissorsThatAreNeverSteeredJamOutOfAtLeastAThirdOfTheLevels()
    {
        // Three jams end a level, so three striped blocks on the straight line fail it.
        var levels = Pack.Chapters.SelectMany(c => c.Levels).ToList();
        var failed = levels.Where(l => JamsOnTheStraightLine(l) >= 3).ToList();

        Assert.True(failed.Count * 3 >= levels.Count, $"only {failed.Count} of {levels.Count} levels stop scissors that are never steered");
        // Every chapter has some, and each chapter's last level is one of them.
        Assert.All(Pack.Chapters, c => Assert.Contains(c.Levels[^1], failed));
    }

    /// <summary>
    /// Each chapter's last level is its test; the autopilot wins it without running out of jams. Every level on
    /// several seeds, and the never-steering player, are played by .ci/play-levels, which takes too long here.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(19)]
    [InlineData(29)]
    public void TheAutopilotWinsEachChaptersTest(int levelID)
    {
        using var game = new GameRig(levelID);
        game.World.InputSource = new Autopilot(game.Director, seed: 7);
        var director = game.Director;
        var frames = 0;
        while (director.LevelsWon == 0 && director.Current != States.Fail && frames++ < 60 * 60)
            game.Step();

        Assert.True(director.LevelsWon == 1, $"level {levelID + 1} not won: {director.Current} after {frames} frames, {director.Jams} jams, the scissors at {director.controller!.Transform.Position}");
        Assert.True(director.Jams < RunDirector.JamsPerLevel, $"{director.Jams} jams");
        Assert.Equal(0, game.World.Logger.ErrorCount);
    }
}
