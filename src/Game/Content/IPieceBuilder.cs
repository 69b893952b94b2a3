using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content;

/// <summary>
/// Builds what makes a piece visible, under the piece's object. The level builder has already created the
/// piece with its <see cref="LevelPiece"/> and end point; a builder may set <see cref="LevelPiece.meshRenderer"/>.
/// </summary>
public interface IPieceBuilder
{
    void Build(PieceDesc desc, LevelPiece piece);

    /// <summary>Dresses the level end, a unit volume scaled to the finish; nothing by default.</summary>
    void BuildLevelEnd(SceneObject levelEnd) { }
}

/// <summary>Until meshes exist: an empty "Body" object centred on the piece and scaled to its size.</summary>
public sealed class EmptyPieceBuilder : IPieceBuilder
{
    public static readonly EmptyPieceBuilder Instance = new();

    /// <summary>Thickness of the sheet, in metres.</summary>
    public const float Thickness = 0.1f;

    public void Build(PieceDesc desc, LevelPiece piece)
    {
        var body = new SceneObject("Body", piece.SceneObject);
        body.Transform.LocalPosition = desc.EndOffset * 0.5f;
        body.Transform.LocalScale = new Vector3(desc.Width, Thickness, desc.Length);
    }
}
