/*
 * Reads JSON objects field by field and collects what is wrong with them instead of stopping at
 * the first mistake. JsonFields.Open checks the field names and wraps the element; the getters
 * then look fields up, report to the shared FileProblems and still return something usable. A
 * returned value therefore proves nothing by itself: callers have to look at the collected
 * problems before they rely on it. Utf8Text strips a byte order mark from raw bytes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SnipRun.Game.Content;

/// <summary>Collects the problems of one file, up to <see cref="LevelFormat.MaxErrorsPerFile"/>.</summary>
internal sealed class FileProblems(string file)
{
    private readonly List<LevelFileError> listed = [];
    /// <summary>
    /// Counts unlisted problems too, so total minus listed.Count is the number held back.
    /// </summary>
    private int total;

    public string File { get; } = file;

    public bool Any => total > 0;

    /// <summary>Problems found so far, listed or not.</summary>
    public int Count => total;

    public void Add(string path, string reason)
    {
        // The old count is compared while the new one is stored: with a limit of 20, the 20th
        // problem sees 19 and is listed, the 21st sees 20 and is only counted.
        if (total++ < LevelFormat.MaxErrorsPerFile)
            listed.Add(new LevelFileError(File, path, reason));
    }

    /// <summary>
    /// Runs lazily over the live list, so adding a problem during the enumeration makes it throw.
    /// With problems held back it yields one entry more than the limit, placed at the root "$".
    /// </summary>
    public IEnumerable<LevelFileError> All()
    {
        foreach (var error in listed)
            yield return error;
        if (total > listed.Count)
            yield return new LevelFileError(File, "$", $"{total - listed.Count} more problems not shown");
    }
}

/// <summary>
/// One JSON object read against the fields it may hold. Unknown and repeated fields are reported when it is
/// opened, so typos never pass silently; the getters report missing values, wrong types and bad ranges.
/// </summary>
internal readonly struct JsonFields
{
    private readonly JsonElement element;
    /// <summary>
    /// Shared by reference: copies of this struct and the objects opened with the same collector
    /// report into one list.
    /// </summary>
    private readonly FileProblems problems;

    private JsonFields(JsonElement element, string path, FileProblems problems)
    {
        this.element = element;
        this.problems = problems;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens <paramref name="element"/> as an object, or reports it and returns null.</summary>
    public static JsonFields? Open(JsonElement element, string path, FileProblems problems, string[] allowed, string? owner = null)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, $"must be an object (got {Describe(element)})");
            return null;
        }
        // Ordinal comparison makes case count: "Name" is unknown where "name" is allowed, and the
        // two are not repeats of each other.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var at = Child(path, property.Name);
            // A repeat gets only this report, since its first occurrence was already checked
            // against the allowed names.
            if (!seen.Add(property.Name))
                problems.Add(at, "appears more than once");
            else if (Array.IndexOf(allowed, property.Name) < 0)
                problems.Add(at, $"unknown field '{property.Name}'{(owner is null ? "" : " for " + owner)} (expected one of: {string.Join(", ", allowed)})");
        }
        // Returned even after bad field names, so the caller can go on and find further problems
        // in the same pass.
        return new JsonFields(element, path, problems);
    }

    /// <summary>
    /// True for a field that holds null as well; only an absent field gives false.
    /// </summary>
    public bool Has(string name) => element.TryGetProperty(name, out _);

    public string PathOf(string name) => Child(Path, name);

    /// <summary>
    /// When a field is repeated, the lookup finds its last occurrence.
    /// </summary>
    public bool TryGet(string name, out JsonElement value) => element.TryGetProperty(name, out value);

    /// <summary>
    /// Returns a required string, or null after exactly one report. The text comes back untrimmed:
    /// blanks around a name are kept, and only a name made of nothing else counts as empty.
    /// </summary>
    public string? Name(string name)
    {
        if (!TryGet(name, out var value))
        {
            problems.Add(PathOf(name), "is required");
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            problems.Add(PathOf(name), $"must be a string (got {Describe(value)})");
            return null;
        }
        var text = value.GetString()!;
        if (text.Trim().Length == 0)
            problems.Add(PathOf(name), "must not be empty");
        else if (text.Length > LevelFormat.MaxNameLength)
            problems.Add(PathOf(name), $"must be at most {LevelFormat.MaxNameLength} characters (got {text.Length})");
        else if (text.Any(char.IsControl))
            problems.Add(PathOf(name), "must not hold control characters");
        else
            return text;
        return null;
    }

    /// <summary>
    /// An absent field gives the fallback silently, while a wrong type, null included, gives it
    /// after a report.
    /// </summary>
    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        problems.Add(PathOf(name), $"must be true or false (got {Describe(value)})");
        return fallback;
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>] as a float; required without a fallback.</summary>
    public float Number(string name, float min, float max, float? fallback = null)
    {
        if (!TryGet(name, out var value))
        {
            // The fallback is returned as it is, without a check against min and max.
            if (fallback is { } f)
                return f;
            problems.Add(PathOf(name), "is required");
            // The 0 returned after a report may itself lie outside the range.
            return 0f;
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            problems.Add(PathOf(name), $"must be a number (got {Describe(value)})");
            return 0f;
        }
        // A number too large for a double, such as 1e999, can parse as infinity, hence the second
        // test.
        if (!value.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            problems.Add(PathOf(name), $"must be a finite number (got {value.GetRawText()})");
            return 0f;
        }
        // The game keeps floats: the limits hold for the value it will use, so 1e-46 is 0 and 1e39 is infinite.
        var single = (float)d;
        if (single < min)
            problems.Add(PathOf(name), $"must be at least {Format(min)} (got {Format(d)}{(single == 0f && d != 0 ? ", which is 0 as a float" : "")})");
        else if (single > max)
            problems.Add(PathOf(name), $"must be at most {Format(max)} (got {Format(d)})");
        // An out-of-range value is still returned after its report; only an infinite one becomes
        // 0.
        return float.IsFinite(single) ? single : 0f;
    }

    /// <summary>The items of a required array holding 1 to <paramref name="max"/> of them, or null after a report.</summary>
    public JsonElement[]? Items(string name, int max, string noun)
    {
        if (!TryGet(name, out var value))
        {
            problems.Add(PathOf(name), "is required");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            problems.Add(PathOf(name), $"must be an array (got {Describe(value)})");
            return null;
        }
        // Counting first means an array that is too long is turned down before its items are
        // copied.
        var count = value.GetArrayLength();
        if (count == 0)
        {
            problems.Add(PathOf(name), $"must hold at least one {noun}");
            return null;
        }
        if (count > max)
        {
            problems.Add(PathOf(name), $"holds {count} {noun}s; at most {max} are allowed");
            return null;
        }
        return [.. value.EnumerateArray()];
    }

    /// <summary>
    /// Child("$", "width") gives $.width and Child("$", "my key") gives $['my key']. Backslashes
    /// are escaped before quotes; the other way round, the backslash put before a quote would be
    /// doubled.
    /// </summary>
    public static string Child(string path, string name) =>
        IsPlain(name) ? path + "." + name : path + "['" + name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";

    public static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// The last case covers Undefined, the kind of a default JsonElement.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Six significant digits hide the noise of widening: 0.1f as a double is 0.10000000149 and
    /// prints as 0.1.
    /// </summary>
    private static string Format(double value) => value.ToString("G6", CultureInfo.InvariantCulture);

    /// <summary>
    /// Decides whether a name can follow a dot in a path. Empty names, a leading digit as in "2nd",
    /// and anything but ASCII letters, digits and underscores need the bracket form.
    /// </summary>
    private static bool IsPlain(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0]))
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        }
        return true;
    }
}

internal static class Utf8Text
{
    /// <summary>
    /// The UTF-8 mark is three bytes long, and System.Text.Json rejects it when parsing bytes. The
    /// result is a view of the same array, not a copy, so later writes to the array show through.
    /// </summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsMemory(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0);
}
