using System.CommandLine.Help;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Sdk;

namespace SnipRun.Desktop;

/// <summary>The parsed command line. Parsing never throws: a bad option comes back as <see cref="Error"/>.</summary>
public sealed partial record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>Who plays when the autopilot does, or null for the player at the keyboard.</summary>
    public Autopilot.Style? Autoplay { get; init; }
    public int? LevelsToPlay { get; init; }

    /// <summary>The level to start at, counting from 1, or null for the stored progress.</summary>
    public int? Level { get; init; }
    public int? Tasks { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; }
    public string? DataDir { get; init; }
    public string? LevelsDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool BenchRender { get; init; }

    /// <summary>Debug mode for this run: the debug console's button shows and F1 opens it.</summary>
    public bool Debug { get; init; }

    /// <summary>Replaces the simulated ads' fill for this run; null keeps what the data folder says.</summary>
    public AdsFill? Ads { get; init; }

    /// <summary>The screen to bring up over the game for --bench-render or --screenshot, or null.</summary>
    public string? Screen { get; init; }

    /// <summary>Show the frame-rate counter.</summary>
    public bool ShowFps { get; init; }

    /// <summary>The starting render scale of the 3D view (0 to 1, above 0), or null for the whole window.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Write everything that decides the run to this file as it goes (see docs/replays.md).</summary>
    public string? Record { get; init; }

    /// <summary>Play the run recorded in this file again, with its own options and preferences.</summary>
    public string? Replay { get; init; }

    /// <summary>Print the state's hash every this many frames.</summary>
    public int? HashEvery { get; init; }

    /// <summary>With <see cref="Replay"/>: record the run again on this game and store the line it now ends with.</summary>
    public bool UpdateExpected { get; init; }

    public bool Help { get; init; }

    /// <summary>Why the arguments were refused, or null when they parsed.</summary>
    public string? Error { get; init; }

    /// <summary>The options in <paramref name="args"/>; errors and --help come back as <see cref="Error"/> and <see cref="Help"/>.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var syntax = new CommandLineSyntax();
        var result = syntax.Parse(args);
        if (result.Errors.Count > 0)
            return new() { Error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)) };
        return result.Action is HelpAction ? new() { Help = true } : syntax.Read(result);
    }

    /// <summary>What a run says when the scene asked for is not one the world has.</summary>
    internal static string UnknownScene(World world, string scene) =>
        $"unknown scene '{scene}'; the scenes are {string.Join(", ", world.Scenes.All.Select(s => s.Name))}";
}
