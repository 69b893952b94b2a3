/*
 * Plays a recording back headless in a world of its own and turns the outcome into an exit code.
 * The update path calls back into the same replay method, once with the build check off when a
 * player's run is fed its input again, and once with it on to verify the new file. Each frame is
 * read from the playback, stepped through the run session and then checked, so a divergence is
 * caught where it happens.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Replays;

namespace SnipRun.Desktop.Replays;

/// <summary>--replay without a window: steps the recorded frames as fast as they go and prints the run's line.</summary>
internal static class ReplayRunner
{
    public static int Run(CommandLine line, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.UpdateExpected)
            return ReplayUpdate.Run(line, output, errors);
        return Replay(line, output, errors, otherBuilds: false);
    }

    /// <summary>
    /// Replays <see cref="CommandLine.Replay"/>, recording it again when --record asks. With
    /// <paramref name="otherBuilds"/> a file of another version or other level files plays on these, as an update does.
    /// </summary>
    internal static int Replay(CommandLine line, TextWriter output, TextWriter errors, bool otherBuilds)
    {
        var path = line.Replay ?? throw new ArgumentException("No replay named.", nameof(line));
        ReplayPlayback playback;
        try
        {
            playback = ReplayPlayback.Open(path);
        }
        catch (ReplayFormatException ex)
        {
            errors.WriteLine($"sniprun: {path}: {ex.Message}");
            return Program.ExitFailure;
        }
        using (playback)
        {
            if (!otherBuilds)
                playback.CheckVersion();
            // Damage found while opening does not throw, so it is tested here, before a world is
            // built.
            if (playback.Reader.Damage is { } damage)
            {
                errors.WriteLine($"sniprun: {path}: {damage.Message}");
                return Program.ExitFailure;
            }
            // Using declarations are disposed in reverse order: the session closes its recording
            // first, then the scope is left, then the world goes, and the playback last.
            using var world = new World();
            using var scope = world.Enter();
            var content = playback.Prepare(world, line.LevelsDir, otherLevels: otherBuilds);
            var options = playback.Options(line);
            // Must sit between preparing and loading: a recording made now stores the preferences
            // and ads settings as they stand before the scene runs.
            using var session = RunSession.Start(world, options, content, playback.Header.Scene, playback.Header.Line, playback.Header.Window, output);
            playback.Load(world, renderer: null);
            var limit = line.Frames ?? int.MaxValue;
            try
            {
                // The limit is tested first, so reaching it does not consume another recorded
                // frame.
                while (world.Time.FrameCount < limit && playback.Next(world))
                {
                    session.Step(playback.Frame.DeltaTime);
                    playback.Check(world);
                }
            }
            catch (ReplayFormatException ex)
            {
                errors.WriteLine($"sniprun: {path}: {ex.Message}");
                world.Shutdown();
                return Program.ExitFailure;
            }
            var text = session.Finish(playback.Summary(world, content, session.StateChanges));
            output.WriteLine(text);
            // With a limit of 100 and 250 whole frames, stopping at frame 100 counts as early;
            // with a limit of 300 the recording runs out first and it does not.
            var stoppedEarly = world.Time.FrameCount >= limit && world.Time.FrameCount < playback.Reader.WholeFrames;
            var code = playback.Conclude(world, text, stoppedEarly, errors);
            world.Shutdown();
            // A failure from the conclusion wins; otherwise errors logged during the run still
            // fail it.
            return code != Program.ExitOk ? code : world.Logger.ErrorCount == 0 ? Program.ExitOk : Program.ExitFailure;
        }
    }
}
