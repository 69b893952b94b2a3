/*
 * Follows obstacles from level files into a running world: parsing entries, refusing damaged ones,
 * building templates and splitting a played obstacle. Small helpers assemble JSON text around the
 * obstacle under test, and LevelPack.FromTexts turns it into descriptions, or into errors with a
 * path and a reason. LevelTemplateBuilder builds the shared Course, whose obstacles are compared
 * with their descriptions by index. Tests that go as far as play make a bank and a loader, load
 * the level and step the world before they query physics.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Obstacles;
using SnipRun.Game.Run;
using static SnipRun.Game.Tests.Content.LevelFiles;

namespace SnipRun.Game.Tests.Content;

public sealed class ObstacleContentTests
{
    /// <summary>
    /// A second piece for levels that need one. It holds no comma, so callers put one in front; the
    /// level is then 20 m long, with x limited to ±1 in its second half.
    /// </summary>
    private const string Narrow = """{ "kind": "straight", "length": 10, "width": 2 }""";

    /// <summary>A level of one 10 m straight (6 m wide), then the given pieces, holding the given obstacles.</summary>
    private static string WithObstacles(string obstacles, string morePieces = "") =>
        File(Chapter("C", Level(pieces: Straight + morePieces, extra: $"\"obstacles\": [{obstacles}],")));

    private static string Obstacle(string fields) => "{ " + fields + " }";

    /// <summary>
    /// The logger writes to no output, so a test that cares about logged errors has to check
    /// ErrorCount itself.
    /// </summary>
    private static World QuietWorld()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        return world;
    }

    [Fact]
    public void ObstacleEntriesGiveTheirFieldsAndTheDefaultsOfTheirType()
    {
        // The entries differ in what they leave out. The nail gives just x for its force and takes
        // y, 3, from the default; it also stands at 10, exactly the end of the level, which is
        // allowed.
        var text = WithObstacles(string.Join(", ",
            Obstacle("""  "kind": "simple", "type": "normal", "at": 4  """),
            Obstacle("""  "kind": "nail", "type": "stiff", "at": 10, "x": -1.5, "width": 1, "depth": 0.3, "thickness": 0.8, "force": { "x": 4 }, "hand": "left"  """),
            Obstacle("""  "kind": "simple", "type": "hard", "at": 7, "force": { "x": -1, "y": 0 }  """)));

        var pack = LevelPack.FromTexts([("f.json", text)]);

        Assert.Empty(pack.Errors);
        // DefaultSize holds width in X, thickness in Y and depth in Z, while a description lists
        // width, depth, thickness, hence the order X, Z, Y below.
        var normal = LevelFormat.DefaultSize(ObstacleType.Normal);
        var hard = LevelFormat.DefaultSize(ObstacleType.Hard);
        // Entries stay in file order: the one at 10 comes before the one at 7.
        Assert.Equal(
            [
                new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Normal, 4f, 0f, normal.X, normal.Z, normal.Y, LevelFormat.DefaultForce),
                new ObstacleDesc(ObstacleKind.Nail, ObstacleType.Stiff, 10f, -1.5f, 1f, 0.3f, 0.8f, new Vector2(4f, 3f), NailObstacle.HandSide.Left),
                new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Hard, 7f, 0f, hard.X, hard.Z, hard.Y, new Vector2(-1f, 0f)),
            ],
            pack.Chapters[0].Levels[0].Obstacles);
        // Each type looks its part: normal thin, hard thicker, stiff thickest.
        Assert.True(normal.Y < hard.Y && hard.Y < LevelFormat.DefaultSize(ObstacleType.Stiff).Y);
    }

    [Fact]
    public void AnEmptyOrMissingObstacleListIsALevelWithoutObstacles()
    {
        var pack = LevelPack.FromTexts([("f.json", File(Chapter("C", Level("a"), Level("b", extra: "\"obstacles\": [],"))))]);

        Assert.Empty(pack.Errors);
        Assert.All(pack.Chapters[0].Levels, l => Assert.Empty(l.Obstacles));
        // The same shared empty list, so descriptions still compare equal.
        Assert.Same(pack.Chapters[0].Levels[0].Obstacles, pack.Chapters[0].Levels[1].Obstacles);
        Assert.Same(new LevelDesc("c", true, null, [], new LevelEndDesc(0f, 1f)).Obstacles, pack.Chapters[0].Levels[0].Obstacles);
    }

    private const string At = "$.chapters[0].levels[0].obstacles";

    /// <summary>
    /// Rows give the file text, the exact error path and a part of the reason. A bad field is
    /// reported at the field, and a list that is too long at the list itself. Position is judged
    /// against the piece beneath: at 15 the narrow piece allows x up to 1 either way, so -1.5 is
    /// refused there although the 6 m piece would take it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedObstacles => new()
    {
        { WithObstacles("1"), At + "[0]", "must be an object (got a number)" },
        { WithObstacles(Obstacle(""" "type": "normal", "at": 1 """)), At + "[0].kind", "is required" },
        { WithObstacles(Obstacle(""" "kind": "spring", "type": "normal", "at": 1 """)), At + "[0].kind", "unknown obstacle kind 'spring' (expected one of: simple, nail)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "at": 1 """)), At + "[0].type", "is required" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": 2, "at": 1 """)), At + "[0].type", "must be a string (got a number)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "soft", "at": 1 """)), At + "[0].type", "unknown obstacle type 'soft' (expected one of: stiff, hard, normal)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal" """)), At + "[0].at", "is required" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": -1 """)), At + "[0].at", "must be at least 0 (got -1)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 12 """)), At + "[0].at", "is past the end of the level, which is 10 m long (got 12)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1e39 """)), At + "[0].at", "must be at most 500000 (got 1E+39)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 5, "x": 3.5 """)), At + "[0].x", "off the sheet: the piece there is 6 m wide, so x must be within ±3 (got 3.5)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 15, "x": -1.5 """), ", " + Narrow), At + "[0].x", "the piece there is 2 m wide" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "width": 0 """)), At + "[0].width", "must be at least 0.001 (got 0)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "thickness": 20 """)), At + "[0].thickness", "must be at most 10 (got 20)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "depth": "deep" """)), At + "[0].depth", "must be a number (got a string)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "force": { "z": 1 } """)), At + "[0].force.z", "unknown field 'z' for a force (expected one of: x, y)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "force": { "x": 100 } """)), At + "[0].force.x", "must be at most 50 (got 100)" },
        { WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1, "hand": "left" """)), At + "[0].hand", "unknown field 'hand' for a simple obstacle" },
        { WithObstacles(Obstacle(""" "kind": "nail", "type": "normal", "at": 1 """)), At + "[0].hand", "is required" },
        { WithObstacles(Obstacle(""" "kind": "nail", "type": "normal", "at": 1, "hand": "up" """)), At + "[0].hand", "unknown hand side 'up' (expected one of: left, right)" },
        { WithObstacles(Obstacle(""" "kind": "nail", "type": "normal", "at": 1, "hand": "left", "widht": 2 """)), At + "[0].widht", "unknown field 'widht' for a nail obstacle" },
        {
            WithObstacles(Obstacle(""" "kind": "simple", "type": "normal", "at": 1 """) + ", " + Obstacle(""" "kind": "simple", "type": "hard", "at": 30 """), ", " + Narrow),
            At + "[1].at", "20 m long (got 30)"
        },
        { WithObstacles(string.Join(",", Enumerable.Repeat(Obstacle(""" "kind": "simple", "type": "normal", "at": 1 """), 501))), At, "holds 501 obstacles; at most 500" },
        { WithObstacles(string.Join(",", Enumerable.Repeat(Obstacle(""" "kind": "simple", "type": "normal", "at": 5 """), 500))), At + "[0]", "overlaps 499 other obstacles; an obstacle may overlap at most 7, because one cut goes through all of them at once" },
    };

    /// <summary>Obstacles at <paramref name="at"/>, each given as its x and width.</summary>
    private static string Row(float at, params (float X, float Width)[] obstacles) => string.Join(", ",
        obstacles.Select(o => Obstacle(FormattableString.Invariant($""" "kind": "simple", "type": "normal", "at": {at}, "x": {o.X}, "width": {o.Width} """))));

    [Fact]
    public void EightObstaclesMayShareASpotAndAnyNumberStandSideBySide()
    {
        // Each of the eight overlaps the seven others, which is exactly the limit.
        var eight = Row(5f, [.. Enumerable.Repeat((0f, 2f), 8)]);
        // Three abreast without touching, twelve rows deep in one place: none overlaps another row's neighbour.
        var abreast = string.Join(", ", Enumerable.Range(0, 12).Select(i => Row(2f + i * 0.5f, (-2f, 1.5f), (0f, 1.5f), (2f, 1.5f))));
        // The second file holds 36 obstacles, so the limit of seven is on overlaps and not on the
        // number in a level. With centres 2 m apart and widths of 1.5, half a metre is left
        // between neighbours in a row.
        Assert.Empty(LevelPack.FromTexts([("eight.json", WithObstacles(eight)), ("abreast.json", WithObstacles(abreast))]).Errors);

        // The ninth covers x 0.65 to 1.15 against -1 to 1 for the others and stands 0.04 further
        // along, so a partial overlap is enough. The first obstacle then overlaps 7 + 1 = 8.
        var pack = LevelPack.FromTexts([("nine.json", WithObstacles(eight + ", " + Row(5.04f, (0.9f, 0.5f))))]);
        // All nine are now over the limit, yet one error is reported, for the first of them.
        var error = Assert.Single(pack.Errors);
        Assert.Equal(At + "[0]", error.Path);
        Assert.StartsWith("overlaps 8 other obstacles", error.Reason);
    }

    [Fact]
    public void StandingObstaclesMakeNoPairsForTheSolverToTest()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // Sixty stacks of eight give 480, under the cap of 500 for a level, and within a stack
        // each overlaps seven, the most allowed. The last stack stands at 1 + 59 x 0.15 = 9.85,
        // still on the 10 m piece.
        var stacks = string.Join(", ", Enumerable.Range(0, 60).Select(i => Row(1f + i * 0.15f, [.. Enumerable.Repeat((0f, 2.5f), 8)])));
        var pack = LevelPack.FromTexts([("stacks.json", WithObstacles(stacks))]);
        Assert.Empty(pack.Errors);
        var loader = LevelContent.CreateLoader(world, LevelContent.BuildBank(world, pack));
        loader.LoadLevel();
        world.Run(5, 1f / 60f);

        // 480 obstacles, each a solid box and a trigger standing still: before, every two that overlapped in a
        // stack made a pair tested every step (over 7,000 here).
        Assert.Equal(480 * 4 + 1, world.Physics.BodyCount); // each obstacle's box, trigger and two holders; the finish
        Assert.Equal(0, world.Physics.BroadPhasePairCount);
        Assert.Equal(0, world.Physics.TriggerCandidateCount);
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(DamagedObstacles))]
    public void ADamagedObstacleRefusesItsFileWithThePathAndReason(string text, string path, string reason)
    {
        var pack = LevelPack.FromTexts([("bad.json", text)]);

        // One bad obstacle refuses the whole file, so no chapter is left. The check below allows
        // further errors beside the expected one.
        Assert.Empty(pack.Chapters);
        Assert.Contains(pack.Errors, e => e.File == "bad.json" && e.Path == path && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// A 30 m course: flat for 10 m, rising 2 m over the next 10, then shifting 2 m sideways. The
    /// first three obstacles stand halfway along a piece each, and the fourth at the very end.
    /// Their sizes, forces and types vary, so that swapped fields show up.
    /// </summary>
    private static readonly LevelDesc Course = new(
        "Course", true, null,
        [
            new PieceDesc(PieceKind.Straight, 10f, 6f),
            new PieceDesc(PieceKind.Ramp, 10f, 4f, Rise: 2f),
            new PieceDesc(PieceKind.Shift, 10f, 4f, Offset: 2f),
        ],
        new LevelEndDesc(0f, 1f))
    {
        Obstacles =
        [
            new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Normal, 5f, 1f, 2f, 0.1f, 0.3f, new Vector2(2f, 3f)),
            new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Hard, 15f, 0f, 3f, 1.5f, 0.4f, new Vector2(1f, 1f)),
            new ObstacleDesc(ObstacleKind.Nail, ObstacleType.Stiff, 25f, -0.5f, 1.5f, 0.5f, 0.6f, new Vector2(3f, 2f), NailObstacle.HandSide.Left),
            new ObstacleDesc(ObstacleKind.Simple, ObstacleType.Normal, 30f, 0f, 1f, 0.1f, 0.3f, new Vector2(2f, 3f)),
        ],
    };

    [Fact]
    public void ObstaclesStandOnThePieceUnderThemAtTheirDistanceAlongTheRun()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();

        var level = LevelTemplateBuilder.Build(world, Course);

        var obstacles = level.GetComponentsInChildren<Obstacle>(includeInactive: true);
        // The names carry the index, so this also fixes the order on which the next test relies
        // when it pairs objects with descriptions.
        Assert.Equal(["Obstacle 00 simple normal", "Obstacle 01 simple hard", "Obstacle 02 nail stiff", "Obstacle 03 simple normal"],
            obstacles.Select(o => o.SceneObject.Name));
        // No piece follows at 30, so the last obstacle belongs to the shift, index 2.
        Assert.Equal([0, 1, 2, 2], obstacles.Select(o => Array.IndexOf(level.pieces, o.Transform.Parent!.SceneObject.GetComponent<SnipRun.Game.Levels.LevelPiece>())));
        // Height and sideways offset are taken at the obstacle's distance. At 15 the ramp is half
        // climbed, so y is 1. At 25 the shift has gone 1 m of its 2, so x is 1 - 0.5 = 0.5. At 30
        // it has gone the full 2 m. Z equals the distance, so a ramp's length is measured on the
        // flat.
        Assert.Equal(
            [new Vector3(1f, 0f, 5f), new Vector3(0f, 1f, 15f), new Vector3(0.5f, 2f, 25f), new Vector3(2f, 2f, 30f)],
            obstacles.Select(o => o.Transform.Position));
        Assert.All(obstacles, o => Assert.True(o.SceneObject.IsTemplate));
    }

    [Fact]
    public void AnObstacleIsBuiltAsItsDescriptionSays()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var obstacles = LevelTemplateBuilder.Build(world, Course).GetComponentsInChildren<Obstacle>(includeInactive: true);

        for (var i = 0; i < obstacles.Length; i++)
        {
            var (desc, obstacle) = (Course.Obstacles[i], obstacles[i]);
            var size = new Vector3(desc.Width, desc.Thickness, desc.Depth);
            Assert.Equal(desc.Type, obstacle.type);
            Assert.Equal(desc.Thickness, obstacle.thikness);
            Assert.Equal(new Vector3(desc.Force, 0f), obstacle.force);
            Assert.Equal(size, obstacle.meshRenderer!.Transform.LocalScale);
            // The visible mesh is on the debris layer from the start, while the colliders checked
            // below are on the obstacle layer.
            Assert.Equal(ObstacleTemplates.DebrisLayer, obstacle.meshRenderer.SceneObject.Layer);
            Assert.NotNull(obstacle.crossSectionMat);
            Assert.True(obstacle.rightHolder!.IsKinematic && obstacle.leftHolder!.IsKinematic);
            Assert.NotSame(obstacle.rightHolder, obstacle.leftHolder);

            var solid = Assert.IsType<BoxCollider>(obstacle.myCollider);
            var trigger = obstacle.Transform.Find("Trigger")!.SceneObject.GetComponent<BoxCollider>()!;
            // Box and trigger match in layer and size but differ in IsTrigger and in the tag. The
            // trigger carries the tag and the solid box does not, so a search by tag does not stop
            // at the box.
            Assert.Equal((ObstacleTemplates.ObstacleLayer, false, size), (solid.Layer, solid.IsTrigger, solid.Size));
            Assert.Equal((ObstacleTemplates.ObstacleLayer, true, size), (trigger.Layer, trigger.IsTrigger, trigger.Size));
            Assert.True(trigger.SceneObject.CompareTag(ObstacleTemplates.ObstacleTag));
            Assert.False(solid.SceneObject.CompareTag(ObstacleTemplates.ObstacleTag));

            if (obstacle is SimpleObstacle simple)
            {
                Assert.Equal(ObstacleKind.Simple, desc.Kind);
                Assert.False(simple.optionalFX!.SceneObject.ActiveSelf);
                Assert.Equal(desc.Type == ObstacleType.Hard, simple.optionalFX.Looping);
            }
            else
            {
                var nail = Assert.IsType<NailObstacle>(obstacle);
                Assert.Equal(desc.Hand, nail.handSide);
                Assert.Same(nail.meshRenderer!.SceneObject, nail.currentMainObject);
                // Course has one nail, held on the left, so the expected side is negative X.
                Assert.True(nail.Transform.Find("Nail")!.LocalPosition.X < 0f, "the nail goes in on the held side");
            }
        }
        // Kinds read by colour: three types, three looks.
        Assert.Equal(3, obstacles.Select(o => o.meshRenderer!.Material).Distinct().Count());
    }

    [Fact]
    public void APlayedObstacleIsFoundByRayAndSplitIntoHalvesThatIgnoreItsCollider()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        // The nail's centre is at x 1, while the ray and the cut below are at x 0.5, inside its
        // default width but off the middle.
        var bank = LevelContent.BuildBank(world, LevelPack.FromTexts([("f.json", WithObstacles(
            Obstacle(""" "kind": "nail", "type": "normal", "at": 5, "x": 1, "hand": "right" """)))]));
        var loader = LevelContent.CreateLoader(world, bank);
        loader.LoadLevel();
        world.Step(1f / 50f);

        // The ray starts at z 2 and may reach z 5, the obstacle's centre, so it has to meet the
        // front face on the way. The mask lets through just the obstacle layer.
        var found = Physics.Raycast(new Vector3(0.5f, 0.1f, 2f), Vector3.UnitZ, 3f, 1 << ObstacleTemplates.ObstacleLayer, out var hit);

        Assert.True(found);
        var obstacle = hit.SceneObject!.GetComponentInParent<Obstacle>();
        Assert.IsType<NailObstacle>(obstacle);
        // Distance is measured from the ray's start, so adding 2 gives the z of the hit: 5 minus
        // half the depth.
        Assert.Equal(5f - LevelFormat.DefaultSize(ObstacleType.Normal).Z / 2, hit.Distance + 2f, 1e-3f);

        obstacle.Sliced(new Vector3(0.5f, 0.1f, 5f), Vector3.UnitX, Vector3.UnitZ);

        Assert.NotNull(obstacle.hulls);
        Assert.All(obstacle.hulls, h => Assert.Equal(ObstacleTemplates.DebrisLayer, h.Layer));
        // A hull keeps the mesh's materials in their order and adds the cross-section material
        // last, for the cut face.
        Assert.Equal([.. obstacle.meshRenderer!.Materials, obstacle.crossSectionMat!], obstacle.hulls[1].GetComponent<MeshRenderer>()!.Materials);
        // With these two layers apart, the halves are not pushed out of the obstacle's collider,
        // which they overlap at first.
        Assert.False(world.Physics.GetLayerCollision(ObstacleTemplates.ObstacleLayer, ObstacleTemplates.DebrisLayer));
        var offcut = obstacle.leftHolder!;
        // A copy taken before the run. Five steps of 1/50 s make 0.1 s, in which a fall from rest
        // under ordinary gravity covers about 0.05 m.
        var start = offcut.Transform.Position;
        world.Run(5, 1f / 50f);
        // Five steps of its own push and gravity; a shove out of the nail's collider would be much faster.
        Assert.True(Vector3.Distance(start, offcut.Transform.Position) < 0.5f, $"moved {Vector3.Distance(start, offcut.Transform.Position)}");
        Assert.Equal(0, world.Logger.ErrorCount);
    }
}
