using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Diagnostics;
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Hashing;
using SnipRun.Game.DataBank;
using SnipRun.Game.Sdk;
using SnipRun.Game.StateMachine;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// The frames of one run, however it is played (headless, in the window, replayed): each goes through
/// <see cref="Step"/>, which records it when --record asks and prints the state's hash every --hash-every frames;
/// <see cref="Finish"/> ends the summary line with the final hash and closes the recording with it.
/// </summary>
internal sealed class RunSession : IDisposable
{
    private readonly World world;
    private readonly TextWriter output;
    private readonly int hashEvery;
    private readonly ReplayFrame frame = new();
    private ReplayWriter? writer;

    private RunSession(World world, TextWriter output, int hashEvery, ReplayWriter? writer, string? recordPath)
    {
        this.world = world;
        this.output = output;
        this.hashEvery = hashEvery;
        this.writer = writer;
        RecordPath = recordPath;
    }

    /// <summary>Where the run is being recorded, or null.</summary>
    public string? RecordPath { get; }

    /// <summary>Changes of the game flow's state since the session started, for the flow line.</summary>
    public int StateChanges { get; private set; }

    /// <summary>
    /// Call once the run is set up (data folder read, options applied, scenes registered, the renderer in place)
    /// and before the scene loads: a recording takes the preferences and ads settings as they are now.
    /// </summary>
    public static RunSession Start(World world, CommandLine line, GameScene.Content content, string scene, RunLineKind kind, bool window, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(content);
        ReplayWriter? writer = null;
        if (line.Record is { } path)
        {
            var header = new ByteBuffer(1024);
            HeaderFor(world, line, content, scene, kind, window).Encode(header);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            try
            {
                writer = new ReplayWriter(stream, header.Span, world.Rendering.ScreenWidth, world.Rendering.ScreenHeight, focused: true,
                    () => GameStateHash.Of(world));
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }
        var session = new RunSession(world, output, line.HashEvery ?? 0, writer, line.Record);
        EventProvider<StateTransition>.RegisterEvent(StateMachineRunner.TransitionEventName(content.Graph.Description.Name), _ => session.StateChanges++);
        return session;
    }

    /// <summary>Steps the world one frame of <paramref name="deltaTime"/> seconds and records it.</summary>
    public void Step(float deltaTime)
    {
        var dt = float.IsFinite(deltaTime) && deltaTime >= 0f ? deltaTime : 0f;
        var hasSource = world.InputSource is not null;
        world.Step(dt);
        if (writer is not null)
            Record(dt, hasSource);
        if (hashEvery > 0 && world.Time.FrameCount % hashEvery == 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {world.Time.FrameCount} hash {Fnv1a.Hex(GameStateHash.Of(world))}"));
    }

    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
            Step(deltaTime);
    }

    /// <summary>The run's line: <paramref name="summary"/> and the final state's hash. A recording ends here.</summary>
    public string Finish(string summary)
    {
        var hash = GameStateHash.Of(world);
        var line = summary + ", hash " + Fnv1a.Hex(hash);
        if (writer is not null)
        {
            try
            {
                writer.Finish(hash, line);
            }
            catch (IOException ex)
            {
                Fail(ex);
            }
        }
        return line;
    }

    /// <summary>A recording not finished stays readable up to its last flushed frames.</summary>
    public void Dispose()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        writer = null;
    }

    private void Record(float dt, bool hasSource)
    {
        frame.DeltaTime = dt;
        frame.HasSource = hasSource;
        frame.Input.CaptureFrom(world.Input);
        frame.WindowWidth = Math.Clamp(world.Rendering.ScreenWidth, 0, ReplayFrameCodec.MaxSide);
        frame.WindowHeight = Math.Clamp(world.Rendering.ScreenHeight, 0, ReplayFrameCodec.MaxSide);
        // The focus the game saw, from its input source: an autopilot plays on whatever the window's focus does.
        frame.Focused = world.Input.IsFocused;
        try
        {
            writer!.WriteFrame(frame);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    // A full disk ends the recording, not the game.
    private void Fail(IOException ex)
    {
        Log.Error($"The recording {RecordPath} stopped at frame {world.Time.FrameCount}: {ex.Message}");
        Dispose();
    }

    private static ReplayHeader HeaderFor(World world, CommandLine line, GameScene.Content content, string scene, RunLineKind kind, bool window)
    {
        var ads = world.GetService<Trevik>().AdsSettings;
        // Who closes ads depends on whether there is a window; the replay must not ask again.
        if (ads.Viewer == AdViewer.Auto)
            ads = ads with { Viewer = world.Renderer is null ? AdViewer.Simulated : AdViewer.Player };
        return new ReplayHeader
        {
            GameVersion = GameBuild.Version,
            Build = GameBuild.Build,
            LevelsHash = content.LevelsHash,
            LevelsFolder = line.LevelsDir is { } dir ? Path.GetFullPath(dir) : "",
            Seed = line.Seed,
            Scene = scene,
            Line = kind,
            Window = window,
            Debug = line.Debug,
            Ads = line.Ads,
            Autoplay = line.Autoplay,
            LevelsToPlay = line.LevelsToPlay,
            Tasks = line.Tasks,
            Frames = line.Frames,
            AdsSettings = ads.ToJson(),
            Preferences = [.. world.Preferences.Snapshot().OrderBy(e => e.Key, StringComparer.Ordinal)],
        };
    }
}
