using System.Numerics;
using SnipRun.Game.Run;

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

/// <summary>
/// One piece as read from a level file. Distances in metres; +Z is forward, +X right, +Y up. A
/// <see cref="Curved"/> ramp or shift bends along a cubic Bézier whose handles point straight ahead, a third of
/// the length long: it leaves and joins its neighbours level, and its run still advances evenly along Z.
/// </summary>
public sealed record PieceDesc(PieceKind Kind, float Length, float Width, float Rise = 0f, float Offset = 0f, bool Curved = false)
{
    /// <summary>The kind as written in files; also the name of the piece's template.</summary>
    public string KindName => LevelFormat.KindName(Kind);

    /// <summary>Where the next piece begins, relative to this piece's origin.</summary>
    public Vector3 EndOffset => new(Offset, Rise, Length);

    /// <summary>
    /// The middle of the sheet at the fraction <paramref name="t"/> of the piece's length, from its origin. On
    /// a curve the rise and the offset follow 3t² − 2t³, which is that Bézier's sideways and upward part.
    /// </summary>
    public Vector3 OffsetAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var eased = Curved ? t * t * (3f - 2f * t) : t;
        return new Vector3(Offset * eased, Rise * eased, Length * t);
    }

    /// <summary>Steepest rise per metre: a curve is half again as steep in its middle as a straight slope.</summary>
    public float SteepestSlope => MathF.Abs(Rise) / Length * (Curved ? 1.5f : 1f);
}

/// <summary>The finish line: <see cref="Back"/> metres before the end of the last piece, <see cref="Depth"/> deep.</summary>
public sealed record LevelEndDesc(float Back, float Depth);

/// <summary>The obstacle classes a level file can place; the file names them in lower case.</summary>
public enum ObstacleKind
{
    /// <summary>Cut once; both halves fly apart (<see cref="SimpleObstacle"/>).</summary>
    Simple,

    /// <summary>Held on one side; each cut throws the free half away (<see cref="NailObstacle"/>).</summary>
    Nail,
}

/// <summary>
/// One obstacle as read from a level file. <see cref="At"/> is the distance from the level's origin along the
/// pieces, <see cref="X"/> the sideways offset from the sheet's centre line there. The body is
/// <see cref="Width"/> across, <see cref="Depth"/> along the run and <see cref="Thickness"/> tall.
/// </summary>
public sealed record ObstacleDesc(
    ObstacleKind Kind, ObstacleType Type, float At, float X, float Width, float Depth, float Thickness, Vector2 Force,
    NailObstacle.HandSide? Hand = null)
{
    public string KindName => LevelFormat.ObstacleKindName(Kind);

    public string TypeName => LevelFormat.ObstacleTypeName(Type);
}

/// <summary>One sub-level. <see cref="Start"/> is relative to the level's origin; none leaves the scissors at the origin.</summary>
public sealed record LevelDesc(string Name, bool Looped, Vector3? Start, IReadOnlyList<PieceDesc> Pieces, LevelEndDesc End)
{
    /// <summary>In file order; the same empty list when there are none, so levels without obstacles compare equal.</summary>
    public IReadOnlyList<ObstacleDesc> Obstacles { get; init; } = Array.Empty<ObstacleDesc>();

    /// <summary>Metres from the origin to the end of the last piece, along the run.</summary>
    public float Length => Pieces.Sum(p => p.Length);
}

public sealed record ChapterDesc(string Name, IReadOnlyList<LevelDesc> Levels, string File);

/// <summary>Why a level file was refused: the file, the JSON path of the offending value and the reason.</summary>
public sealed record LevelFileError(string File, string Path, string Reason)
{
    public override string ToString() => $"{File}: {Path}: {Reason}";
}
