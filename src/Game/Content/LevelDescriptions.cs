using System.Numerics;

namespace SnipRun.Game.Content;

/// <summary>The shapes a level's body is laid out of; the file names them in lower case.</summary>
public enum PieceKind
{
    /// <summary>Flat and straight ahead.</summary>
    Straight,

    /// <summary>Straight ahead while climbing (or dropping) by <see cref="PieceDesc.Rise"/>.</summary>
    Ramp,

    /// <summary>Straight ahead while stepping sideways by <see cref="PieceDesc.Offset"/>.</summary>
    Shift,
}

/// <summary>One piece as read from a level file. Distances in metres; +Z is forward, +X right, +Y up.</summary>
public sealed record PieceDesc(PieceKind Kind, float Length, float Width, float Rise = 0f, float Offset = 0f)
{
    /// <summary>The kind as written in files; also the name of the piece's template.</summary>
    public string KindName => LevelFormat.KindName(Kind);

    /// <summary>Where the next piece begins, relative to this piece's origin.</summary>
    public Vector3 EndOffset => new(Offset, Rise, Length);
}

/// <summary>The finish line: <see cref="Back"/> metres before the end of the last piece, <see cref="Depth"/> deep.</summary>
public sealed record LevelEndDesc(float Back, float Depth);

/// <summary>One sub-level. <see cref="Start"/> is relative to the level's origin; none leaves the scissors at the origin.</summary>
public sealed record LevelDesc(string Name, bool Looped, Vector3? Start, IReadOnlyList<PieceDesc> Pieces, LevelEndDesc End);

public sealed record ChapterDesc(string Name, IReadOnlyList<LevelDesc> Levels, string File);

/// <summary>Why a level file was refused: the file, the JSON path of the offending value and the reason.</summary>
public sealed record LevelFileError(string File, string Path, string Reason)
{
    public override string ToString() => $"{File}: {Path}: {Reason}";
}
