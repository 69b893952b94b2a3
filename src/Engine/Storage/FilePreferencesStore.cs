using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using SnipRun.Engine.Diagnostics;

namespace SnipRun.Engine.Storage;

/// <summary>
/// Preferences in a readable JSON file:
/// <c>{"version":1,"ints":{…},"floats":{…},"strings":{…}}</c>.
/// Writes are atomic (temporary file, flushed to disk, then renamed over the old one), so a crash
/// leaves either the old or the new file. A damaged file is renamed aside, never deleted.
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string DefaultFileName = "prefs.json";

    public const int FormatVersion = 1;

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

    public FilePreferencesStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>The fixed temporary name, next to the file so the final rename stays within one folder.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>Test seam: runs after the temporary file is on disk and before it replaces the real one.</summary>
    internal Action? BeforeReplace { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        // A leftover temporary file means a write died before its rename: the real file is still the good one.
        TryDelete(TempPath);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Empty();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return MoveAside($"it could not be read: {ex.Message}");
        }

        if (!TryParse(bytes, out var entries, out string? problem))
            return MoveAside(problem);
        return entries;
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        byte[] bytes = Serialize(snapshot);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(TempPath);
            throw new IOException($"Could not write '{FilePath}': {ex.Message}", ex);
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> snapshot)
    {
        // Sorted keys keep the file stable between saves, which makes it diff-friendly for players who edit it.
        var sorted = snapshot.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);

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
                writer.WriteRawValue(value.FloatValue.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: false);
            }
            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (var (key, value) in sorted)
                if (value.Type == PreferenceType.String)
                    writer.WriteString(key, value.StringValue);
            writer.WriteEndObject();

            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static bool TryParse(
        ReadOnlySpan<byte> bytes,
        out Dictionary<string, PreferenceValue> entries,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
            problem = ReadDocument(document.RootElement, entries);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = $"it is not valid JSON: {ex.Message}";
        }
        if (problem is not null)
            entries.Clear();
        return problem is null;
    }

    private static string? ReadDocument(JsonElement root, Dictionary<string, PreferenceValue> entries)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return $"the top level is {Describe(root.ValueKind)}, not an object";
        if (!root.TryGetProperty("version", out var version))
            return "it has no version";
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != FormatVersion)
            return $"its version is {version.GetRawText()}, expected {FormatVersion}";

        foreach (var section in root.EnumerateObject())
        {
            string? problem = section.Name switch
            {
                "version" => null,
                "ints" => ReadSection(section.Value, "ints", entries, ReadInt),
                "floats" => ReadSection(section.Value, "floats", entries, ReadFloat),
                "strings" => ReadSection(section.Value, "strings", entries, ReadString),
                _ => null, // Unknown sections are left for whatever wrote them.
            };
            if (problem is not null)
                return problem;
        }
        return null;
    }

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

    private static (PreferenceValue, string?) ReadInt(string key, JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value)
            ? (PreferenceValue.Of(value), null)
            : (default, $"'{key}' is {element.GetRawText()}, not a 32-bit integer");

    private static (PreferenceValue, string?) ReadFloat(string key, JsonElement element)
    {
        // TryGetSingle refuses values that overflow to infinity.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float value) && float.IsFinite(value))
            return (PreferenceValue.Of(value), null);
        return (default, $"'{key}' is {element.GetRawText()}, not a finite float");
    }

    private static (PreferenceValue, string?) ReadString(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String)
            return (default, $"'{key}' is {Describe(element.ValueKind)}, not a text");
        string value = element.GetString()!;
        return PreferenceRules.TextProblem(key, value) is { } problem ? (default, problem) : (PreferenceValue.Of(value), null);
    }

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

    private Dictionary<string, PreferenceValue> MoveAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++)
            target = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target, overwrite: false);
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); kept it as '{target}' and started from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside to '{target}' ({ex.Message}); started from defaults.");
        }
        return Empty();
    }

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save overwrites it.
        }
    }
}
