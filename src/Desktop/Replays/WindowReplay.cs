using Raylib_cs;
using SnipRun.Engine.Core;
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Game;

namespace SnipRun.Desktop.Replays;

/// <summary>--replay in the window: the recorded frames at the window's pace, the window sized as it was recorded.</summary>
internal static class WindowReplay
{
    public static int Play(World world, ReplayPlayback playback, RunSession session, GameScene.Content content,
        int? frames, StopSignal? stop, TextWriter output, TextWriter errors)
    {
        var limit = frames ?? int.MaxValue;
        var frame = playback.Frame;
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        try
        {
            while (!Raylib.WindowShouldClose() && stop?.Requested != true && world.Time.FrameCount < limit && playback.Next(world))
            {
                // The view follows the recorded window; what the run reads comes from the recording either way.
                if (frame.WindowWidth > 0 && frame.WindowHeight > 0 && (frame.WindowWidth, frame.WindowHeight) != (width, height))
                {
                    (width, height) = (frame.WindowWidth, frame.WindowHeight);
                    Raylib.SetWindowSize(width, height);
                }
                session.Step(frame.DeltaTime);
                playback.Check(world);
            }
        }
        catch (ReplayFormatException ex)
        {
            errors.WriteLine($"sniprun: {playback.Path}: {ex.Message}");
            return Program.ExitFailure;
        }
        var line = session.Finish(playback.Summary(world, content, session.StateChanges));
        output.WriteLine(line);
        return playback.Conclude(world, line, stoppedEarly: world.Time.FrameCount < playback.Reader.WholeFrames, errors);
    }
}
