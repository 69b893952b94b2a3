/*
 * Turns a level's optional obstacle list from JSON into ObstacleDesc records. Bad input is added
 * to the shared FileProblems under its JSON path, and reading goes on where it can, so one pass
 * can report several mistakes. ReadObstacles passes each entry to ReadObstacle, which reads the
 * kind first because the kind decides which fields are allowed. Checks that need the road run only
 * when the pieces are given: CheckPlace for each obstacle, then CheckCrowding over the whole list.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SnipRun.Game.Run;

namespace SnipRun.Game.Content;

internal static partial class LevelFileReader
{
    private static readonly string[] ForceFields = ["x", "y"];
    /// <summary>
    /// Indexed by the obstacle kind, so the rows must keep the order of ObstacleKind and of
    /// LevelFormat.ObstacleKindNames: row 0 is simple, row 1 is nail, which adds "hand".
    /// </summary>
    private static readonly string[][] ObstacleFields =
    [
        ["kind", "type", "at", "x", "width", "depth", "thickness", "force"],
        ["kind", "type", "at", "x", "width", "depth", "thickness", "force", "hand"],
    ];

    /// <summary>An optional list, so unlike pieces it may be empty.</summary>
    private static IReadOnlyList<ObstacleDesc> ReadObstacles(JsonElement element, string path, FileProblems problems, List<PieceDesc>? pieces)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, $"must be an array (got {JsonFields.Describe(element)})");
            return [];
        }
        var count = element.GetArrayLength();
        // Checked before any entry is read, so an oversized list gives one problem and not one per
        // entry.
        if (count > LevelFormat.MaxObstaclesPerLevel)
        {
            problems.Add(path, $"holds {count} obstacles; at most {LevelFormat.MaxObstaclesPerLevel} are allowed");
            return [];
        }
        if (count == 0)
            return Array.Empty<ObstacleDesc>();
        var obstacles = new List<ObstacleDesc>(count);
        var i = 0;
        // The problem list already holds whatever was reported earlier, so only growth from here
        // on tells that this list has errors.
        var problemsBefore = problems.Count;
        foreach (var item in element.EnumerateArray())
        {
            // The index advances for refused entries too, so each path keeps the entry's position
            // in the file.
            if (ReadObstacle(item, JsonFields.Index(path, i++), problems, pieces) is { } obstacle)
                obstacles.Add(obstacle);
        }
        // A dropped entry would shift the positions in the list away from those in the file, and
        // CheckCrowding builds its paths from the list positions.
        if (pieces is not null && problems.Count == problemsBefore)
            CheckCrowding(path, obstacles, pieces, problems);
        return obstacles;
    }

    /// <summary>
    /// One cut goes through every obstacle it meets, and each cut obstacle becomes two pieces flying off: a
    /// crowd standing in one spot would be cut, and tumble, all at once. The first obstacle overlapping too many
    /// others is reported.
    /// </summary>
    private static void CheckCrowding(string path, List<ObstacleDesc> obstacles, List<PieceDesc> pieces, FileProblems problems)
    {
        // Sideways positions including the road's own shift: an obstacle at X 1 where the centre
        // line is at 2 counts as 3. X alone would misjudge neighbours on a shifting piece.
        var x = new float[obstacles.Count];
        for (var i = 0; i < obstacles.Count; i++)
            x[i] = LevelLayout.RoadAt(pieces, obstacles[i].At).Point.X + obstacles[i].X;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var a = obstacles[i];
            var overlapping = 0;
            for (var j = 0; j < obstacles.Count; j++)
            {
                var b = obstacles[j];
                // Two boxes overlap when their centres are closer than half their summed sizes
                // both along and across the run. Touching edges do not count: with depths of 1,
                // centres at 4 and 5 are clear, 4 and 4.8 overlap. Height is ignored.
                if (j != i && MathF.Abs(a.At - b.At) < (a.Depth + b.Depth) * 0.5f && MathF.Abs(x[i] - x[j]) < (a.Width + b.Width) * 0.5f)
                    overlapping++;
            }
            if (overlapping > LevelFormat.MaxOverlappingObstacles)
            {
                problems.Add(JsonFields.Index(path, i), $"overlaps {overlapping} other obstacles; an obstacle may overlap at most {LevelFormat.MaxOverlappingObstacles}, because one cut goes through all of them at once");
                return;
            }
        }
    }

    /// <summary>
    /// Returns null when the kind, type, force or a nail's hand cannot be read. A misplaced
    /// obstacle is reported but still returned.
    /// </summary>
    private static ObstacleDesc? ReadObstacle(JsonElement element, string path, FileProblems problems, List<PieceDesc>? pieces)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, $"must be an object (got {JsonFields.Describe(element)})");
            return null;
        }
        if (Choice(element, path, "kind", LevelFormat.ObstacleKindNames, "obstacle kind", problems) is not { } kindIndex)
            return null;
        var kind = (ObstacleKind)kindIndex;
        var kindName = LevelFormat.ObstacleKindName(kind);
        if (JsonFields.Open(element, path, problems, ObstacleFields[kindIndex], $"a {kindName} obstacle") is not { } fields)
            return null;
        var typeIndex = Choice(element, path, "type", LevelFormat.ObstacleTypeNames, "obstacle type", problems);
        // An unreadable type borrows Normal's default sizes so the remaining fields are still
        // checked; the obstacle is dropped at the end.
        var type = (ObstacleType)(typeIndex ?? (int)ObstacleType.Normal);
        var size = LevelFormat.DefaultSize(type);

        // The limit here is the longest level the format allows; CheckPlace then compares with the
        // real length.
        var at = fields.Number("at", 0f, LevelFormat.MaxLength * LevelFormat.MaxPiecesPerLevel);
        var x = fields.Number("x", -LevelFormat.MaxOffset, LevelFormat.MaxOffset, 0f);
        var width = fields.Number("width", LevelFormat.MinSize, LevelFormat.MaxObstacleSize, size.X);
        var thickness = fields.Number("thickness", LevelFormat.MinSize, LevelFormat.MaxThickness, size.Y);
        var depth = fields.Number("depth", LevelFormat.MinSize, LevelFormat.MaxObstacleSize, size.Z);
        // A missing force takes the default, so null here means a force that was given but
        // refused.
        var force = fields.TryGet("force", out var forceElement)
            ? ReadForce(forceElement, fields.PathOf("force"), problems)
            : LevelFormat.DefaultForce;
        NailObstacle.HandSide? hand = null;
        if (kind == ObstacleKind.Nail && Choice(element, path, "hand", LevelFormat.HandNames, "hand side", problems) is { } handIndex)
            hand = (NailObstacle.HandSide)handIndex;
        if (pieces is not null)
            CheckPlace(fields, pieces, at, x, problems);

        return typeIndex is null || force is null || (kind == ObstacleKind.Nail && hand is null)
            ? null
            : new ObstacleDesc(kind, type, at, x, width, depth, thickness, force.Value, hand);
    }

    /// <summary>The obstacle's centre must stand on the sheet: within the run and within the piece's width there.</summary>
    private static void CheckPlace(JsonFields fields, List<PieceDesc> pieces, float at, float x, FileProblems problems)
    {
        var length = pieces.Sum(p => p.Length);
        // Stops here because no piece lies under a point past the end. A distance equal to the
        // length passes.
        if (at > length)
        {
            problems.Add(fields.PathOf("at"), $"is past the end of the level, which is {Format(length)} m long (got {Format(at)})");
            return;
        }
        // x is measured from the centre line, so a shifted piece needs no correction: a width of 6
        // allows -3 to 3, both included.
        var half = LevelLayout.PieceAt(pieces, at).Piece.Width * 0.5f;
        if (MathF.Abs(x) > half)
            problems.Add(fields.PathOf("x"), $"puts the obstacle off the sheet: the piece there is {Format(half * 2f)} m wide, so x must be within ±{Format(half)} (got {Format(x)})");
    }

    private static Vector2? ReadForce(JsonElement element, string path, FileProblems problems)
    {
        if (JsonFields.Open(element, path, problems, ForceFields, "a force") is not { } fields)
            return null;
        const float max = LevelFormat.MaxForce;
        var fallback = LevelFormat.DefaultForce;
        // Each axis falls back on its own, so a force giving only x keeps the default y.
        return new Vector2(fields.Number("x", -max, max, fallback.X), fields.Number("y", -max, max, fallback.Y));
    }

    /// <summary>A required text field naming one of <paramref name="names"/>: its index, or null after a report.</summary>
    private static int? Choice(JsonElement element, string path, string field, string[] names, string noun, FileProblems problems)
    {
        var at = JsonFields.Child(path, field);
        if (!element.TryGetProperty(field, out var value))
        {
            problems.Add(at, "is required");
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            problems.Add(at, $"must be a string (got {JsonFields.Describe(value)})");
            return null;
        }
        var text = value.GetString()!;
        // The match is exact, including case. Callers cast the index to an enum, so the names must
        // stay in the enum's order.
        var index = Array.IndexOf(names, text);
        if (index < 0)
        {
            problems.Add(at, $"unknown {noun} '{text}' (expected one of: {string.Join(", ", names)})");
            return null;
        }
        return index;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages on every system; G6 shortens
    /// 12.3456789 to 12.3457.
    /// </summary>
    private static string Format(float value) => value.ToString("G6", CultureInfo.InvariantCulture);
}
