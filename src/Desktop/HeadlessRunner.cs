using System.Globalization;
using SnipRun.Engine.Core;

namespace SnipRun.Desktop;

/// <summary>Steps the game with no window at a fixed 60 frames a second and prints one summary line.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int Run(CommandLine line, TextWriter output)
    {
        var world = new World();
        var frames = line.Frames ?? DefaultFrames;
        world.Run(frames, FrameTime);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s"));
        return Program.ExitOk;
    }
}
