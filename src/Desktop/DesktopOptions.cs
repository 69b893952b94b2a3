/*
 * Turns the argument list into an immutable record in one left-to-right pass. Parse starts from
 * the defaults and replaces its record with a changed copy for each option it accepts, so a
 * repeated option keeps its last value. The first bad argument ends the pass through Fail, and the
 * caller gets null with a reason instead of a half-filled record. Options are not checked against
 * each other.
 */
namespace SnipRun.Desktop;

/// <summary>The command line, parsed.</summary>
internal sealed record DesktopOptions
{
    public string Scene { get; init; } = Game.Content.ShowcaseScene.Name;
    /// <summary>
    /// Null when the option was not given; Parse lets through only 1 or more.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool BenchRender { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }

    public const string Usage =
        """
        usage: sniprun [options]
          --scene NAME        scene to open (showcase)
          --frames N          stop after N frames
          --screenshot PATH   save frame N (default 60) as PNG, then exit
          --bench-render      render the showcase at 1280x720 for a few seconds and print frame times
          --headless          run without a window
          --help              this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index onto the value, so the loop's increment then steps past
            // it: for "--frames 5 --help" the index goes 0, 1 here, then 2. The next argument is
            // taken whatever it looks like, even another option.
            string? Value()
            {
                if (i + 1 < args.Count)
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--scene":
                    if (Value() is not { Length: > 0 } scene)
                        return Fail($"{arg} needs a scene name", out error);
                    options = options with { Scene = scene };
                    break;
                case "--frames":
                    // TryParse turns down null as well, so a missing value, "abc" and "0" all end
                    // in the same message.
                    if (!int.TryParse(Value(), out var frames) || frames < 1)
                        return Fail($"{arg} needs a positive whole number", out error);
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } path)
                        return Fail($"{arg} needs a file path", out error);
                    options = options with { ScreenshotPath = path };
                    break;
                case "--bench-render":
                    options = options with { BenchRender = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h":
                    // Parsing goes on, so a bad argument after this one still fails.
                    options = options with { Help = true };
                    break;
                default:
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
        return options;
    }

    /// <summary>
    /// Sets the reason and returns null together, so that a case can leave Parse in one statement.
    /// </summary>
    private static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
