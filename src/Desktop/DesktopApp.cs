using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SnipRun.Desktop.Audio;
using SnipRun.Desktop.Haptics;
using SnipRun.Desktop.Input;
using SnipRun.Desktop.Replays;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Storage;
using SnipRun.Game.Content;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop;

/// <summary>The window: opens it, loads the scene and drives the world's frames until it is closed.</summary>
internal sealed class DesktopApp
{
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;
    public const int ScreenshotDefaultFrames = 60;
    public const int DefaultFrameRate = 60;

    private readonly CommandLine options;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private string scene;

    // Set once Play has printed the run's line.
    private bool printed;

    public DesktopApp(CommandLine options, TextWriter output, TextWriter? errors = null)
    {
        this.options = options;
        scene = options.Scene ?? (options.BenchRender ? ShowcaseScene.Name : GameScenes.Default);
        this.output = output;
        this.errors = errors ?? output;
    }

    /// <summary>Called once the renderer exists, so the UI can attach to <see cref="RaylibRenderer.DrawUi"/>.</summary>
    public Action<World, RaylibRenderer>? Attached { get; set; }

    public int Run()
    {
        if (!DisplayCheck.IsReachable())
        {
            output.WriteLine(DisplayCheck.NoDisplayMessage);
            return Program.ExitUsage;
        }
        ReplayPlayback? opened;
        try
        {
            opened = OpenReplay();
        }
        catch (Engine.Replays.ReplayFormatException ex)
        {
            errors.WriteLine($"sniprun: {options.Replay}: {ex.Message}");
            return Program.ExitFailure;
        }
        using var playback = opened;
        if (playback?.Reader.Damage is { } damage)
        {
            errors.WriteLine($"sniprun: {playback.Path}: {damage.Message}");
            return Program.ExitFailure;
        }
        using var world = new World();
        using var scope = world.Enter();
        // Showing a screen plays and wins a run: that stays in memory, away from the player's progress.
        var folder = options.ResolveDataFolder();
        FilePreferencesStore? store = null;
        Game.Content.Game.GameScene.Content content;
        if (playback is not null)
        {
            content = playback.Prepare(world, options.LevelsDir);
            scene = playback.Header.Scene;
        }
        else
        {
            if (options.Screen is null)
            {
                store = new FilePreferencesStore(Path.Combine(folder, FilePreferencesStore.DefaultFileName));
                world.Preferences = new Preferences(store);
                Game.Sdk.Trevik.Instance.UseDataFolder(folder);
            }
            RunOptions.Apply(world, options);
            content = GameScenes.RegisterAll(world, options.LevelsDir);
            content.Settings.showFPS = options.ShowFps;
        }
        if (world.Scenes.Find(scene) is null)
        {
            output.WriteLine(CommandLine.UnknownScene(world, scene));
            return Program.ExitUsage;
        }

        var bench = options.BenchRender;
        // Measuring runs keep their fixed size and leave the remembered window alone.
        var window = bench ? WindowKeeper.Fixed(1280, 720, world.Logger)
            : options.ScreenshotPath is not null ? WindowKeeper.Fixed(PortraitWidth, PortraitHeight, world.Logger)
            : WindowKeeper.Remembered(folder, world.Logger, () => store is { IsReadOnly: false });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(window.Width, window.Height, "SnipRun");
        window.AfterOpen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FrameCap(bench || options.ScreenshotPath is not null, world.Time.TargetFrameRate));
        // A machine without sound makes raylib warn; our own single line says so instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = RaylibAudioBackend.Create(world.Logger);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        world.Audio.Backend = audio;
        world.Haptics.Backend = DesktopHaptics.CreateBackend();
        world.InputSource = new RaylibInputSource();
        var renderer = new RaylibRenderer(world);
        world.Renderer = renderer;
        world.Rendering.AntiAliasing = AntiAliasing.Fxaa;
        if (options.RenderScale is { } renderScale)
            world.Rendering.Buffers.ResizeBuffers(renderScale, renderScale);
        Attached?.Invoke(world, renderer);
        // A run recorded or replayed ends cleanly on Ctrl+C too, so its file and its line are whole.
        using var stop = options.Record is null && playback is null ? null : new StopSignal();
        try
        {
            var kind = playback?.Header.Line ?? RunLines.ForWindow(scene);
            using var session = RunSession.Start(world, playback?.Options(options) ?? options, content, scene, kind, window: true, output);
            if (playback is not null)
            {
                playback.Load(world, renderer);
                var replayed = WindowReplay.Play(world, playback, session, content, options.Frames, stop, output, errors);
                world.Shutdown();
                return replayed;
            }
            world.Scenes.Load(scene);
            Game.Content.Workshop.WorkshopAutopilot? pilot = null;
            // The autopilot plays through the same pointer, in place of the mouse and keys.
            if (options.Autoplay is { } style && world.FindFirstActive<Game.Content.Game.RunDirector>() is { } director)
            {
                director.moveOnAfterFail = true;
                world.InputSource = new Game.Content.Game.Autopilot(director, options.Seed, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), style);
            }
            else if (options.Autoplay is not null && world.FindFirstActive<Game.Content.Workshop.WorkshopDirector>() is { } workshop)
                world.InputSource = pilot = new Game.Content.Workshop.WorkshopAutopilot(workshop, options.Seed);
            var code = bench ? Bench(world, renderer) : Play(world, renderer, window, session, stop);
            // A recorded run prints its line, with its hash, as a headless run of it would.
            if (session.RecordPath is not null && code == Program.ExitOk && !printed)
                output.WriteLine(session.Finish(RunLines.Summary(world, content, kind, pilot, session.StateChanges)));
            world.Shutdown();
            return code;
        }
        finally
        {
            world.Renderer = null;
            world.InputSource = null;
            (audio as IDisposable)?.Dispose();
            // GPU resources go before the context does.
            renderer.Dispose();
            window.Save();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The frame rate asked of raylib: the game's own setting (60 when it has none), except that measuring
    /// runs (the render benchmark, screenshots) are never capped, whatever the game asks for.
    /// </summary>
    public static int FrameCap(bool measuring, int requested) => measuring ? 0 : requested > 0 ? requested : DefaultFrameRate;

    /// <summary>The replay named on the command line, read and checked, or null.</summary>
    private ReplayPlayback? OpenReplay()
    {
        if (options.Replay is null)
            return null;
        var playback = ReplayPlayback.Open(options.Replay);
        try
        {
            playback.CheckVersion();
            return playback;
        }
        catch
        {
            playback.Dispose();
            throw;
        }
    }

    private int Play(World world, RaylibRenderer renderer, WindowKeeper window, RunSession session, StopSignal? stop)
    {
        // A screen's picture is taken once it has settled, unless --frames names the frame.
        var preview = options.Screen is null ? null : new ScreenPreview(world, options.Screen, options.Autoplay is not null);
        var settledShot = preview is not null && options.ScreenshotPath is not null && options.Frames is null;
        var screenshotFrame = options.ScreenshotPath is null ? -1 : settledShot ? ScreenPreview.MaxFrames : options.Frames ?? ScreenshotDefaultFrames;
        // --levels-to-play ends the window as it ends a headless run: once that many levels are played, won or
        // failed, or, for the autopilot, when its frame budget runs out first.
        var director = options.LevelsToPlay is null ? null : world.FindFirstActive<Game.Content.Game.RunDirector>();
        if (options.LevelsToPlay is not null && director is null)
        {
            output.WriteLine("--levels-to-play needs the game scene");
            return Program.ExitUsage;
        }
        var frameLimit = options.Autoplay is not null && options.LevelsToPlay is { } levels
            ? HeadlessRunner.FrameBudget(options.Frames, levels)
            : options.Frames;
        var frames = 0;
        var requested = world.Time.TargetFrameRate;
        // Made once: a method group handed over each frame would be a new delegate each frame.
        Action<float> step = session.Step;
        while (!Raylib.WindowShouldClose() && stop?.Requested != true)
        {
            // The game may change its frame-rate setting at any time; screenshots stay uncapped.
            if (world.Time.TargetFrameRate != requested)
            {
                requested = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(FrameCap(screenshotFrame > 0, requested));
            }
            window.Update();
            // A new size (a resize, full screen) reaches the UI and the cameras in this frame, and the images
            // kept for the old size go.
            renderer.SyncScreenSize(world);
            frames++;
            if (settledShot && preview!.IsSettled)
                screenshotFrame = frames;
            if (frames == screenshotFrame)
                renderer.ScreenshotPath = Path.GetFullPath(options.ScreenshotPath!);
            // Screenshots step a fixed 1/60 s so that the same frame always shows the same picture.
            var dt = screenshotFrame > 0 ? 1f / 60f : Raylib.GetFrameTime();
            if (preview is not null)
                preview.Step(dt, step);
            else
                session.Step(dt);
            if (frames == screenshotFrame)
            {
                if (settledShot && !preview!.IsSettled)
                    throw new IOException($"the {options.Screen} screen did not come up in {ScreenPreview.MaxFrames} frames");
                if (renderer.ScreenshotPath is not null || !renderer.ScreenshotSaved)
                    throw new IOException($"could not write the screenshot {Path.GetFullPath(options.ScreenshotPath!)}");
                output.WriteLine($"screenshot: {options.ScreenshotPath}");
                return 0;
            }
            if (director is not null && director.LevelsPlayed >= options.LevelsToPlay)
                break;
            if (frameLimit is { } limit && frames >= limit)
                break;
        }
        if (director is null)
            return 0;
        output.WriteLine(session.Finish(HeadlessRunner.Summary(world, director)));
        printed = true;
        return director.LevelsPlayed >= options.LevelsToPlay || Raylib.WindowShouldClose() ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>
    /// Renders for a few seconds after a warm-up (<see cref="BenchWarmup"/>) and prints fps, median and p99 frame
    /// times. At a render scale below 1 the seconds are cut in turns at that scale and at 1, back to back in the
    /// same run, and both medians are printed with their ratio.
    /// </summary>
    private int Bench(World world, RaylibRenderer renderer)
    {
        const double warmupLimit = 20.0;
        const double seconds = 4.0;
        // Frames right after a change of scale make the new size's images: they are not the steady frame.
        const int settleFrames = 5;
        var warmup = new BenchWarmup(world, options.Screen, options.Autoplay is not null);
        var director = warmup.Director;
        var scale = options.RenderScale ?? 1f;
        var compare = scale < 1f;
        var turns = compare ? 8 : 1;
        var times = new double[100_000];
        var atOne = compare ? new double[100_000] : times;
        // The GPU's own time per frame (timer queries, a frame or two late), for each scale.
        var gpu = new double[times.Length];
        var gpuAtOne = compare ? new double[times.Length] : gpu;
        int count = 0, countAtOne = 0, gpuCount = 0, gpuCountAtOne = 0;
        var latest = new FrameTiming[1];
        var timings = world.Rendering.FrameTimings;
        var warming = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && warming.Elapsed.TotalSeconds < warmupLimit && !warmup.Step(Raylib.GetFrameTime()))
        {
        }
        if (compare)
        {
            // Both sizes' images are made once before anything is counted.
            for (var i = 0; i < settleFrames; i++)
            {
                world.Rendering.Buffers.ResizeBuffers(i % 2 == 0 ? 1f : scale, i % 2 == 0 ? 1f : scale);
                world.Step(Raylib.GetFrameTime());
            }
        }

        renderer.Meshes.UploadedBytes = 0;
        renderer.Meshes.Uploads = 0;
        var inGame = 0;
        var measured = 0;
        var spent = 0.0;
        var total = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var turn = 0; turn < turns && !Raylib.WindowShouldClose(); turn++)
        {
            var full = compare && turn % 2 == 1;
            world.Rendering.Buffers.ResizeBuffers(full ? 1f : scale, full ? 1f : scale);
            var into = full ? atOne : times;
            var turnClock = Stopwatch.StartNew();
            var frame = 0;
            var last = Stopwatch.GetTimestamp();
            while (turnClock.Elapsed.TotalSeconds < seconds / turns && count < times.Length && countAtOne < atOne.Length && !Raylib.WindowShouldClose())
            {
                world.Step(Raylib.GetFrameTime());
                var now = Stopwatch.GetTimestamp();
                if (frame++ >= (compare ? settleFrames : 0))
                {
                    var took = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    into[full ? countAtOne++ : count++] = took;
                    if (!full)
                        spent += took;
                    measured++;
                    timings.CaptureFrameTimings();
                    if (renderer.TimesGpu && timings.GetLatestTimings(1, latest) == 1 && frame > settleFrames + 2)
                    {
                        if (full)
                            gpuAtOne[gpuCountAtOne++] = latest[0].GpuFrameTime;
                        else
                            gpu[gpuCount++] = latest[0].GpuFrameTime;
                    }
                }
                last = now;
                if (director?.Current == States.InGame)
                    inGame++;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var elapsed = total.Elapsed.TotalSeconds;
        var (median, p99) = Percentiles(times, count);
        var shown = options.Screen is null ? "" : " with the " + options.Screen + " screen";
        var scaleShown = options.RenderScale is null ? "" : string.Create(CultureInfo.InvariantCulture, $" at render scale {scale:F2}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench-render: {scene}{shown} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{scaleShown}, {count} frames in {elapsed:F2} s"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps {count / (compare ? spent / 1000 : elapsed):F1}, median {median:F2} ms, p99 {p99:F2} ms (p99/median {p99 / median:F2})"));
        var gpuShown = renderer.TimesGpu ? string.Create(CultureInfo.InvariantCulture, $"gpu median {Percentiles(gpu, gpuCount).Median:F2} ms") : "gpu not timed";
        output.WriteLine(gpuShown);
        if (compare)
        {
            var (medianAtOne, p99AtOne) = Percentiles(atOne, countAtOne);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render scale 1.00 in turns with {scale:F2}: {countAtOne} frames, median {medianAtOne:F2} ms, p99 {p99AtOne:F2} ms"));
            if (renderer.TimesGpu)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gpu median at 1.00 {Percentiles(gpuAtOne, gpuCountAtOne).Median:F2} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median at {scale:F2} / median at 1.00: {median / medianAtOne:F2}"));
        }
        if (director is not null)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"in-game frames {inGame}"));
        var frames = Math.Max(1, measured);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated {allocated / (double)frames:F1} bytes/frame, mesh uploads {renderer.Meshes.UploadedBytes / (double)frames:F0} bytes/frame in {renderer.Meshes.Uploads / (double)frames:F1} writes"));
        output.WriteLine($"temporaries in use {world.Rendering.Temporaries.InUse}");
        return 0;
    }

    private static (double Median, double P99) Percentiles(double[] times, int count)
    {
        if (count == 0)
            return (0, 0);
        Array.Sort(times, 0, count);
        return (times[count / 2], times[Math.Min(count - 1, (int)(count * 0.99))]);
    }
}
