using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content;
using SnipRun.Game.DataBank;
using SnipRun.Game.StateMachine;

namespace SnipRun.Desktop;

/// <summary>Steps the game with no window at a fixed 60 frames a second and prints one summary line.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int Run(CommandLine line, TextWriter output)
    {
        var world = new World();
        // Headless runs leave the player's progress alone unless a data folder is named.
        if (line.DataDir is not null)
        {
            var folder = DataFolder.Resolve(line.DataDir);
            world.Preferences = new Preferences(new FilePreferencesStore(Path.Combine(folder, FilePreferencesStore.DefaultFileName)));
        }

        var graph = GameScenes.RegisterAll(world);
        var changes = 0;
        EventProvider<StateTransition>.RegisterEvent("On" + graph.Description.Name + "Transition", _ => changes++);
        if (world.Scenes.Find(line.Scene ?? GameScenes.Default) is null)
        {
            output.WriteLine($"unknown scene '{line.Scene}'");
            return Program.ExitUsage;
        }
        world.Scenes.Load(line.Scene ?? GameScenes.Default);

        world.Run(line.Frames ?? DefaultFrames, FrameTime);
        world.Shutdown();

        var state = graph.Description.Runner?.CurrentState?.Name ?? "none";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s, state changes {changes}, final state {state}"));
        return world.Logger.ErrorCount == 0 ? Program.ExitOk : Program.ExitFailure;
    }
}
