/*
 * Runs the program's entry method inside the test process with string writers in place of the
 * console, then checks the exit code and both streams. Two tables drive most cases: Refused pairs
 * arguments with a piece of the expected error text, and Accepted pairs them with a pattern for
 * standard output. A refused command line must leave standard output empty, and an accepted one
 * must leave standard error empty. The remaining tests need files or the registered scenes, so
 * they build their arguments themselves.
 */
using System.Text.RegularExpressions;
using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

/// <summary>Whole command lines, in process: the exit code and what reaches standard output and standard error.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// Returns both streams untouched, so callers that compare across line breaks normalise the
    /// line endings first.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each row holds the arguments and a fragment that must appear in the errors, with line breaks
    /// written as \n. The rows cover unknown names, missing or repeated values, numbers out of
    /// range and options that do not go together; 99999999999, for one, is larger than a 32-bit
    /// integer can hold.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--bogus"], "Unrecognized command or argument '--bogus'." },
        { ["game"], "Unrecognized command or argument 'game'." },
        { ["--version"], "Unrecognized command or argument '--version'." },
        { ["--fames", "7"], "Did you mean one of the following?\n--frames" },
        { ["--frames"], "Required argument missing for option: '--frames'." },
        { ["--frames", "0"], "--frames needs a whole number of frames, 1 or more (got '0')" },
        { ["--frames", "-3"], "--frames needs a whole number of frames, 1 or more (got '-3')" },
        { ["--frames", "99999999999"], "--frames needs a whole number of frames, 1 or more (got '99999999999')" },
        { ["--frames", "5", "--frames", "6"], "Option '--frames' expects a single argument but 2 were provided." },
        { ["--levels-to-play", "0"], "--levels-to-play needs a whole number, 1 or more (got '0')" },
        { ["--autoplay", "wobbly"], "--autoplay takes no value or 'straight' (got 'wobbly')" },
        { ["--seed", "x"], "--seed needs a whole number (got 'x')" },
        { ["--seed", "99999999999"], "--seed needs a whole number (got '99999999999')" },
        { ["--scene", "nope"], "Argument 'nope' not recognized. Must be one of:\n\t'game'\n\t'flow'\n\t'showcase'" },
        { ["--scene"], "Required argument missing for option: '--scene'." },
        { ["--screenshot", "--headless"], "--screenshot needs a file path (got '--headless')" },
        { ["--headless", "--bench-render"], "--screenshot and --bench-render need a window; drop --headless" },
        { ["--headless", "--screenshot", "shot.png"], "--screenshot and --bench-render need a window; drop --headless" },
        { ["--screen", "win"], "--screen goes with --bench-render or --screenshot" },
        { ["--bench-render", "--screen", "pause"], "Argument 'pause' not recognized. Must be one of:\n\t'menu'\n\t'win'" },
        { ["--bench-render", "--screen", "menu", "--scene", "showcase"], "--screen shows the game scene's screens; drop --scene or give --scene game" },
        { ["--render-scale", "2"], "--render-scale needs a number above 0 and at most 1, such as 0.5 (got '2')" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadCommandLineIsUsageErrorTwoWithTheReasonAndTheHelpOnStandardError(string[] args, string reason)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(Program.ExitUsage, code);
        // Scripts read standard output, so a refusal must put nothing there, not even the help.
        Assert.Equal("", output);
        Assert.Contains(reason, errors.ReplaceLineEndings("\n"));
        Assert.Contains("Usage:", errors);
    }

    /// <summary>
    /// Patterns fix what the arguments determine and leave the rest open: 3 frames at 60 a second
    /// are always 0.05 s, while the hash need only be eight lowercase hex digits. The rows also
    /// cover both spellings of a value, "--frames 3" and "--frames=3", and a negative seed, whose
    /// dash must not make it an option.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        // The summary line is the whole of standard output, exactly as scripts read it.
        { ["--headless", "--frames", "3"], @"^frames 3, simulated 0\.05 s, state changes 0, final state Menu, hash [0-9a-f]{8}$" },
        { ["--headless", "--frames=3", "--seed", "-7", "--scene", "flow"], @"^frames 3, simulated 0\.05 s, state changes \d+, final state \w+, hash [0-9a-f]{8}$" },
        { ["--headless", "--autoplay", "--levels-to-play", "1", "--seed", "7"], @"^levels won 1, failed 0, score \d+, cuts normal \d+ hard \d+ stiff \d+, jams \d+, frames \d+, simulated \d+\.\d\d s, presses 1, ads interstitial 0 rewarded 0 banner 1, hash [0-9a-f]{8}$" },
        // Play twice, Next once: a failed level moves on by itself.
        { ["--headless", "--autoplay=straight", "--levels-to-play", "2"], @"^levels won 1, failed 1, score \d+, cuts normal \d+ hard \d+ stiff [3-9], jams 3, frames \d+, simulated \d+\.\d\d s, presses 3, ads interstitial 0 rewarded 0 banner 1, hash [0-9a-f]{8}$" },
        { ["--headless", "--frames", "3", "--show-fps"], @"^frames 3, simulated 0\.05 s, state changes 0, final state Menu, hash [0-9a-f]{8}$" },
        { ["--help"], @"^Description:" },
        { ["-h"], @"^Description:" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AGoodCommandLineRunsAndExitsZero(string[] args, string pattern)
    {
        var (code, output, errors) = Run(args);

        // Assert.True is used for its message: a failure then shows what the program printed, not
        // just two exit codes.
        Assert.True(code == Program.ExitOk, $"exit {code}: {output}{errors}");
        // Multiline makes $ match before each \n, but not before \r\n, so line endings are
        // normalised first.
        Assert.Matches(new Regex(pattern, RegexOptions.Multiline), output.ReplaceLineEndings("\n").TrimEnd());
        Assert.Equal("", errors);
    }

    [Fact]
    public void ResponseFilesAreNotRead()
    {
        using var folder = new TempFolder();
        var file = folder.File("args.rsp");
        // The file holds a valid option on purpose: if its contents were read as arguments, the
        // run would print the help and exit with zero instead of refusing the "@" argument.
        File.WriteAllText(file, "--help");

        var (code, output, errors) = Run("@" + file);

        Assert.Equal(Program.ExitUsage, code);
        Assert.Equal("", output);
        Assert.Contains($"Unrecognized command or argument '@{file}'.", errors);
    }

    [Fact]
    public void HelpAndAnUnknownSceneNameEveryRegisteredScene()
    {
        // The expected names come from registering the scenes in a world of the test's own, so a
        // newly registered scene is checked without editing this test.
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world);
        var scenes = world.Scenes.All.Select(s => s.Name).ToArray();
        // Guards the loop below, which would pass without checking anything if no scene were
        // registered.
        Assert.Contains("flow", scenes);

        var help = Run("--help").Output;
        var unknown = Run("--headless", "--scene", "nope").Errors;
        foreach (var option in new[] { "--headless", "--frames", "--autoplay", "--levels-to-play", "--scene", "--seed", "--data-dir", "--levels", "--screenshot", "--bench-render", "--render-scale", "--screen", "--show-fps", "--help" })
            Assert.Contains(option, help);
        foreach (var scene in scenes)
        {
            Assert.Contains(scene, help);
            // The error lists the allowed names in quotes, so the quotes are part of the match;
            // the help is searched for the bare name.
            Assert.Contains($"'{scene}'", unknown);
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsAUsageErrorNamingTheOption()
    {
        using var folder = new TempFolder();
        var file = folder.File("taken");
        File.WriteAllText(file, "");
        // The parent of this path is an ordinary file, so the folder cannot be created.
        var dir = Path.Combine(file, "data");

        var (code, output, errors) = Run("--headless", "--frames", "1", "--data-dir", dir);

        Assert.Equal(Program.ExitUsage, code);
        Assert.Equal("", output);
        // The whole of standard error is compared, so this refusal prints one line without the
        // usage help that follows a bad command line.
        Assert.Equal($"sniprun: --data-dir: cannot create the folder {dir} ({file} is a file)", errors.Trim());
    }
}
