/*
 * Defines the options of the command line and turns them into a CommandLine. Each option is a
 * field holding its help text and, where the plain type is not enough, a parser that reports bad
 * values as errors instead of throwing. The constructor gathers the fields into one command and
 * adds the rules that span several options. CommandLine.Parse drives it in order: Parse first,
 * then a look at the errors and at --help, and Read only when neither stops it. Read looks values
 * up through the same option fields, so a new option needs a field, a place in Root and a line in
 * Read.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Sdk;

namespace SnipRun.Desktop;

/// <summary>
/// The options sniprun takes, with their help and their checks; <see cref="Read"/> turns a parse without
/// errors into the <see cref="CommandLine"/> the rest of the program uses.
/// </summary>
internal sealed class CommandLineSyntax
{
    /// <summary>
    /// The parser below compares with this word and quotes it in its error, while the help text
    /// spells it out separately, so a change has to be made in both.
    /// </summary>
    public const string StraightPlayer = "straight";

    private readonly Option<bool> headless = new("--headless") { Description = "run without a window and print one summary line" };

    /// <summary>
    /// The defaults named in the help are not set here: without the option the value reads as null,
    /// and whoever uses Frames must apply them.
    /// </summary>
    private readonly Option<int?> frames = Count("--frames", "--frames needs a whole number of frames, 1 or more",
        "stop after N frames (headless default 600; with --screenshot default 60)");

    /// <summary>
    /// Three outcomes: absent reads as null, a bare --autoplay steers, and --autoplay straight does
    /// not. The ZeroOrOne arity is what lets the bare form through to the parser.
    /// </summary>
    private readonly Option<Autopilot.Style?> autoplay = new("--autoplay")
    {
        Description = "the autopilot plays, steering for the cuts; given 'straight' (optional) it never steers. "
            + "A failed level is left for the next one",
        HelpName = "straight",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // No token means the option was given without a value. This has to be tested first,
            // because Single would turn it into an empty string and the word would be refused.
            if (r.Tokens.Count == 0)
                return Autopilot.Style.Steer;
            if (Single(r) == StraightPlayer)
                return Autopilot.Style.Straight;
            r.AddError($"--autoplay takes no value or '{StraightPlayer}' (got '{Single(r)}')");
            // The null only satisfies the signature. The error just added makes CommandLine.Parse
            // return before Read, so it is not mistaken for "no autopilot".
            return null;
        },
    };

    private readonly Option<int?> levelsToPlay = Count("--levels-to-play", "--levels-to-play needs a whole number, 1 or more",
        "stop once N levels are played, won or failed");

    private readonly Option<int?> level = Count("--level", "--level needs a whole number, 1 or more",
        "start at level N, as the debug console's load-level does: the stored progress moves there");

    private readonly Option<int?> tasks = Count("--tasks", "--tasks needs a whole number, 1 or more",
        "stop once N workshop tasks are done (with --autoplay --scene workshop; default 3)");

    private readonly Option<string?> scene = new("--scene") { Description = $"start in this scene (default {GameScenes.Default})" };

    /// <summary>
    /// The one option here with a default factory, since Seed is a plain int and has no null to
    /// mean "not given".
    /// </summary>
    private readonly Option<int> seed = new("--seed")
    {
        Description = "seed for everything random",
        HelpName = "S",
        DefaultValueFactory = _ => 0,
        CustomParser = r =>
        {
            // A leading sign is allowed, so -7 is a seed, but spaces, separators and decimals are
            // not: 1,000 and 1.5 are refused, as is a number outside the int range. The invariant
            // culture keeps the reading the same on every machine.
            if (int.TryParse(Single(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return value;
            r.AddError($"--seed needs a whole number (got '{Single(r)}')");
            return 0;
        },
    };

    /// <summary>
    /// No check is passed for the folder, because one that does not exist yet is fine:
    /// ResolveDataFolder creates it and reports a failure then.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "keep preferences and analytics in DIR (default $XDG_DATA_HOME/sniprun)",
        HelpName = "DIR",
        CustomParser = r => Text(r, "--data-dir needs a folder"),
    };

    private readonly Option<string?> levels = new("--levels")
    {
        Description = "read level files from DIR instead of the built-in pack",
        HelpName = "DIR",
        CustomParser = r => Text(r, "--levels needs a folder", CommandLine.LevelsFolderProblem),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "write a PNG of the window after --frames frames, then exit",
        HelpName = "PATH",
        CustomParser = r => Text(r, "--screenshot needs a file path", CommandLine.ScreenshotFolderProblem),
    };

    private readonly Option<bool> debug = new("--debug") { Description = "debug mode: F1 or the Debug button opens the debug console" };

    private readonly Option<string?> ads = new("--ads")
    {
        Description = "ads fill always, never or random (drawn from --seed), over ads.json",
        HelpName = "always|never|random",
    };

    /// <summary>
    /// The lambda supplies the option's name, which NewFileProblem puts at the start of its
    /// messages.
    /// </summary>
    private readonly Option<string?> record = new("--record")
    {
        Description = "write the run to FILE as it goes, to replay it later (see docs/replays.md)",
        HelpName = "FILE",
        CustomParser = r => Text(r, "--record needs a file path", path => CommandLine.NewFileProblem("--record", path)),
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "play the run recorded in FILE again, with its seed, options and preferences, and print its line",
        HelpName = "FILE",
        CustomParser = r => Text(r, "--replay needs a file path", CommandLine.ReplayFileProblem),
    };

    private readonly Option<int?> hashEvery = Count("--hash-every", "--hash-every needs a whole number of frames, 1 or more",
        "print the state's hash every N frames, as 'frame F hash XXXXXXXX'");

    private readonly Option<bool> updateExpected = new("--update-expected")
    {
        Description = "with --replay: record that run again on this game (its autopilot plays again; a player's input is fed again) and write FILE's .expected line",
    };

    private readonly Option<bool> benchRender = new("--bench-render") { Description = "measure rendering at 1280x720 and print the figures (the showcase unless --scene names one; the game is measured mid-run)" };

    private readonly Option<string?> screen = new("--screen")
    {
        Description = "with --bench-render or --screenshot: bring up the game's menu or win screen first (progress is left alone)",
        HelpName = "menu|win",
    };

    private readonly Option<float?> renderScale = new("--render-scale")
    {
        Description = "draw the 3D view at S of the window's width and height (0 < S <= 1, default 1) and stretch it to the window; "
            + "the UI stays sharp. With --bench-render below 1, scale 1 is measured too, in turns. Ignored headless",
        HelpName = "S",
        CustomParser = r =>
        {
            // Only digits and a decimal point are read, so 0.5 and 1 pass while 0,5, -0.5 and 5e-1
            // fail. The range test also turns away 0 and 1.5, and NaN too, since any comparison
            // with it is false.
            if (float.TryParse(Single(r), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value > 0f && value <= 1f)
                return value;
            r.AddError($"--render-scale needs a number above 0 and at most 1, such as 0.5 (got '{Single(r)}')");
            return null;
        },
    };

    private readonly Option<bool> showFps = new("--show-fps") { Description = "show the frame-rate counter" };

    /// <summary>
    /// Adds what a single option cannot check for itself. The field initialisers have already run,
    /// so the validators can use the option objects themselves as keys for looking up results.
    /// </summary>
    public CommandLineSyntax()
    {
        scene.AcceptOnlyFromAmong([.. GameScenes.Names]);
        // Read maps these same words to AdsFill. A word added only here would parse without an
        // error and then read as null, as if --ads had not been given.
        ads.AcceptOnlyFromAmong("always", "never", "random");
        screen.AcceptOnlyFromAmong([.. ScreenPreview.Screens]);
        // A plain command rather than a root command: no --version and no [directives], just the options.
        Root = new Command("sniprun", "SnipRun: the scissors run forward over a sheet and cut it; drag sideways to steer.")
        {
            headless, frames, autoplay, levelsToPlay, level, tasks, scene, seed, dataDir, levels, screenshot, benchRender, renderScale, debug, ads, screen, showFps,
            record, replay, hashEvery, updateExpected,
            new HelpOption { Action = new HelpAction { MaxWidth = 110 } },
        };
        // Errors are added rather than thrown, so one command line can break several rules and
        // hear about them together.
        Root.Validators.Add(result =>
        {
            // Flags are judged by their value, but --screenshot by whether it was given at all.
            if (result.GetValue(headless) && (result.GetResult(screenshot) is not null || result.GetValue(benchRender)))
                result.AddError("--screenshot and --bench-render need a window; drop --headless");
            if (result.GetResult(screen) is not null)
            {
                if (result.GetResult(screenshot) is null && !result.GetValue(benchRender))
                    result.AddError("--screen goes with --bench-render or --screenshot");
                // A missing --scene counts as the default scene, so only naming a different one is
                // refused.
                if ((result.GetValue(scene) ?? GameScenes.Default) != GameScenes.Default)
                    result.AddError($"--screen shows the {GameScenes.Default} scene's screens; drop --scene or give --scene {GameScenes.Default}");
            }
        });
        Root.Validators.Add(result =>
        {
            if (result.GetValue(updateExpected) && result.GetResult(replay) is null)
                result.AddError("--update-expected needs --replay FILE");
            if (result.GetValue(updateExpected) && result.GetResult(record) is not null)
                result.AddError("--update-expected records the replay itself; drop --record");
            // A recording starts from the progress stored in its data; a jump before it would not be replayed.
            if (result.GetResult(record) is not null && result.GetResult(level) is not null)
                result.AddError("--record starts from the stored progress; drop --level");
            // The remaining rules concern --replay alone.
            if (result.GetResult(replay) is null)
                return;
            // A replay starts the run as it was recorded: options that would start it otherwise are refused.
            Option[] own = [autoplay, levelsToPlay, level, tasks, scene, seed, dataDir, debug, ads, benchRender];
            // Each conflicting option gets its own error: --replay run.rec --level 2 --debug
            // reports both --level and --debug. An option that changes how a run starts belongs in
            // this list, otherwise it would be accepted next to a recording without a word.
            foreach (var option in own)
            {
                // Presence is tested, not value, so --level 1 is refused whatever level the
                // recording holds.
                if (result.GetResult(option) is not null)
                    result.AddError($"--replay takes {option.Name} from the recording; drop {option.Name}");
            }
        });
    }

    public Command Root { get; }

    /// <summary>Response files are off: an argument starting with @ is an argument like any other, and refused.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) =>
        Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The options of a parse that has no errors.</summary>
    public CommandLine Read(ParseResult result) => new()
    {
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        Autoplay = result.GetValue(autoplay),
        LevelsToPlay = result.GetValue(levelsToPlay),
        Level = result.GetValue(level),
        Tasks = result.GetValue(tasks),
        Scene = result.GetValue(scene),
        Seed = result.GetValue(seed),
        DataDir = result.GetValue(dataDir),
        LevelsDir = result.GetValue(levels),
        ScreenshotPath = result.GetValue(screenshot),
        BenchRender = result.GetValue(benchRender),
        Debug = result.GetValue(debug),
        Ads = result.GetValue(ads) switch
        {
            "always" => AdsFill.Always,
            "never" => AdsFill.Never,
            "random" => AdsFill.Random,
            _ => null,
        },
        Screen = result.GetValue(screen),
        ShowFps = result.GetValue(showFps),
        RenderScale = result.GetValue(renderScale),
        Record = result.GetValue(record),
        Replay = result.GetValue(replay),
        HashEvery = result.GetValue(hashEvery),
        UpdateExpected = result.GetValue(updateExpected),
    };

    /// <summary>
    /// Builds an option for a count of 1 or more, null when absent. The caller's error text should
    /// read well with the rejected value appended in brackets.
    /// </summary>
    private static Option<int?> Count(string name, string error, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            // NumberStyles.None takes digits only, so +5, -5 and 1.0 fail. 0 parses but falls to
            // the lower bound, and 2147483648 overflows an int and fails as well.
            if (int.TryParse(Single(r), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1)
                return value;
            r.AddError($"{error} (got '{Single(r)}')");
            return null;
        },
    };

    /// <summary>
    /// The last token given, or an empty string when there is none, so parsers can quote it in an
    /// error without testing for null.
    /// </summary>
    private static string Single(ArgumentResult r) => r.Tokens.Count == 0 ? "" : r.Tokens[^1].Value;

    /// <summary>
    /// A name or path. One that looks like an option is refused: "--screenshot --headless" has lost its
    /// path, it does not name a file called "--headless".
    /// </summary>
    private static string? Text(ArgumentResult r, string error, Func<string, string?>? check = null)
    {
        var text = Single(r);
        // Only a double dash is refused; a name with a single one, such as -out.png, goes on to
        // the check.
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
        {
            // An empty value has nothing to quote, so the message stands alone; a blank or
            // option-like one is shown.
            r.AddError(text.Length == 0 ? error : $"{error} (got '{text}')");
            return null;
        }
        // The check returns null when the path will do, otherwise a complete message that already
        // names its option.
        if (check?.Invoke(text) is { } problem)
        {
            r.AddError(problem);
            return null;
        }
        // The text is returned as typed. The checks may resolve a full path for themselves, but
        // that path is not handed back.
        return text;
    }
}
