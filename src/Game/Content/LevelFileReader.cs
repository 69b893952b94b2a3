/*
 * Turns the bytes of one JSON level file into chapter descriptions, or into a list of what is
 * wrong with it. Read parses the text, then the readers walk down from the root through chapters
 * and levels to pieces, each handed the JSON path of its element. They record problems in one
 * shared FileProblems and carry on where they can, so a single pass can report several. CheckReach
 * comes last for a level and only when its own values raised no problem, because it adds up the
 * pieces as one run.
 */
using System.Numerics;
using System.Text.Json;

namespace SnipRun.Game.Content;

/// <summary>Reads and checks one level file. A file with any problem yields no chapters, only its problems.</summary>
internal static partial class LevelFileReader
{
    private static readonly string[] RootFields = ["format", "chapters"];
    private static readonly string[] ChapterFields = ["name", "levels"];
    private static readonly string[] LevelFields = ["name", "looped", "start", "pieces", "end", "obstacles"];
    private static readonly string[] EndFields = ["back", "depth"];
    private static readonly string[] VectorFields = ["x", "y", "z"];
    /// <summary>
    /// Indexed like LevelFormat.KindNames, so row 1 belongs to "ramp" and row 2 to "shift". A new
    /// kind needs its row at the same place in both.
    /// </summary>
    private static readonly string[][] PieceFields =
    [
        ["kind", "length", "width"],
        ["kind", "length", "width", "rise", "curved"],
        ["kind", "length", "width", "offset", "curved"],
    ];

    /// <summary>
    /// Nesting beyond MaxDepth raises a JsonException, so it is reported as malformed JSON. A
    /// piece's object already sits seven levels deep.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = LevelFormat.MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static (List<ChapterDesc> Chapters, List<LevelFileError> Errors) Read(string file, byte[] bytes)
    {
        var problems = new FileProblems(file);
        var chapters = new List<ChapterDesc>();
        try
        {
            // Disposed on leaving the try block, so nothing the readers return may hold on to a
            // JsonElement.
            using var document = JsonDocument.Parse(Utf8Text.WithoutBom(bytes), Options);
            ReadRoot(document.RootElement, problems, chapters);
        }
        catch (JsonException ex)
        {
            problems.Add("$", MalformedReason(ex));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Invalid UTF-8 inside a string surfaces here rather than as a JSON error.
            problems.Add("$", "could not be read: " + ex.Message);
        }
        // All or nothing: a single problem anywhere drops the chapters that were read well too.
        return problems.Any ? ([], [.. problems.All()]) : (chapters, []);
    }

    private static string MalformedReason(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut];
        return ex.LineNumber is { } line
            ? $"malformed JSON at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {message}"
            : "malformed JSON: " + message;
    }

    private static void ReadRoot(JsonElement root, FileProblems problems, List<ChapterDesc> chapters)
    {
        if (JsonFields.Open(root, "$", problems, RootFields) is not { } fields)
            return;
        // The kind is tested first because TryGetInt32 throws on anything but a number. A wrong
        // version is recorded without stopping, so the chapters are still checked.
        if (fields.TryGet("format", out var format)
            && !(format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out var version) && version == LevelFormat.Version))
            problems.Add(fields.PathOf("format"), $"must be {LevelFormat.Version} (got {format.GetRawText()})");
        if (fields.Items("chapters", LevelFormat.MaxChaptersPerFile, "chapter") is not { } items)
            return;
        // Maps each level name to the path where it first appeared. It is shared by all chapters,
        // so a name must be unique in the whole file; names differing only in case count as
        // different.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Length; i++)
        {
            if (ReadChapter(items[i], JsonFields.Index(fields.PathOf("chapters"), i), problems, names) is { } chapter)
                chapters.Add(chapter);
        }
    }

    private static ChapterDesc? ReadChapter(JsonElement element, string path, FileProblems problems, Dictionary<string, string> levelNames)
    {
        if (JsonFields.Open(element, path, problems, ChapterFields, "a chapter") is not { } fields)
            return null;
        var name = fields.Name("name");
        if (fields.Items("levels", LevelFormat.MaxLevelsPerChapter, "level") is not { } items)
            return null;
        var levels = new List<LevelDesc>();
        for (var i = 0; i < items.Length; i++)
        {
            if (ReadLevel(items[i], JsonFields.Index(fields.PathOf("levels"), i), problems, levelNames) is { } level)
                levels.Add(level);
        }
        // A chapter without a usable name is dropped only now, after its levels have been read and
        // their problems recorded.
        return name is null ? null : new ChapterDesc(name, levels, problems.File);
    }

    private static LevelDesc? ReadLevel(JsonElement element, string path, FileProblems problems, Dictionary<string, string> names)
    {
        if (JsonFields.Open(element, path, problems, LevelFields, "a level") is not { } fields)
            return null;
        // Compared with the count after reading to tell whether this level added any problem;
        // those of earlier levels don't matter.
        var problemsBefore = problems.Count;
        var name = fields.Name("name");
        // TryAdd keeps the first level's path when the name is taken, so the message can point to
        // it.
        if (name is not null && !names.TryAdd(name, path))
            problems.Add(fields.PathOf("name"), $"'{name}' is already the name of the level at {names[name]}");
        var looped = fields.Bool("looped", true);
        // Null when left out and also when it can't be read; CheckReach skips the start check on
        // null.
        Vector3? start = fields.TryGet("start", out var startElement)
            ? ReadVector(startElement, fields.PathOf("start"), problems)
            : null;
        // Without an "end" the finish takes the last metre: on a 30 m level it spans 29 to 30 m.
        var end = fields.TryGet("end", out var endElement)
            ? ReadEnd(endElement, fields.PathOf("end"), problems)
            : new LevelEndDesc(0f, LevelFormat.DefaultEndDepth);

        var pieces = new List<PieceDesc>();
        var piecesRead = false;
        if (fields.Items("pieces", LevelFormat.MaxPiecesPerLevel, "piece") is { } items)
        {
            for (var i = 0; i < items.Length; i++)
            {
                if (ReadPiece(items[i], JsonFields.Index(fields.PathOf("pieces"), i), problems) is { } piece)
                    pieces.Add(piece);
            }
            // True only if every item gave a piece. A skipped one would shift everything after it
            // along the run, and obstacles would be placed on the wrong pieces.
            piecesRead = pieces.Count == items.Length;
        }
        // Placing obstacles needs the whole run; with a broken piece only their own values are checked.
        var obstacles = fields.TryGet("obstacles", out var obstaclesElement)
            ? ReadObstacles(obstaclesElement, fields.PathOf("obstacles"), problems, piecesRead ? pieces : null)
            : [];
        // Only a level whose every value is sound can be walked; otherwise its own problems say enough.
        if (problems.Count == problemsBefore && end is not null)
            CheckReach(fields, pieces, start, end, problems);
        return name is null || end is null ? null : new LevelDesc(name, looped, start, pieces, end) { Obstacles = obstacles };
    }

    /// <summary>
    /// The kind is read by hand before JsonFields.Open, because it decides which field list the
    /// object is opened with.
    /// </summary>
    private static PieceDesc? ReadPiece(JsonElement element, string path, FileProblems problems)
    {
        // TryGetProperty throws on anything but an object, which would end the reading of the
        // whole file with one vague problem at the root.
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, $"must be an object (got {JsonFields.Describe(element)})");
            return null;
        }
        var kindPath = JsonFields.Child(path, "kind");
        if (!element.TryGetProperty("kind", out var kindElement))
        {
            problems.Add(kindPath, "is required");
            return null;
        }
        if (kindElement.ValueKind != JsonValueKind.String)
        {
            problems.Add(kindPath, $"must be a string (got {JsonFields.Describe(kindElement)})");
            return null;
        }
        var kindName = kindElement.GetString()!;
        // The match is exact, including case. The index found serves both as the PieceKind value
        // and as the row of PieceFields, so the three must keep the same order.
        var index = Array.IndexOf(LevelFormat.KindNames, kindName);
        if (index < 0)
        {
            problems.Add(kindPath, $"unknown piece kind '{kindName}' (expected one of: {string.Join(", ", LevelFormat.KindNames)})");
            return null;
        }
        var kind = (PieceKind)index;
        if (JsonFields.Open(element, path, problems, PieceFields[index], $"a {kindName} piece") is not { } fields)
            return null;
        var length = fields.Number("length", LevelFormat.MinSize, LevelFormat.MaxLength);
        var width = fields.Number("width", LevelFormat.MinSize, LevelFormat.MaxWidth, LevelFormat.DefaultWidth);
        // Rise and offset are read only for the kind that has them and are 0 otherwise, so the
        // slope test below passes for straight and shift pieces.
        var rise = kind == PieceKind.Ramp ? fields.Number("rise", -LevelFormat.MaxRise, LevelFormat.MaxRise) : 0f;
        var offset = kind == PieceKind.Shift ? fields.Number("offset", -LevelFormat.MaxOffset, LevelFormat.MaxOffset) : 0f;
        var curved = kind != PieceKind.Straight && fields.Bool("curved", false);
        // The scissors keep to the sheet by looking a few metres up and down each frame; steeper, they lose it.
        // A curve is steepest in its middle, half again as steep as a straight slope.
        var steepest = length * LevelFormat.MaxSlope / (curved ? 1.5f : 1f);
        // Judged only when length and rise are within their own limits. A 6 m ramp may rise or
        // drop 6 m, but only 6 / 1.5 = 4 m when curved, so a curved drop of 5 m is refused.
        if (MathF.Abs(rise) > steepest && length >= LevelFormat.MinSize && MathF.Abs(rise) <= LevelFormat.MaxRise)
            problems.Add(fields.PathOf("rise"), curved
                ? $"is steeper than the scissors can follow: a curved ramp is steepest in its middle, so it rises or drops at most {Format(steepest)} m over its {Format(length)} m (got {Format(rise)})"
                : $"is steeper than the scissors can follow: a ramp rises or drops at most {Format(steepest)} m over its {Format(length)} m (got {Format(rise)})");
        // Returned even if a number was refused, so the piece still counts towards piecesRead.
        return new PieceDesc(kind, length, width, rise, offset, curved);
    }

    /// <summary>
    /// A coordinate left out is 0, so giving only z = 3 means (0, 0, 3).
    /// </summary>
    private static Vector3? ReadVector(JsonElement element, string path, FileProblems problems)
    {
        if (JsonFields.Open(element, path, problems, VectorFields, "a point") is not { } fields)
            return null;
        const float max = LevelFormat.MaxCoordinate;
        return new Vector3(fields.Number("x", -max, max, 0f), fields.Number("y", -max, max, 0f), fields.Number("z", -max, max, 0f));
    }

    /// <summary>
    /// Back is measured from the level's end to the finish's far edge, and depth reaches further
    /// back from there: 5 and 2 on a 30 m level put the finish at 23 to 25 m. Whether that fits the
    /// level is left to CheckReach, since the length isn't known here.
    /// </summary>
    private static LevelEndDesc? ReadEnd(JsonElement element, string path, FileProblems problems)
    {
        if (JsonFields.Open(element, path, problems, EndFields, "the level end") is not { } fields)
            return null;
        return new LevelEndDesc(
            fields.Number("back", 0f, LevelFormat.MaxLength, 0f),
            fields.Number("depth", LevelFormat.MinSize, LevelFormat.MaxEndDepth, LevelFormat.DefaultEndDepth));
    }
}
