/*
 * Tests how a level lines up its pieces and passes shader values to their surfaces. Layout puts
 * the first active piece on the generation point, or on the level itself if there is none, and
 * each later piece on the end point of the one before, leaving rotations alone. The pieces it used
 * are kept in the level's array, which the shader call then walks. MakeLevel builds the same three
 * scattered pieces for each test, and needs an entered world because it creates scene objects.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Debug;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Tests.Levels;

public sealed class LevelTests
{
    /// <summary>
    /// Stores each write in call order with its value boxed, so one list comparison covers names,
    /// values, value types and order.
    /// </summary>
    private sealed class RecordingSurface : IPieceSurface
    {
        public List<(string Property, object? Value)> Writes { get; } = [];

        public void SetVector(string property, Vector4 value) => Writes.Add((property, value));

        public void SetFloat(string property, float value) => Writes.Add((property, value));

        public void SetTexture(string property, object? texture) => Writes.Add((property, texture));
    }

    /// <summary>A level with pieces A, B, C, each with an end point at its own offset, scattered on purpose.</summary>
    private static (Level Level, LevelPiece[] Pieces) MakeLevel(SceneObject root)
    {
        var level = root.AddComponent<Level>();
        var generation = new SceneObject("Start Generation Point", root);
        generation.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
        level.startGenerationPoint = generation.Transform;
        var offsets = new[] { new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 4f), new Vector3(0f, 0f, 7f) };
        var pieces = new LevelPiece[3];
        for (var i = 0; i < 3; i++)
        {
            var obj = new SceneObject(((char)('A' + i)).ToString(), root);
            // Starting points 50 apart lie far from the laid-out chain, so a layout that did
            // nothing cannot pass by chance.
            obj.Transform.LocalPosition = new Vector3(50f * i, -3f, 9f);
            // Yaws of 0, 0.1 and 0.2 turn the end offsets in world space, so B's end is not simply
            // its position plus (2, 1, 4).
            obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * i, 0f, 0f);
            pieces[i] = obj.AddComponent<LevelPiece>();
            var end = new SceneObject("End", obj);
            end.Transform.LocalPosition = offsets[i];
            pieces[i].endPoint = end.Transform;
        }
        return (level, pieces);
    }

    [Fact]
    public void PiecesAreLaidEndToEndFromTheGenerationPoint()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (level, pieces) = MakeLevel(new SceneObject("Level"));
        // Taken before the layout, to show that pieces are moved but not turned.
        var rotations = pieces.Select(p => p.Transform.Rotation).ToArray();

        level.LayOutPieces();

        Assert.Equal(pieces, level.pieces);
        Assert.Equal(level.startGenerationPoint!.Position, pieces[0].Transform.Position);
        // A is not rotated, so from (0, 1, 5) its end lies at (0, 1, 15), and B must start there.
        Assert.Equal(pieces[0].endPoint!.Position, pieces[1].Transform.Position);
        Assert.Equal(pieces[1].endPoint!.Position, pieces[2].Transform.Position);
        Assert.Equal(rotations, pieces.Select(p => p.Transform.Rotation));
    }

    [Fact]
    public void LayoutSkipsInactivePiecesAndAnchorsOnTheLevelWithoutAGenerationPoint()
    {
        using var world = new World();
        using var scope = world.Enter();
        var root = new SceneObject("Level");
        root.Transform.Position = new Vector3(4f, 0f, 0f);
        var (level, pieces) = MakeLevel(root);
        level.startGenerationPoint = null;
        // With B inactive, C must attach to A's end: A sits at (4, 0, 0), so C goes to (4, 0, 10).
        pieces[1].SceneObject.SetActive(false);

        level.LayOutPieces();

        Assert.Equal([pieces[0], pieces[2]], level.pieces);
        Assert.Equal(root.Transform.Position, pieces[0].Transform.Position);
        Assert.Equal(pieces[0].endPoint!.Position, pieces[2].Transform.Position);
    }

    [Fact]
    public void LayoutWorksOnATemplate()
    {
        using var world = new World();
        using var scope = world.Enter();
        // The root is a template and no frame is stepped, so the layout has to work from the
        // direct call alone.
        var (level, pieces) = MakeLevel(SceneObject.CreateTemplate("Level"));

        level.LayOutPieces();

        Assert.Equal(3, level.pieces.Length);
        Assert.Equal(pieces[1].endPoint!.Position, pieces[2].Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheEditorLaysOutEveryFrame(bool inEditor)
    {
        using var world = new World();
        using var scope = world.Enter();
        // The flag is set before any frame runs, so both steps see the same mode.
        world.GetService<EditorMode>().InEditor = inEditor;
        var (level, pieces) = MakeLevel(new SceneObject("Level"));
        var before = pieces[2].Transform.Position;

        world.Run(2, 0.02f);

        // Both comparisons must equal the flag: in the editor C sits on B's end and has moved,
        // otherwise it is still where MakeLevel put it.
        Assert.Equal(inEditor, pieces[1].endPoint!.Position == pieces[2].Transform.Position);
        Assert.Equal(inEditor, before != pieces[2].Transform.Position);
        // Outside the editor nothing fills the array, so it is still empty after two frames.
        Assert.Equal(inEditor ? 3 : 0, level.pieces.Length);
    }

    [Fact]
    public void ShaderValuesGoToEveryPieceSurfaceInOrderWithPositionsAtWZero()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (level, pieces) = MakeLevel(new SceneObject("Level"));
        // Assigned by hand because no layout runs here, and the shader call goes through this
        // array.
        level.pieces = pieces;
        var surfaces = new[] { new RecordingSurface(), new RecordingSurface() };
        // The middle piece gets no recording surface, so the call must get past it and still reach
        // the third.
        pieces[0].meshRenderer = surfaces[0];
        pieces[2].meshRenderer = surfaces[1];
        // Plain objects compare by reference, so the expected list matches only if these very
        // instances are passed through.
        object mask = new(), clipper = new();

        level.SetShaderValues(new Vector3(1, 2, 3), mask, 4f, new Vector3(5, 6, 7), clipper, 8f, new Vector3(9, 10, 11));

        (string, object?)[] expected =
        [
            (CutShaderProperties.SlicingPos, new Vector4(1, 2, 3, 0)),
            (CutShaderProperties.BlackWhiteTex, mask),
            (CutShaderProperties.BlackWhiteCamSize, 4f),
            (CutShaderProperties.BlackWhiteCamPos, new Vector4(5, 6, 7, 0)),
            (CutShaderProperties.ClipperTex, clipper),
            (CutShaderProperties.ClipperCamSize, 8f),
            (CutShaderProperties.ClipperCamPos, new Vector4(9, 10, 11, 0)),
        ];
        Assert.All(surfaces, s => Assert.Equal(expected, s.Writes));
    }
}
