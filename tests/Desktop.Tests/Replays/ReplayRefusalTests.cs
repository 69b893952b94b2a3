/*
 * Checks that a replay which could not match its recording is turned away with the right exit code
 * and reason. Each case makes a fresh recording through the base class, then replays it with
 * arguments from the Refusals table, which may name a different file instead.
 */
using SnipRun.Desktop.Replays;
using SnipRun.Engine.Replays;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>Replays that could not play as recorded are refused before they start.</summary>
public sealed class ReplayRefusalTests : ReplayTestBase
{
    /// <summary>
    /// The first column labels the case, and only "another version" is acted on in the test. A file
    /// that is missing is a usage error, while one that exists but holds something else is a
    /// failure.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "another version", [], Program.ExitUsage, "was recorded with SnipRun 0.0.1 (build 0.0.1+abc); this is SnipRun" },
        { "other levels", ["--levels", "Replays/Levels"], Program.ExitUsage, "was recorded on other level files (the built-in levels" },
        { "an option of its own", ["--seed", "5"], Program.ExitUsage, "--replay takes --seed from the recording" },
        { "no such file", ["--replay", "/nonexistent/x.snipreplay"], Program.ExitUsage, "--replay: there is no file /nonexistent/x.snipreplay" },
        { "not a replay", ["--replay", "Replays/replays.txt"], Program.ExitFailure, "this is not a SnipRun replay" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void WhatCannotReplayAsRecordedIsRefused(string what, string[] args, int code, string message)
    {
        var path = Record("refused.snipreplay", "--scene", "flow", "--frames", "30");
        if (what == "another version")
        {
            var other = Folder.File("other.snipreplay");
            ReplayFiles.Rewrite(path, other, h => h with { GameVersion = "0.0.1", Build = "0.0.1+abc" });
            path = other;
        }
        // Paths under Replays/ are relative to the test binaries, not to the current directory, so
        // they are made absolute.
        var full = args.Select(a => a.StartsWith("Replays/", StringComparison.Ordinal) ? Path.Combine(AppContext.BaseDirectory, a) : a).ToArray();

        // A row with its own --replay replaces the recording: "no such file" runs with that path
        // alone, while "an option of its own" becomes --headless --replay, the recording, --seed
        // 5.
        var replayed = Run(["--headless", .. full.Contains("--replay") ? [] : (string[])["--replay", path], .. full]);

        Assert.Equal(code, replayed.Code);
        Assert.Contains(message, replayed.Errors);
        Assert.DoesNotContain("levels won", replayed.Output);
    }
}
