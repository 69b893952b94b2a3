using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// The table under the sheet, kept long enough for the level on it: from well behind the start to well past
/// the end of its sheet, so the view never runs off it. The mesh is rebuilt only when a level needs more.
/// </summary>
public sealed class TableFit : Behaviour
{
    public const float Width = 60f;
    public const float Thickness = 0.5f;

    /// <summary>Table behind the start and past the end of the sheet, in metres.</summary>
    public const float MarginBehind = 40f;
    public const float MarginAhead = 80f;

    public MeshFilter? filter;

    /// <summary>How far below the sheet the table's top lies.</summary>
    public float drop = 0.05f;

    /// <summary>Length of the current mesh.</summary>
    public float Length { get; private set; }

    public void Fit(Level? level)
    {
        if (filter is null)
            return;
        var start = level?.Transform.Position ?? Vector3.Zero;
        var end = level is { pieces.Length: > 0 } ? (level.pieces[^1].endPoint ?? level.pieces[^1].Transform).Position : start;
        // Under the lowest point of the sheet, which a ramp down may take below its start.
        var low = MathF.Min(start.Y, end.Y);
        foreach (var piece in level?.pieces ?? [])
            low = MathF.Min(low, piece.Transform.Position.Y);
        var from = MathF.Min(start.Z, end.Z) - MarginBehind;
        var to = MathF.Max(start.Z, end.Z) + MarginAhead;
        var needed = to - from;
        if (filter.Mesh is null || needed > Length)
        {
            Length = MathF.Max(needed, Length);
            filter.Mesh = Shapes.Box(new Vector3(Width, Thickness, Length));
        }
        Transform.Position = new Vector3(0f, low - drop - Thickness * 0.5f, from + Length * 0.5f);
    }
}
