using System.Globalization;
using System.Text;
using System.Text.Json;
using SnipRun.Engine.Storage;

namespace SnipRun.Desktop;

/// <summary>
/// Where and how large the window was when the game last closed, and whether it filled the screen: the desktop
/// app's own file, <see cref="FileName"/> in the data folder, apart from the game's preferences.
/// <c>{"version":1,"width":540,"height":960,"x":80,"y":40,"fullScreen":false}</c>; the position is optional.
/// </summary>
internal sealed record WindowSettings(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int FormatVersion = 1;
    public const int MinSide = 200;
    public const int MaxSide = 16384;
    public const int MaxCoordinate = 65536;

    /// <summary>Larger files are refused as damaged: ours take a hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string TempSuffix = ".tmp";

    public static WindowSettings Default { get; } = new(DesktopApp.PortraitWidth, DesktopApp.PortraitHeight, null, null, false);

    /// <summary>
    /// The settings in <paramref name="path"/>; null without a file. A file that cannot be read or is not a
    /// valid settings file gives null too, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static WindowSettings? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"it is larger than {MaxFileBytes / 1024} KiB";
                return null;
            }
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            bytes = memory.ToArray();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (NotARegularFileException ex)
        {
            problem = $"it is {ex.Kind}, not a regular file";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read: {ex.Message}";
            return null;
        }
        return Parse(bytes, out problem);
    }

    /// <summary>The settings a file's bytes hold, or null with the reason.</summary>
    public static WindowSettings? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("it is not a JSON object", out problem);
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
                return Fail($"its version is not {FormatVersion}", out problem);
            if (!Int(root, "width", MinSide, MaxSide, required: true, out var width, out problem)
                || !Int(root, "height", MinSide, MaxSide, required: true, out var height, out problem)
                || !Int(root, "x", -MaxCoordinate, MaxCoordinate, required: false, out var x, out problem)
                || !Int(root, "y", -MaxCoordinate, MaxCoordinate, required: false, out var y, out problem))
                return null;
            var fullScreen = false;
            if (root.TryGetProperty("fullScreen", out var full))
            {
                if (full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return Fail("fullScreen must be true or false", out problem);
                fullScreen = full.GetBoolean();
            }
            // A position comes whole or not at all.
            if (x is null != y is null)
                return Fail("it gives only one of x and y", out problem);
            return new WindowSettings(width!.Value, height!.Value, x, y, fullScreen);
        }
        catch (JsonException ex)
        {
            return Fail($"it is not valid JSON ({ex.Message})", out problem);
        }
    }

    private static bool Int(JsonElement root, string name, int min, int max, bool required, out int? value, out string? problem)
    {
        value = null;
        problem = null;
        if (!root.TryGetProperty(name, out var element))
        {
            if (required)
                problem = $"{name} is missing";
            return !required;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var number))
        {
            problem = $"{name} must be a whole number";
            return false;
        }
        if (number < min || number > max)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{name} must be between {min} and {max} (got {number})");
            return false;
        }
        value = number;
        return true;
    }

    private static WindowSettings? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }

    public string ToJson()
    {
        var builder = new StringBuilder();
        builder.Append(CultureInfo.InvariantCulture, $"{{\"version\":{FormatVersion},\"width\":{Width},\"height\":{Height}");
        if (X is { } x && Y is { } y)
            builder.Append(CultureInfo.InvariantCulture, $",\"x\":{x},\"y\":{y}");
        builder.Append(FullScreen ? ",\"fullScreen\":true}" : ",\"fullScreen\":false}");
        return builder.ToString();
    }

    /// <summary>
    /// Writes the settings atomically: a temporary file of its own, flushed to disk, then renamed over the old
    /// one, so a crash leaves the old file or the new one and never half of either.
    /// </summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(ToJson()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            throw new IOException($"Could not write '{full}': {ex.Message}", ex);
        }
    }
}
