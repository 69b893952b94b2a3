/*
 * Turns a JSON file into ad settings, all or nothing. Load reads the bytes and parses them, then
 * Parse walks the root object and hands each value to a reader that checks its kind and range.
 * Every accepted value yields a copy of the immutable record with one property changed, starting
 * from Default, so keys left out keep their defaults. A reader rejects a value by throwing
 * BadSetting, which Load turns into the error text, dropping whatever had been applied so far.
 */
using System.Globalization;
using System.Text.Json;
using SnipRun.Engine.Storage;

namespace SnipRun.Game.Sdk;

public sealed partial record AdsSettings
{
    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Comments and trailing commas are accepted. A valid file is at most two objects deep, so a
    /// depth of 8 never stops one, and deeper nesting fails as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>
    /// Names are matched exactly, case included. A name added here also needs an arm in Parse:
    /// without one it falls to the last arm and is read as the faults object. The shorter lists
    /// below pair with their switches in the same way.
    /// </summary>
    private static readonly string[] TopFields =
        ["fill", "seed", "fillRate", "loadSeconds", "adSeconds", "rewardedWatched", "viewer", "viewerCloseSeconds", "lateSeconds", "faults"];

    private static readonly string[] KindFields = ["interstitial", "rewarded", "banner"];
    private static readonly string[] FullScreenFields = ["interstitial", "rewarded"];

    private static readonly string[] FaultFields =
        ["interstitialOpened", "interstitialClosed", "rewardedStarted", "rewardedRewarded", "rewardedClosed"];

    /// <summary>
    /// Reads the settings at <paramref name="path"/>. A missing file gives the defaults and no error. A file
    /// that cannot be read or holds anything wrong gives the defaults and one error naming the file and the
    /// first problem; a half-applied file would be harder to reason about than either.
    /// </summary>
    public static AdsSettings Load(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        error = null;
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxFileBytes)
            {
                error = Problem(path, $"it is larger than {MaxFileBytes / 1024} KiB");
                return Default;
            }
            // The size check comes first, so this allocates at most 64 KiB. If the file shrinks
            // meanwhile, ReadExactly throws EndOfStreamException, an IOException, and the file is
            // reported as unreadable.
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this handler has to stand before the
            // general one; otherwise a missing file would be reported as an error.
            return Default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = Problem(path, ex is NotARegularFileException ? "it is not a regular file" : "it cannot be read (" + ex.Message + ")");
            return Default;
        }

        try
        {
            // Elements are valid only until the document is disposed. The settings returned hold
            // plain numbers and enum values, so nothing refers to it afterwards.
            using var document = JsonDocument.Parse(bytes, ReadOptions);
            return Parse(document.RootElement);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}, byte {ex.BytePositionInLine + 1}")
                : "";
            error = Problem(path, "it is not valid JSON" + where);
        }
        catch (BadSetting bad)
        {
            error = Problem(path, bad.Message);
        }
        return Default;
    }

    private static string Problem(string path, string what) =>
        $"Ad settings {path}: {what}; the default ad settings are used.";

    private static AdsSettings Parse(JsonElement root)
    {
        var settings = Default;
        foreach (var field in Fields(root, "$", TopFields))
        {
            var at = "$." + field.Name;
            var value = field.Value;
            settings = field.Name switch
            {
                "fill" => settings with { Fill = Choice(value, at, AdsFill.Random, AdsFill.Always, AdsFill.Never) },
                "seed" => settings with { Seed = Integer(value, at) },
                "fillRate" => FillRates(settings, value, at),
                "loadSeconds" => settings with { LoadSeconds = Seconds(value, at) },
                "adSeconds" => AdLengths(settings, value, at),
                "rewardedWatched" => settings with { RewardedWatched = Chance(value, at, allowBool: true) },
                "viewer" => settings with { Viewer = Choice(value, at, AdViewer.Auto, AdViewer.Simulated, AdViewer.Player) },
                "viewerCloseSeconds" => settings with { ViewerCloseSeconds = Seconds(value, at) },
                "lateSeconds" => settings with { LateSeconds = Seconds(value, at) },
                _ => settings with { Faults = ReadFaults(value, at) },
            };
        }
        return settings;
    }

    /// <summary>
    /// Builds on the settings passed in, so an object naming only "rewarded" changes that rate and
    /// leaves the other two.
    /// </summary>
    private static AdsSettings FillRates(AdsSettings settings, JsonElement value, string at)
    {
        foreach (var field in Fields(value, at, KindFields))
        {
            var rate = Chance(field.Value, at + "." + field.Name, allowBool: false);
            settings = field.Name switch
            {
                "interstitial" => settings with { InterstitialFillRate = rate },
                "rewarded" => settings with { RewardedFillRate = rate },
                _ => settings with { BannerFillRate = rate },
            };
        }
        return settings;
    }

    private static AdsSettings AdLengths(AdsSettings settings, JsonElement value, string at)
    {
        foreach (var field in Fields(value, at, FullScreenFields))
        {
            var seconds = Seconds(field.Value, at + "." + field.Name);
            settings = field.Name == "interstitial"
                ? settings with { InterstitialSeconds = seconds }
                : settings with { RewardedSeconds = seconds };
        }
        return settings;
    }

    private static AdsFaults ReadFaults(JsonElement value, string at)
    {
        // Starts from a fresh record, so an event the object leaves out has the fault None.
        var faults = new AdsFaults();
        foreach (var field in Fields(value, at, FaultFields))
        {
            var fault = Choice(field.Value, at + "." + field.Name, AdFault.None, AdFault.Late, AdFault.Twice, AdFault.Never);
            faults = field.Name switch
            {
                "interstitialOpened" => faults with { InterstitialOpened = fault },
                "interstitialClosed" => faults with { InterstitialClosed = fault },
                "rewardedStarted" => faults with { RewardedStarted = fault },
                "rewardedRewarded" => faults with { RewardedRewarded = fault },
                _ => faults with { RewardedClosed = fault },
            };
        }
        return faults;
    }

    /// <summary>The members of an object, each known and named once.</summary>
    private static List<JsonProperty> Fields(JsonElement value, string at, string[] allowed)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw new BadSetting($"{at} must be an object (got {Describe(value)})");
        var fields = new List<JsonProperty>();
        foreach (var property in value.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new BadSetting($"{at}.{property.Name} is not a setting (expected one of: {string.Join(", ", allowed)})");
            // JsonDocument keeps repeated names as separate members, so without this check the
            // later one would silently win when the values are applied.
            if (fields.Exists(f => f.Name == property.Name))
                throw new BadSetting($"{at}.{property.Name} appears more than once");
            fields.Add(property);
        }
        return fields;
    }

    /// <summary>
    /// Compares the text with the names of the listed choices, ignoring case: "ALWAYS" gives
    /// Always, while the text "1", which Enum.Parse would take as a value, is refused. A new enum
    /// value can be read only once the caller lists it.
    /// </summary>
    private static T Choice<T>(JsonElement value, string at, params T[] choices) where T : struct, Enum
    {
        var names = string.Join(", ", choices.Select(c => c.ToString().ToLowerInvariant()));
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            foreach (var choice in choices)
            {
                if (string.Equals(choice.ToString(), text, StringComparison.OrdinalIgnoreCase))
                    return choice;
            }
        }
        throw new BadSetting($"{at} must be one of {names} (got {Describe(value)})");
    }

    /// <summary>
    /// TryGetInt32 takes only plain integer text within range, so 1.0 and 2147483648 are both
    /// refused.
    /// </summary>
    private static int Integer(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new BadSetting($"{at} must be a whole number between {int.MinValue} and {int.MaxValue} (got {Describe(value)})");

    private static float Seconds(JsonElement value, string at) => Number(value, at, 0f, MaxSeconds, "seconds");

    private static float Chance(JsonElement value, string at, bool allowBool)
    {
        // The "or" joins the two kinds inside the pattern, so allowBool governs both. Without it a
        // boolean goes on to Number, which refuses it.
        if (allowBool && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean() ? 1f : 0f;
        return Number(value, at, 0f, 1f, allowBool ? "a chance, or true or false" : "a chance");
    }

    private static float Number(JsonElement value, string at, float min, float max, string what)
    {
        // The range is checked as a double before narrowing, both ends included: for seconds 600
        // passes and 600.01 fails. An oversized number such as 1e999 is refused too.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max)
            return (float)number;
        throw new BadSetting(string.Create(CultureInfo.InvariantCulture, $"{at} must be {what} from {min} to {max} (got {Describe(value)})"));
    }

    /// <summary>
    /// Raw text keeps a string's quotes, so "1" and 1 look different in the error. Text past 40
    /// characters is cut to keep the message short.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => value.GetRawText().Length <= 40 ? value.GetRawText() : value.GetRawText()[..40] + "…",
    };

    /// <summary>
    /// Carries a reader's message up to Load, which catches it and adds the path.
    /// </summary>
    private sealed class BadSetting(string message) : Exception(message);
}
