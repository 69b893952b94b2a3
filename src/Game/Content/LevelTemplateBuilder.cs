using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content;

/// <summary>
/// Turns a level description into a level template: a <see cref="Level"/> root with its generation point,
/// start point, pieces laid end to end and the level end after the last piece.
/// </summary>
public static class LevelTemplateBuilder
{
    public const string LevelEndTag = "LevelEnd";

    /// <summary>Height of the level end's volume, in metres.</summary>
    public const float LevelEndHeight = 1f;

    public static Level Build(LevelDesc desc, IPieceBuilder? pieceBuilder = null)
    {
        ArgumentNullException.ThrowIfNull(desc);
        pieceBuilder ??= EmptyPieceBuilder.Instance;
        var root = SceneObject.CreateTemplate(desc.Name);
        // Templates are shared data, like the bank that points at them: they outlive scene loads.
        root.World.Scenes.SurviveSceneLoads(root);
        var level = root.AddComponent<Level>();

        level.startGenerationPoint = new SceneObject("Start Generation Point", root).Transform;
        if (desc.Start is { } start)
        {
            var startPoint = new SceneObject("Start Point", root);
            startPoint.Transform.LocalPosition = start;
            level.startPoint = startPoint.Transform;
        }

        var container = new SceneObject("Pieces", root);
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
            last = piece;
        }
        level.LayOutPieces();

        if (last is not null)
        {
            // Under the last end point, so a later layout carries the finish along with the pieces.
            var levelEnd = new SceneObject("Level End", last.endPoint!.SceneObject) { Tag = LevelEndTag };
            levelEnd.Transform.LocalPosition = new Vector3(0f, 0f, -desc.End.Back);
            levelEnd.Transform.LocalScale = new Vector3(desc.Pieces[^1].Width, LevelEndHeight, desc.End.Depth);
        }
        return level;
    }
}
