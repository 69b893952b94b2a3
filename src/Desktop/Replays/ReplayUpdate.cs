using SnipRun.Engine.Replays;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// --replay FILE --update-expected: records FILE's run again on this game and writes the line it now ends with to
/// FILE's .expected, for regression replays after a change to how the game plays. A run the autopilot played
/// headless is played by it again with the recorded options, seed and preferences, so a won level stays a level
/// the autopilot plays to its end; a player's run is fed its recorded input again.
/// </summary>
internal static class ReplayUpdate
{
    public const string ExpectedExtension = ".expected";

    public static string ExpectedPath(string replay) => Path.ChangeExtension(replay, ExpectedExtension);

    public static int Run(CommandLine line, TextWriter output, TextWriter errors)
    {
        var path = line.Replay!;
        ReplayHeader header;
        try
        {
            using var old = ReplayPlayback.Open(path);
            header = old.Header;
        }
        catch (ReplayFormatException ex)
        {
            errors.WriteLine($"sniprun: {path}: {ex.Message}; a damaged recording cannot be recorded again");
            return Program.ExitFailure;
        }

        var fresh = path + ".new";
        try
        {
            if (header.Autoplay is not null && !header.Window)
            {
                using var scratch = ScratchDataFolder.Create(header);
                HeadlessRunner.Run(new CommandLine
                {
                    Headless = true,
                    Autoplay = header.Autoplay,
                    LevelsToPlay = header.LevelsToPlay,
                    Tasks = header.Tasks,
                    Frames = header.Frames,
                    Scene = header.Scene,
                    Seed = header.Seed,
                    Debug = header.Debug,
                    Ads = header.Ads,
                    DataDir = scratch.Path,
                    LevelsDir = line.LevelsDir,
                    Record = fresh,
                }, TextWriter.Null);
            }
            else
            {
                ReplayRunner.Replay(line with { Record = fresh, UpdateExpected = false, Frames = null }, TextWriter.Null, TextWriter.Null, otherBuilds: true);
            }

            // The new recording must replay, whole, to the line it recorded.
            var lines = new StringWriter();
            var problems = new StringWriter();
            if (ReplayRunner.Replay(new CommandLine { Headless = true, Replay = fresh, LevelsDir = line.LevelsDir }, lines, problems, otherBuilds: false) != Program.ExitOk)
            {
                errors.Write(problems.ToString());
                errors.WriteLine($"sniprun: {path}: the run recorded again does not replay as recorded; {path} is left as it was");
                return Program.ExitFailure;
            }
            var expected = lines.ToString().TrimEnd().Split('\n')[^1];
            File.Move(fresh, path, overwrite: true);
            File.WriteAllText(ExpectedPath(path), expected + "\n");
            output.WriteLine($"{path}: {expected}");
            return Program.ExitOk;
        }
        finally
        {
            if (File.Exists(fresh))
                File.Delete(fresh);
        }
    }
}
