using System.Globalization;
using SnipRun.Desktop.Replays;
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.DataBank;
using SnipRun.Game.Sdk;
using SnipRun.Game.StateMachine;

namespace SnipRun.Desktop;

/// <summary>Steps the game with no window at a fixed 60 frames a second and prints one summary line.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    /// <summary>Frames the autopilot gets for each level attempt before the run counts as stuck.</summary>
    public const int FramesPerLevel = 60 * 90;

    /// <summary>Frames the workshop's autopilot gets for each task.</summary>
    public const int FramesPerTask = 60 * 60;

    public const int DefaultTasks = 3;

    public static int Run(CommandLine line, TextWriter output)
    {
        using var world = new World();
        using var scope = world.Enter();
        // Headless runs leave the player's progress alone unless a data folder is named.
        if (line.DataDir is not null)
        {
            var folder = line.ResolveDataFolder();
            world.Preferences = new Preferences(new FilePreferencesStore(Path.Combine(folder, FilePreferencesStore.DefaultFileName)));
            Trevik.Instance.UseDataFolder(folder);
        }
        RunOptions.Apply(world, line);

        var content = GameScenes.RegisterAll(world, line.LevelsDir);
        content.Settings.showFPS = line.ShowFps;
        var scene = line.Scene ?? GameScenes.Default;
        if (world.Scenes.Find(scene) is null)
        {
            output.WriteLine(CommandLine.UnknownScene(world, scene));
            return Program.ExitUsage;
        }
        var changes = 0;
        EventProvider<StateTransition>.RegisterEvent("On" + content.Graph.Description.Name + "Transition", _ => changes++);
        using var session = RunSession.Start(world, line, content, scene, LineKind(line, scene), window: false, output);
        world.Scenes.Load(scene);

        int code;
        if (line.Autoplay is { } style)
        {
            code = scene == WorkshopScene.Name ? AutoplayWorkshop(world, line, output, session) : Autoplay(world, line, style, output, session);
        }
        else if (scene == Game.Content.Map.MapScene.Name)
        {
            code = Map(world, line, output, session);
        }
        else
        {
            session.Run(line.Frames ?? DefaultFrames, FrameTime);
            output.WriteLine(session.Finish(FlowSummary(world, content, changes)));
            code = Program.ExitOk;
        }
        world.Shutdown();
        return code != Program.ExitOk ? code : world.Logger.ErrorCount == 0 ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>
    /// The autopilot plays until it has played the levels asked for, won or failed, or runs out of frames. A
    /// failed level is left for the next one, so every player tries the same levels.
    /// </summary>
    private static int Autoplay(World world, CommandLine line, Autopilot.Style style, TextWriter output, RunSession session)
    {
        var director = world.FindFirstActive<RunDirector>();
        if (director is null)
        {
            output.WriteLine("--autoplay needs the game scene");
            return Program.ExitUsage;
        }
        var levels = line.LevelsToPlay ?? 1;
        var maxFrames = FrameBudget(line.Frames, levels);
        director.moveOnAfterFail = true;
        world.InputSource = new Autopilot(director, line.Seed, style: style);
        while (director.LevelsPlayed < levels && world.Time.FrameCount < maxFrames)
            session.Step(FrameTime);
        output.WriteLine(session.Finish(Summary(world, director)));
        return director.LevelsPlayed >= levels ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>The workshop's autopilot does the tasks asked for (3 by default), or runs out of frames.</summary>
    private static int AutoplayWorkshop(World world, CommandLine line, TextWriter output, RunSession session)
    {
        var director = world.FindFirstActive<WorkshopDirector>()!;
        var tasks = line.Tasks ?? DefaultTasks;
        var maxFrames = line.Frames ?? (int)Math.Min((long)tasks * FramesPerTask, int.MaxValue);
        var pilot = new WorkshopAutopilot(director, line.Seed);
        world.InputSource = pilot;
        while (director.TasksDone < tasks && world.Time.FrameCount < maxFrames)
            session.Step(FrameTime);
        output.WriteLine(session.Finish(WorkshopSummary(world, director, pilot)));
        return director.TasksDone >= tasks ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>The line of a run nobody plays: how far the state graph got.</summary>
    public static string FlowSummary(World world, GameScene.Content content, int changes) => string.Create(CultureInfo.InvariantCulture,
        $"frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s, state changes {changes}, final state {content.Graph.Description.Runner?.CurrentState?.Name ?? "none"}");

    /// <summary>The workshop's line when a player did the tasks: there are no autopilot corners to count.</summary>
    public static string WorkshopSummary(World world, WorkshopDirector director) => string.Create(CultureInfo.InvariantCulture,
        $"tasks done {director.TasksDone}, frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s");

    /// <summary>Which line a headless run prints: the autopilot's run or workshop line, else the flow line.</summary>
    internal static RunLineKind LineKind(CommandLine line, string scene) =>
        line.Autoplay is not null ? scene == WorkshopScene.Name ? RunLineKind.Workshop : RunLineKind.Game
        : scene == Game.Content.Map.MapScene.Name ? RunLineKind.Map : RunLineKind.Flow;

    public static string WorkshopSummary(World world, WorkshopDirector director, WorkshopAutopilot pilot) => string.Create(CultureInfo.InvariantCulture,
        $"tasks done {director.TasksDone}, corners {pilot.CornersPassed}, frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s");

    /// <summary>The map left to itself: it glides and zooms to the current level; the line says where the camera ended.</summary>
    private static int Map(World world, CommandLine line, TextWriter output, RunSession session)
    {
        session.Run(line.Frames ?? DefaultFrames, FrameTime);
        if (MapSummary(world) is not { } summary)
        {
            output.WriteLine("the map scene has no map");
            return Program.ExitFailure;
        }
        output.WriteLine(session.Finish(summary));
        return Program.ExitOk;
    }

    /// <summary>The map's line, or null when the scene has no map.</summary>
    public static string? MapSummary(World world)
    {
        var map = world.FindFirstActive<Game.Content.Map.MapDirector>();
        var camera = map?.scroll?.camComponent;
        if (map is null || camera is null)
            return null;
        var p = camera.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"map levels {map.LevelCount}, camera x {p.X:F2} y {p.Y:F2} z {p.Z:F2}, size {camera.OrthographicSize:F2}, frames {world.Time.FrameCount}");
    }

    /// <summary>
    /// The frames an autopilot run may take: <paramref name="frames"/> when given, else
    /// <see cref="FramesPerLevel"/> for each level, held at int.MaxValue rather than wrapping round.
    /// </summary>
    internal static int FrameBudget(int? frames, int levels) =>
        frames ?? (int)Math.Min((long)levels * FramesPerLevel, int.MaxValue);

    /// <summary>
    /// The run in one line; presses counts the screens' button actions the autopilot (or player) ran, ads the
    /// advertisements put on screen by kind (a banner each time it appeared).
    /// </summary>
    public static string Summary(World world, RunDirector director)
    {
        var ads = world.GetService<Trevik>().AdsShown;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels won {director.LevelsWon}, failed {director.LevelsFailed}, score {director.TotalScore}, cuts normal {director.GoodCuts} hard {director.HardCuts} stiff {director.StiffBroken}, jams {director.Jams}, frames {world.Time.FrameCount}, simulated {world.Time.Elapsed:F2} s, presses {ButtonPresses.Of(world).Count}, ads interstitial {ads.Interstitials} rewarded {ads.RewardedVideos} banner {ads.Banners}");
    }
}
