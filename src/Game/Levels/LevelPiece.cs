using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Levels;

/// <summary>One piece of a level's body; the next piece begins at its <see cref="endPoint"/>.</summary>
public sealed class LevelPiece : Component
{
    public Transform? endPoint;

    /// <summary>The piece's visible surface, given by whatever built the piece's body; none until meshes exist.</summary>
    public IPieceSurface? meshRenderer;

    public void SetPos(Vector3 pos) => Transform.Position = pos;
}
