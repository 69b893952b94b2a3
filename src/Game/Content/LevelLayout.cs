using System.Numerics;

namespace SnipRun.Game.Content;

/// <summary>Where a distance along a level's run falls on its pieces.</summary>
internal static class LevelLayout
{
    /// <summary>
    /// The piece holding <paramref name="at"/> metres from the origin, and the point there relative to that
    /// piece's start. A distance on a joint belongs to the later piece; the very end to the last one.
    /// </summary>
    public static (int Index, PieceDesc Piece, Vector3 Offset) PieceAt(IReadOnlyList<PieceDesc> pieces, float at)
    {
        if (pieces.Count == 0)
            throw new ArgumentException("A level has at least one piece.", nameof(pieces));
        var start = 0f;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (at < start + piece.Length || i == pieces.Count - 1)
            {
                var t = Math.Clamp((at - start) / piece.Length, 0f, 1f);
                return (i, piece, piece.OffsetAt(t));
            }
            start += piece.Length;
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>The middle of the sheet at <paramref name="at"/> metres along the run, from the origin, and its width there.</summary>
    public static (Vector3 Point, float Width) RoadAt(IReadOnlyList<PieceDesc> pieces, float at)
    {
        var (index, piece, offset) = PieceAt(pieces, at);
        var start = Vector3.Zero;
        for (var i = 0; i < index; i++)
            start += pieces[i].EndOffset;
        return (start + offset, piece.Width);
    }
}
