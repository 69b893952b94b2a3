/*
 * Turns a snapshot of preferences into the file's bytes and back. Serialize writes the version,
 * one section per value type, then the foreign members. TryParse runs the other way: ReadDocument
 * checks the version and hands each section to ReadSection, which calls a reader for its type.
 * Failures travel up as a problem text, null meaning success, and the first one refuses the whole
 * file. Load passes the foreign members it got to the next Save, so both directions must agree on
 * section names.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SnipRun.Engine.Storage;

/// <summary>The file's JSON: reading it strictly, writing it stably, and carrying along what we do not know.</summary>
public sealed partial class FilePreferencesStore
{
    /// <summary>
    /// The root object counts towards the depth, so a foreign member's value may nest seven levels;
    /// one more fails the parse, and with it the whole file.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    // Keep non-ASCII text readable in the file; this is never embedded in HTML.
    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes <paramref name="snapshot"/>, then every top-level member in <paramref name="unknown"/> (name and
    /// raw JSON) as it was read: a newer game or a player's own notes survive our saves.
    /// </summary>
    internal static byte[] Serialize(
        IReadOnlyDictionary<string, PreferenceValue> snapshot,
        IReadOnlyList<KeyValuePair<string, string>>? unknown = null)
    {
        // Sorted keys keep the file stable between saves, which makes it diff-friendly for players who edit it.
        var sorted = snapshot.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);

            // Each section is written even when empty, and picks its own type from the same sorted
            // list. A value of a type without a section would be dropped silently, so a new type
            // needs a loop here and a case in ReadDocument.
            writer.WriteStartObject("ints");
            foreach (var (key, value) in sorted)
                if (value.Type == PreferenceType.Int)
                    writer.WriteNumber(key, value.IntValue);
            writer.WriteEndObject();

            writer.WriteStartObject("floats");
            foreach (var (key, value) in sorted)
            {
                if (value.Type != PreferenceType.Float)
                    continue;
                // Round-trip form, invariant culture: reading it back gives the same bits, -0 included.
                writer.WritePropertyName(key);
                // NaN and the infinities have no JSON form; the validation makes them throw here,
                // before Save has created its temporary file.
                writer.WriteRawValue(value.FloatValue.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: false);
            }
            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (var (key, value) in sorted)
                if (value.Type == PreferenceType.String)
                    writer.WriteString(key, value.StringValue);
            writer.WriteEndObject();

            foreach (var (name, raw) in unknown ?? [])
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(raw, skipInputValidation: false);
            }

            writer.WriteEndObject();
        }
        // Read only after the using block: disposing the writer flushes its last bytes into the
        // buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a whole file; <paramref name="unknown"/> gets the top-level members that are not ours, in order.</summary>
    internal static bool TryParse(
        ReadOnlySpan<byte> bytes,
        out Dictionary<string, PreferenceValue> entries,
        out List<KeyValuePair<string, string>> unknown,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        unknown = [];
        // The parser rejects a byte order mark, which some text editors add, so its three bytes
        // are skipped.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
            // The document is disposed when this block ends, so whatever is stored must be a
            // copied string or number, never a JsonElement.
            problem = ReadDocument(document.RootElement, entries, unknown);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = $"it is not valid JSON: {ex.Message}";
        }
        // A failure may come after some sections were already read; clearing both keeps callers
        // from seeing half a file.
        if (problem is not null)
        {
            entries.Clear();
            unknown.Clear();
        }
        return problem is null;
    }

    private static string? ReadDocument(
        JsonElement root,
        Dictionary<string, PreferenceValue> entries,
        List<KeyValuePair<string, string>> unknown)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return $"the top level is {Describe(root.ValueKind)}, not an object";
        if (!root.TryGetProperty("version", out var version))
            return "it has no version";
        // The kind is tested first because TryGetInt32 throws on anything but a number. 1.0 is
        // refused as well as 2: only a plain integer equal to FormatVersion passes.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != FormatVersion)
            return $"its version is {version.GetRawText()}, expected {FormatVersion}";

        // Sections may come in any order or be absent: a file with only a version loads as empty.
        // Names match by exact case, so "Ints" is kept as a foreign member.
        foreach (var section in root.EnumerateObject())
        {
            string? problem = section.Name switch
            {
                "version" => null,
                "ints" => ReadSection(section.Value, "ints", entries, ReadInt),
                "floats" => ReadSection(section.Value, "floats", entries, ReadFloat),
                "strings" => ReadSection(section.Value, "strings", entries, ReadString),
                _ => Keep(section, unknown),
            };
            if (problem is not null)
                return problem;
        }
        return null;
    }

    /// <summary>
    /// Keeps the value's text exactly as written, and returns null only to fit the switch in
    /// ReadDocument.
    /// </summary>
    private static string? Keep(JsonProperty member, List<KeyValuePair<string, string>> unknown)
    {
        unknown.Add(new(member.Name, member.Value.GetRawText()));
        return null;
    }

    /// <summary>
    /// All sections fill the same dictionary, so a key "a" under both "ints" and "floats" counts as
    /// a repeat and refuses the file.
    /// </summary>
    private static string? ReadSection(
        JsonElement section,
        string name,
        Dictionary<string, PreferenceValue> entries,
        Func<string, JsonElement, (PreferenceValue Value, string? Problem)> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
            return $"\"{name}\" is {Describe(section.ValueKind)}, not an object";
        foreach (var property in section.EnumerateObject())
        {
            string key = property.Name;
            if (PreferenceRules.KeyProblem(key) is { } keyProblem)
                return $"in \"{name}\": {keyProblem}";
            var (value, problem) = read(key, property.Value);
            if (problem is not null)
                return $"in \"{name}\": {problem}";
            // Our writer never repeats a key, within a section or across them; a repeat means someone else's edit.
            if (!entries.TryAdd(key, value))
                return $"the key '{key}' appears more than once";
        }
        return null;
    }

    /// <summary>
    /// Accepts 3 but not 3.0, "3" in quotes or 2147483648, which is one past the largest int.
    /// </summary>
    private static (PreferenceValue, string?) ReadInt(string key, JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value)
            ? (PreferenceValue.Of(value), null)
            : (default, $"'{key}' is {element.GetRawText()}, not a 32-bit integer");

    /// <summary>
    /// The IsFinite test matters by itself: parsing 1e39 can succeed and give infinity. Whole
    /// numbers such as 3 are accepted.
    /// </summary>
    private static (PreferenceValue, string?) ReadFloat(string key, JsonElement element)
    {
        // TryGetSingle refuses values that overflow to infinity.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float value) && float.IsFinite(value))
            return (PreferenceValue.Of(value), null);
        return (default, $"'{key}' is {element.GetRawText()}, not a finite float");
    }

    /// <summary>
    /// GetString throws InvalidOperationException on an escaped lone surrogate; TryParse catches
    /// that and reports it as invalid JSON.
    /// </summary>
    private static (PreferenceValue, string?) ReadString(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String)
            return (default, $"'{key}' is {Describe(element.ValueKind)}, not a text");
        string value = element.GetString()!;
        return PreferenceRules.TextProblem(key, value) is { } problem ? (default, problem) : (PreferenceValue.Of(value), null);
    }

    /// <summary>
    /// Worded to follow "is" in a message, as in "the top level is an array, not an object".
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "undefined",
    };
}
