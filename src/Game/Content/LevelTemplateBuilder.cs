using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Obstacles;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content;

/// <summary>
/// Turns a level description into a level template: a <see cref="Level"/> root with its generation point,
/// start point, pieces laid end to end, the level end after the last piece and the obstacles on the pieces.
/// </summary>
public static class LevelTemplateBuilder
{
    public const string LevelEndTag = "LevelEnd";

    /// <summary>Height of the level end's volume, in metres.</summary>
    public const float LevelEndHeight = 1f;

    /// <summary>
    /// Metres of plain sheet after the last piece: the scissors brake to a stop past the finish and the view
    /// looks about 20 m ahead, so both stay on paper.
    /// </summary>
    public const float RunOutLength = 40f;

    public const string RunOutName = "Run-out";

    public static Level Build(World world, LevelDesc desc, IPieceBuilder? pieceBuilder = null)
    {
        ArgumentNullException.ThrowIfNull(desc);
        pieceBuilder ??= EmptyPieceBuilder.Instance;
        var root = world.CreateTemplate(desc.Name);
        // Templates are shared data, like the bank that points at them: they outlive scene loads.
        world.Scenes.SurviveSceneLoads(root);
        var level = root.AddComponent<Level>();

        level.startGenerationPoint = new SceneObject("Start Generation Point", root).Transform;
        if (desc.Start is { } start)
        {
            var startPoint = new SceneObject("Start Point", root);
            startPoint.Transform.LocalPosition = start;
            level.startPoint = startPoint.Transform;
        }

        var container = new SceneObject("Pieces", root);
        var built = new List<LevelPiece>(desc.Pieces.Count);
        LevelPiece? last = null;
        for (var i = 0; i < desc.Pieces.Count; i++)
        {
            var pieceDesc = desc.Pieces[i];
            var obj = new SceneObject($"Piece {i:00} {pieceDesc.KindName}", container);
            var piece = obj.AddComponent<LevelPiece>();
            var end = new SceneObject("End Point", obj);
            end.Transform.LocalPosition = pieceDesc.EndOffset;
            piece.endPoint = end.Transform;
            pieceBuilder.Build(pieceDesc, piece);
            built.Add(piece);
            last = piece;
        }
        if (desc.Pieces.Count > 0)
            AddRunOut(container, desc.Pieces[^1].Width, pieceBuilder);
        level.LayOutPieces();

        if (last is not null)
        {
            // Under the last end point, so a later layout carries the finish along with the pieces.
            var levelEnd = new SceneObject("Level End", last.endPoint!.SceneObject) { Tag = LevelEndTag };
            levelEnd.Transform.LocalPosition = new Vector3(0f, 0f, -desc.End.Back);
            levelEnd.Transform.LocalScale = new Vector3(desc.Pieces[^1].Width, LevelEndHeight, desc.End.Depth);
            // A unit box scaled to the volume, reaching back from its place so the finish stays on the sheet.
            var finish = levelEnd.AddComponent<Engine.Physics.BoxCollider>();
            finish.IsTrigger = true;
            finish.Size = Vector3.One;
            finish.Center = new Vector3(0f, 0.5f, -0.5f);
            pieceBuilder.BuildLevelEnd(levelEnd);
        }
        AddObstacles(world, desc, built);
        return level;
    }

    /// <summary>A straight piece as wide as the last one, laid after it like any other.</summary>
    private static void AddRunOut(SceneObject container, float width, IPieceBuilder pieceBuilder)
    {
        var desc = new PieceDesc(PieceKind.Straight, RunOutLength, width);
        var obj = new SceneObject(RunOutName, container);
        var piece = obj.AddComponent<LevelPiece>();
        var end = new SceneObject("End Point", obj);
        end.Transform.LocalPosition = desc.EndOffset;
        piece.endPoint = end.Transform;
        pieceBuilder.Build(desc, piece);
    }

    /// <summary>Each obstacle stands on the piece under it, so a later layout carries it along with the piece.</summary>
    private static void AddObstacles(World world, LevelDesc desc, List<LevelPiece> pieces)
    {
        if (desc.Obstacles.Count == 0)
            return;
        if (pieces.Count == 0)
            throw new ArgumentException($"Level '{desc.Name}' has obstacles but no pieces to stand them on.", nameof(desc));
        var templates = ObstacleTemplates.For(world);
        for (var i = 0; i < desc.Obstacles.Count; i++)
        {
            var obstacleDesc = desc.Obstacles[i];
            var (index, _, offset) = LevelLayout.PieceAt(desc.Pieces, obstacleDesc.At);
            var obstacle = templates.Create(obstacleDesc, pieces[index].Transform, seed: i);
            obstacle.SceneObject.Name = $"Obstacle {i:00} {obstacleDesc.KindName} {obstacleDesc.TypeName}";
            obstacle.Transform.LocalPosition = offset + new Vector3(obstacleDesc.X, 0f, 0f);
        }
    }
}
