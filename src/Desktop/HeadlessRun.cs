using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Desktop;

/// <summary>Runs a scene with no window for a number of frames and prints one summary line.</summary>
internal static class HeadlessRun
{
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var world = new World { Renderer = new HeadlessRenderer() };
        Scenes.RegisterAll(world);
        if (world.Scenes.Find(options.Scene) is null)
        {
            output.WriteLine($"unknown scene '{options.Scene}'");
            return 2;
        }
        world.Scenes.Load(options.Scene);
        var frames = options.Frames ?? 600;
        world.Run(frames, 1f / 60f);
        output.WriteLine($"headless: scene {options.Scene}, {frames} frames, {world.Logger.ErrorCount} errors");
        return world.Logger.ErrorCount == 0 ? 0 : 1;
    }
}
