namespace SnipRun.Engine.Storage;

/// <summary>What the preferences accept, shared by the API (which throws) and the file reader (which refuses the file).</summary>
internal static class PreferenceRules
{
    public static string? KeyProblem(string? key)
    {
        if (key is null)
            return "The preference key is null.";
        if (key.Length == 0)
            return "The preference key is empty.";
        if (key.Length > Preferences.MaxKeyLength)
            return $"The preference key '{Shorten(key)}' is {key.Length} characters long; the limit is {Preferences.MaxKeyLength}.";
        if (!IsWellFormedUtf16(key))
            return $"The preference key '{Shorten(key)}' contains an unpaired surrogate and cannot be stored faithfully.";
        return null;
    }

    public static string? TextProblem(string key, string? value)
    {
        if (value is null)
            return $"The text for preference '{key}' is null.";
        if (value.Length > Preferences.MaxStringLength)
            return $"The text for preference '{key}' is {value.Length} characters long; the limit is {Preferences.MaxStringLength}.";
        if (!IsWellFormedUtf16(value))
            return $"The text for preference '{key}' contains an unpaired surrogate and cannot be stored faithfully.";
        return null;
    }

    public static string? FloatProblem(string key, float value) =>
        float.IsFinite(value)
            ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The float for preference '{key}' is {value}; only finite numbers can be stored.");

    // The file is UTF-8, which has no encoding for a lone surrogate: it would come back as U+FFFD.
    private static bool IsWellFormedUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    // Long keys are refused, but the message should still show which one.
    private static string Shorten(string key) => key.Length <= 64 ? key : string.Concat(key.AsSpan(0, 64), "…");
}
