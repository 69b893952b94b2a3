using System.Globalization;

namespace SnipRun.Desktop;

/// <summary>The parsed command line. Parsing never throws: a bad option comes back as <see cref="Error"/>.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public int? LevelsToPlay { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; }
    public string? DataDir { get; init; }
    public string? LevelsDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool BenchRender { get; init; }
    public bool Help { get; init; }

    /// <summary>Why the arguments were refused, or null when they parsed.</summary>
    public string? Error { get; init; }

    public const string Usage = """
        usage: sniprun [options]

          --headless            run without a window and print one summary line
          --frames N            stop after N frames (headless: default 600; with --screenshot: default 60)
          --autoplay            the autopilot steers the scissors
          --levels-to-play N    stop after N levels (with --autoplay)
          --scene NAME          start in scene NAME (game, showcase)
          --seed S              seed for everything random (default 0)
          --data-dir DIR        keep preferences and analytics in DIR
          --levels DIR          read level files from DIR instead of the built-in pack
          --screenshot PATH     write a PNG of the window after --frames frames, then exit
          --bench-render        measure rendering at 1280x720 and print the figures (the showcase
                                unless --scene names one; the game is measured mid-run)
          --help                show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--headless": result = result with { Headless = true }; break;
                case "--autoplay": result = result with { Autoplay = true }; break;
                case "--bench-render": result = result with { BenchRender = true }; break;
                case "--help" or "-h": result = result with { Help = true }; break;
                case "--frames":
                    if (!TryCount(Next(), out var frames))
                        return Fail("--frames needs a whole number of frames, 1 or more");
                    result = result with { Frames = frames };
                    break;
                case "--levels-to-play":
                    if (!TryCount(Next(), out var levels))
                        return Fail("--levels-to-play needs a whole number, 1 or more");
                    result = result with { LevelsToPlay = levels };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number");
                    result = result with { Seed = seed };
                    break;
                case "--scene":
                    result = result with { Scene = Next() ?? (string?)null };
                    if (string.IsNullOrWhiteSpace(result.Scene))
                        return Fail("--scene needs a scene name");
                    break;
                case "--data-dir":
                    result = result with { DataDir = Next() };
                    if (string.IsNullOrWhiteSpace(result.DataDir))
                        return Fail("--data-dir needs a folder");
                    break;
                case "--levels":
                    result = result with { LevelsDir = Next() };
                    if (string.IsNullOrWhiteSpace(result.LevelsDir))
                        return Fail("--levels needs a folder");
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = Next() };
                    if (string.IsNullOrWhiteSpace(result.ScreenshotPath))
                        return Fail("--screenshot needs a file path");
                    break;
                default:
                    return Fail($"unknown option '{arg}'");
            }
        }
        if (result.Headless && (result.ScreenshotPath is not null || result.BenchRender))
            return Fail("--screenshot and --bench-render need a window; drop --headless");
        return result;

        static CommandLine Fail(string message) => new() { Error = message };
    }

    private static bool TryCount(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
