/*
 * Follows a level from its description to a playable instance in the world. LevelTemplateBuilder
 * turns one description into a template, LevelContent builds a bank of such templates from a pack,
 * and the loader makes an instance of the level chosen by the stored ID. The small Hill level
 * gives positions that can be worked out by hand, while the embedded pack checks that the bank
 * matches real content. Each test enters the scope of its own quiet world before it builds
 * anything.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Levels;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

public sealed class LevelContentTests
{
    /// <summary>
    /// Each piece starts where the one before ends: the straight ends at (0, 0, 10), the ramp
    /// climbs 2 to (0, 2, 18), and the shift moves 1 sideways to (-1, 2, 22).
    /// </summary>
    private static readonly LevelDesc Hill = new(
        "Hill", false, new Vector3(0f, 0f, 2f),
        [
            new PieceDesc(PieceKind.Straight, 10f, 6f),
            new PieceDesc(PieceKind.Ramp, 8f, 5f, Rise: 2f),
            new PieceDesc(PieceKind.Shift, 4f, 3f, Offset: -1f),
        ],
        new LevelEndDesc(1.5f, 2f));

    /// <summary>
    /// Notes each call in order and adds nothing to the piece, so a test can tell whether the
    /// default body was left out.
    /// </summary>
    private sealed class RecordingBuilder : IPieceBuilder
    {
        public List<(PieceDesc Desc, LevelPiece Piece)> Calls { get; } = [];

        public void Build(PieceDesc desc, LevelPiece piece) => Calls.Add((desc, piece));
    }

    /// <summary>
    /// Walks depth first, giving each child before its own children; the root itself is not
    /// included.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var below in Descendants(child))
                yield return below;
        }
    }

    private static World QuietWorld()
    {
        var world = new World();
        world.Logger.Output = null;
        // Captured entries can be inspected afterwards, as the loader test does to show that
        // nothing was logged.
        world.Logger.Capture = true;
        return world;
    }

    [Fact]
    public void ALevelTemplateHasItsPiecesLaidEndToEndAndTheFinishAfterTheLast()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();

        var level = LevelTemplateBuilder.Build(world, Hill);

        Assert.True(level.SceneObject.IsTemplate);
        Assert.Equal("Hill", level.SceneObject.Name);
        // The sheet runs on straight past the last piece, as wide as it, so the scissors can stop on paper.
        Assert.Equal(["Piece 00 straight", "Piece 01 ramp", "Piece 02 shift", LevelTemplateBuilder.RunOutName], level.pieces.Select(p => p.SceneObject.Name));
        Assert.Equal(
            [Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 2f, 18f), new Vector3(-1f, 2f, 22f)],
            level.pieces.Select(p => p.Transform.Position));
        // The last entry is the run-out, which continues from (-1, 2, 22) straight along z.
        Assert.Equal(new Vector3(-1f, 2f, 22f + LevelTemplateBuilder.RunOutLength), level.pieces[^1].endPoint!.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), level.startPoint!.Position);

        // Single throws unless exactly one object carries the tag, so a missing or second finish
        // fails here.
        var end = Descendants(level.Transform).Single(t => t.SceneObject.CompareTag(LevelTemplateBuilder.LevelEndTag));
        // The finish sits 1.5 back from the end of the last described piece, 22 - 1.5 = 20.5, and
        // not from the end of the run-out.
        Assert.Equal(new Vector3(-1f, 2f, 20.5f), end.Position);
        // The 3 is the width of the last piece and the 2 is the depth from the level's end
        // description.
        Assert.Equal(new Vector3(3f, LevelTemplateBuilder.LevelEndHeight, 2f), end.LocalScale);
    }

    [Fact]
    public void TheDefaultPieceBodyIsAnEmptyObjectSizedByThePiece()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();

        var ramp = LevelTemplateBuilder.Build(world, Hill).pieces[1];

        var body = ramp.Transform.Find("Body")!;
        Assert.Empty(body.SceneObject.Components);
        // The scale holds the ramp's width 5, the fixed thickness and its length 8.
        Assert.Equal(new Vector3(5f, EmptyPieceBuilder.Thickness, 8f), body.LocalScale);
        // The body is centred between the piece's ends: half of the rise of 2 and half of the
        // length of 8.
        Assert.Equal(new Vector3(0f, 1f, 4f), body.LocalPosition);
    }

    [Fact]
    public void APieceBuilderIsCalledForEachPieceInOrder()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var builder = new RecordingBuilder();

        var level = LevelTemplateBuilder.Build(world, Hill, builder);

        // The run-out also goes through the builder, as a straight piece with the last piece's
        // width, so a custom builder gets one call more than the description has pieces.
        Assert.Equal([.. Hill.Pieces, new PieceDesc(PieceKind.Straight, LevelTemplateBuilder.RunOutLength, Hill.Pieces[^1].Width)],
            builder.Calls.Select(c => c.Desc));
        Assert.Equal(level.pieces, builder.Calls.Select(c => c.Piece));
        // A builder passed in replaces the default one, so no empty body appears beside its work.
        Assert.All(level.pieces, p => Assert.Null(p.Transform.Find("Body")));
    }

    [Fact]
    public void TheBankFollowsThePackAndItsTemplatesSurviveSceneLoads()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var pack = LevelPack.LoadEmbedded();
        world.Scenes.Register("empty", _ => { });

        var bank = LevelContent.BuildBank(world, pack);
        // The bank is built before this load, so the checks below see whether its templates
        // outlive a scene change.
        world.Scenes.Load("empty");

        Assert.Equal(pack.Chapters.Select(c => c.Name), bank.chapters.Select(c => c!.Name));
        var descs = pack.Chapters.SelectMany(c => c.Levels).ToList();
        var levels = bank.chapters.SelectMany(c => c!.subLevels).ToList();
        Assert.Equal(descs.Select(d => (d.Name, d.Looped)), levels.Select(l => (l.Name, l.isLooped)));
        Assert.All(levels, l => Assert.True(l.levelTemplate is { IsAlive: true } t && t.SceneObject.IsTemplate));
        // One more than described, for the run-out added to each level.
        Assert.Equal(descs.Select(d => d.Pieces.Count + 1), levels.Select(l => l.levelTemplate!.pieces.Length));
    }

    [Fact]
    public void ALoaderPlaysTheBuiltLevelsFromTheStoredId()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // IDs count from 0, so 1 picks the second level.
        world.Preferences.SetInt(LevelsBank.LevelIDKey, 1);
        var bank = LevelContent.BuildBank(world, LevelPack.FromTexts([("f.json", LevelFiles.File(
            LevelFiles.Chapter("C", LevelFiles.Level("first"), LevelFiles.Level("second", """{ "kind": "straight", "length": 4 }, { "kind": "straight", "length": 5 }""",
                """ "start": { "x": 1 }, """))))]));

        var loader = LevelContent.CreateLoader(world, bank);
        // Moving the loader away from the origin shows that the level is placed relative to it.
        loader.Transform.Position = new Vector3(0f, 0f, 50f);
        loader.LoadLevel();

        var instance = bank.GetCurrentSubLevel()!.levelInstance!;
        Assert.Equal("second", instance.SceneObject.Name);
        Assert.False(instance.SceneObject.IsTemplate);
        // The start point must belong to the instance; one still tied to the template would fail
        // here.
        Assert.Same(instance.Transform, instance.startPoint!.Parent);
        Assert.Equal(new Vector3(1f, 0f, 50f), instance.startPoint.Position);
        // Starting from the loader's z of 50, the pieces of length 4 and 5 put the second at 54
        // and the run-out at 59.
        Assert.Equal([new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 54f), new Vector3(0f, 0f, 59f)], instance.pieces.Select(p => p.Transform.Position));
        Assert.All(instance.pieces, p => Assert.True(p.Transform.IsChildOf(instance.Transform)));
        Assert.Empty(world.Logger.Entries);
    }

    [Fact]
    public void FramesWithALoadedLevelAllocateNothing()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var loader = LevelContent.CreateLoader(world, LevelContent.BuildBank(world, LevelPack.LoadEmbedded()));
        loader.LoadLevel();
        // Long enough for the obstacles' bodies to fall asleep: the solver's one-off bookkeeping for that allocates.
        world.Run(120, 1f / 60f);

        // Each measurement spans a hundred frames, so an allocation made only every few frames
        // still counts.
        Assert.Equal(0, Allocations.Fewest(() => world.Run(100, 1f / 60f)));
    }
}
